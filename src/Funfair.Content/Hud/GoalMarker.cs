using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The on-screen marker of the current goal: a pin over the goal with its distance in metres, shown while the
/// guidance arrow is. A goal off the screen, or behind the camera, is marked at the screen's edge on its side.
/// </summary>
public sealed class GoalMarker : Behaviour
{
    /// <summary>Height above the goal's ground point that the pin marks.</summary>
    public float Lift = 1.2f;
    /// <summary>Space kept from the screen's edge, in reference pixels.</summary>
    public float Margin = 56f;
    public UIRect? Pin;
    public Label? Distance;

    // The distances across the park, made once, so walking allocates nothing.
    static readonly string[] Texts = Enumerable.Range(0, 600).Select(m => m + " m").ToArray();

    /// <summary>Whether the marker is pinned to the screen's edge (the goal is off the screen or behind).</summary>
    public bool AtEdge { get; private set; }
    /// <summary>The distance shown, in whole metres.</summary>
    public int Metres { get; private set; } = -1;

    protected override void OnLateUpdate()
    {
        if (Pin == null) return;
        var gm = GameManager.instance;
        var goal = gm?.arrowTargetToFollow;
        var player = gm?.player;
        var arrow = player == null ? null : player == gm!.playerGirl ? gm.girlArrow : gm.boyArrow;
        var cam = Camera.Main;
        bool show = goal != null && !goal.IsDestroyed && arrow != null && arrow.ActiveInHierarchy && cam != null;
        if (Pin.SceneObject.ActiveSelf != show) Pin.SceneObject.SetActive(show);
        if (!show) return;

        var at = goal!.Position + new Vector3(0, Lift, 0);
        var flat = at - player!.Transform.Position;
        flat.Y = 0;
        int metres = (int)MathF.Round(flat.Length());
        if (metres != Metres)
        {
            Metres = metres;
            if (Distance != null) Distance.Text = metres < Texts.Length ? Texts[metres] : metres + " m";
        }

        float scale = MathF.Max(1e-3f, Pin.ScaleFactor);
        var screen = new Vector2(Camera.ScreenWidth, Camera.ScreenHeight) / scale;
        var p = cam!.WorldToScreenPoint(at);
        var point = new Vector2(p.X, p.Y) / scale;
        var centre = screen * 0.5f;
        var half = centre - new Vector2(Margin);
        var from = point - centre;
        AtEdge = p.Z <= 0.1f || MathF.Abs(from.X) > half.X || MathF.Abs(from.Y) > half.Y;
        if (AtEdge)
        {
            // Behind the camera the projection comes out mirrored: the goal's side is the other way.
            if (p.Z <= 0.1f)
            {
                from = -from;
                if (from.Y < 0.3f * MathF.Abs(from.X)) from.Y = 0.3f * MathF.Abs(from.X) + 1f;   // and low on the screen, as behind one's back
            }
            if (from.LengthSquared() < 1e-6f) from = new Vector2(0, 1);
            float t = MathF.Min(half.X / MathF.Max(1e-6f, MathF.Abs(from.X)), half.Y / MathF.Max(1e-6f, MathF.Abs(from.Y)));
            point = centre + from * t;
        }
        Pin.AnchoredPosition = point;
    }
}
