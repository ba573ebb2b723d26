using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>Small builders for mission steps: steps, action-point zones, dialogue lines and arrow targets.</summary>
public static class MissionKit
{
    /// <summary>A step of a level chain under <paramref name="parent"/>; it hides itself until the chain shows it.</summary>
    public static Activity Step(string name, SceneObject parent, float delay = 0f)
    {
        var step = new SceneObject(name, parent).AddComponent<Activity>();
        step.OnInitDelayTimer = delay;
        return step;
    }

    /// <summary>Completing <paramref name="from"/> hides it and shows <paramref name="to"/>.</summary>
    public static void Then(Activity from, Activity to)
    {
        var a = from.SceneObject;
        var b = to.SceneObject;
        from.OnComplete.Bind(() => a.SetActive(false), $"{a.Name}.SetActive(false)");
        from.OnComplete.Bind(() => b.SetActive(true), $"{b.Name}.SetActive(true)");
    }

    /// <summary>
    /// A trigger zone the player walks into to get the action button: an upright cylinder as wide as
    /// <paramref name="size"/>'s X and as tall as its Y, standing on <paramref name="position"/>, so the prompt holds
    /// anywhere over the ring drawn on the ground.
    /// </summary>
    public static ActionPerform Zone(string name, SceneObject parent, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name, parent);
        // Centred half its height above the ground point, as every action point of the park is.
        o.Transform.Position = position + new Vector3(0, size.Y * 0.5f, 0);
        // A capsule whose straight part spans the zone's height: round caps above and below, a cylinder where one walks.
        var volume = o.AddComponent<CapsuleCollider>();
        volume.IsTrigger = true;
        volume.Radius = size.X * 0.5f;
        volume.Height = size.Y + size.X;
        return o.AddComponent<ActionPerform>();
    }

    /// <summary>A line of dialogue, shown when its object is switched on (it starts off).</summary>
    public static SceneObject Line(string name, SceneObject parent, string text)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        o.AddComponent<Dialogue>()._Dialogue = text;
        return o;
    }

    /// <summary>A mark in the world: the goal the guidance arrow points at, or a place to put someone.</summary>
    public static Transform Mark(string name, SceneObject parent, Vector3 position, float yaw = 0f)
    {
        var t = new SceneObject(name, parent).Transform;
        t.SetPositionAndRotation(position, Maths.FromEuler(0, yaw, 0));
        return t;
    }

    /// <summary>
    /// A level's own object under <paramref name="activities"/>, named after its number, with the root activity that
    /// starts it a beat after it is shown.
    /// </summary>
    public static SceneObject Level(LevelPlan plan, SceneObject activities, out Activity root)
    {
        var level = new SceneObject($"Level{plan.Index + 1}", activities);
        root = level.AddComponent<Activity>();
        root.OnInitDelayTimer = 0.4f;
        return level;
    }

    /// <summary>The level's people, under a "Characters" object, by name.</summary>
    public static Dictionary<string, SceneObject> Cast(LevelPlan plan, SceneObject level, Dictionary<string, SceneObject>? into = null)
    {
        var people = into ?? new Dictionary<string, SceneObject>();
        var cast = new SceneObject("Characters", level);
        foreach (var c in plan.Characters) people[c.Name] = Avatars.Character(c, cast);
        return people;
    }

    /// <summary>
    /// What a level's root does first: put the player on its start mark (and the cars on theirs), settle the camera,
    /// and hand the controls back on foot.
    /// </summary>
    public static void PlacePlayer(EventList init, GameManager gm, Transform start, Transform? car = null, Transform? carLevel5 = null)
    {
        init.Bind(() => gm.SetPlayerPositionAndRotation(start), "GameManager.SetPlayerPositionAndRotation(PlayerStart)");
        init.Bind(() => gm.Camera?.Snap(), "OrbitCameraRig.Snap");
        if (car != null) init.Bind(() => gm.SetCarPositionAndRotation(car), $"GameManager.SetCarPositionAndRotation({car.SceneObject.Name})");
        if (carLevel5 != null) init.Bind(() => gm.SetLevel5CarPositionAndRotation(carLevel5), $"GameManager.SetLevel5CarPositionAndRotation({carLevel5.SceneObject.Name})");
        init.Bind(gm.SetPlayerThirdperson, "GameManager.SetPlayerThirdperson");
        init.Bind(gm.ControlsOn, "GameManager.ControlsOn");
    }

    public static void Show(EventList list, SceneObject obj) => list.Bind(() => obj.SetActive(true), $"{obj.Name}.SetActive(true)");
}
