using System.Globalization;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// With the host's <c>--trace</c>, a line in the log four times a second saying what a player sees: the scene,
/// where the player stands and faces, which way the camera looks (and what a vehicle camera follows), the goal the arrow points at (and a course's next checkpoint), whether the
/// action prompt shows and which panels are open. Scripts that play the real window by keys alone (see
/// tests/window) steer by it; nothing in the game reads it.
/// </summary>
public sealed class PlayTrace : Behaviour
{
    float next;

    public static void Install()
    {
        var o = new SceneObject("PlayTrace");
        SceneObject.KeepAcrossScenes(o);
        o.AddComponent<PlayTrace>();
    }

    protected override void OnUpdate()
    {
        if (GameTime.RealTime < next) return;
        next = GameTime.RealTime + 0.25f;
        Log.Info(Describe());
    }

    static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    static string Describe()
    {
        var line = "trace scene=" + Scenes.ActiveName.Replace(' ', '_');
        if (UISystem.Focused is { } f) line += " focus=" + f.Name;
        var gm = GameManager.instance;
        if (gm == null || gm.IsDestroyed || Scenes.ActiveName != "Gameplay") return line;
        if (gm.player is { } p)
        {
            var pos = p.Transform.Position;
            line += $" player={F(pos.X)},{F(pos.Z)} facing={F(p.Transform.EulerAngles.Y)}";
        }
        if (Camera.Main is { } cam)
        {
            line += $" camera={F(cam.Transform.EulerAngles.Y)}";
            // A vehicle camera names what it follows: the vehicle being driven, flown or ridden.
            if (cam.GetComponent<CameraControl>()?.target is { } v && !v.IsDestroyed)
            {
                var vp = v.Position;
                line += $" vehicle={F(vp.X)},{F(vp.Y)},{F(vp.Z)} heading={F(v.EulerAngles.Y)}";
            }
        }
        if (gm.arrowTargetToFollow is { } goal && !goal.IsDestroyed) line += $" goal={F(goal.Position.X)},{F(goal.Position.Z)}";
        // A course's next checkpoint, which its arrow points at.
        if (SceneObject.FindFirst<CheckpointController>() is { CurrentCheckpoint: { } next } && next.SceneObject.ActiveInHierarchy)
        {
            var np = next.Transform.Position;
            line += $" next={F(np.X)},{F(np.Y)},{F(np.Z)}";
        }
        // The helicopter's engine display, as the player reads it.
        if (UIGameController.runtime is { IsDestroyed: false, EngineForceView: { } engine } && engine.SceneObject.ActiveInHierarchy)
            line += " engine=" + engine.Text.Replace("Engine value", "").Replace(" ", "").Trim('[', ']');
        line += " prompt=" + (gm.ActionButton != null && UISystem.CanReach(gm.ActionButton) ? 1 : 0);
        line += " door=" + (gm.DoorBtn != null && UISystem.CanReach(gm.DoorBtn) ? 1 : 0);
        var open = new List<string>();
        void Panel(SceneObject? panel, string name) { if (panel != null && panel.ActiveInHierarchy) open.Add(name); }
        Panel(gm.leveTaskPanel, "task");
        Panel(gm.TicketPanel, "ticket");
        Panel(gm.pasuePanel, "pause");
        Panel(gm.skipPanel, "skip");
        Panel(gm.winPanel, "win");
        Panel(gm.losePanel, "lose");
        if (TimelineManager.Instance is { } tm && tm.CutsceneCamera.SceneObject.ActiveSelf) open.Add("cutscene");
        line += " panels=" + (open.Count == 0 ? "-" : string.Join(",", open));
        // A wheeled vehicle out: where it is and heads, how upright and fast, the bar, and whether the rider is thrown.
        foreach (var v in SceneObject.FindAll<WheelsSystem.Vehicle>())
        {
            if (!v.IsActiveAndEnabled) continue;
            var t = v.Transform;
            var vp = t.Position;
            var fwd = t.Forward;
            float speed = v.body?.Velocity.Length() ?? 0f;
            float up = System.Numerics.Vector3.Dot(t.Up, System.Numerics.Vector3.UnitY);
            bool thrown = v.GetComponentInChildren<WheelsSystem.DriverPhysics>() is { } doll && doll.ragdollRender.Length > 0 && doll.ragdollRender[0].Enabled;
            line += $" vehicle={v.SceneObject.Name} at={F(vp.X)},{F(vp.Y)},{F(vp.Z)} fwd={F(fwd.X)},{F(fwd.Z)} up={F(up)} speed={F(speed)}";
            if (v.steering is { } st) line += $" bar={F(st.rotation)} limit={F(st.parameters.limit)}";
            line += " rider=" + (thrown ? "thrown" : "seated");
            break;
        }
        return line;
    }
}
