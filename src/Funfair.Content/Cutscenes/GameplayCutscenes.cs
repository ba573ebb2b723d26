using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>What <see cref="GameplayCutscenes.Build"/> made, for the levels to wire and the tests to reach.</summary>
public sealed class CutsceneSet
{
    public TimelineManager Manager = null!;
    public CutscenePlayer Player = null!;
    public Camera Camera = null!;
    public Button Skip = null!;
    /// <summary>The cutscene overlay (letterbox and skip button), shown only in cutscene mode.</summary>
    public SceneObject Overlay = null!;
    /// <summary>One root per cutscene, in <see cref="Cutscene"/> order; active exactly while its cutscene plays.</summary>
    public readonly SceneObject[] Roots = new SceneObject[7];
    public readonly TimelineEvents[] Events = new TimelineEvents[7];

    public CutsceneAsset Asset(Cutscene c) => Manager.Custscens[(int)c];
    /// <summary>Runs when the cutscene's root switches off at its end (after a skip too).</summary>
    public EventList EndOf(Cutscene c) => Events[(int)c].OnTimelineEnd;
}

/// <summary>
/// The seven cutscenes of the gameplay scene, the cutscene camera, the overlay with the skip button and the
/// manager that switches between gameplay and cutscene mode. Each cutscene keeps its root active from its start
/// to its end; the root's timeline events enter cutscene mode and leave it again, so a skipped cutscene
/// ends exactly like one watched to the end.
/// </summary>
public static class GameplayCutscenes
{
    public const float Letterbox = 80f;

    /// <param name="fade">The HUD groups hidden in cutscene mode.</param>
    /// <param name="hideInCutscenes">Objects shown only in gameplay mode (the guidance arrows' holder, the controls).</param>
    public static CutsceneSet Build(CanvasGroup[] fade, SceneObject[] hideInCutscenes)
    {
        var set = new CutsceneSet();
        var managerObject = new SceneObject("TimelineManager");
        set.Manager = managerObject.AddComponent<TimelineManager>();
        set.Player = managerObject.AddComponent<CutscenePlayer>();

        var camObject = new SceneObject("CutsceneCamera") { Tag = Camera.MainCameraTag };
        set.Camera = camObject.AddComponent<Camera>();
        set.Camera.FieldOfView = 50f;
        set.Camera.Depth = 10f; // over any other camera left on
        set.Camera.Far = 1200f;
        camObject.Transform.SetPositionAndRotation(new Vector3(0, 40, -160), Maths.FromEuler(15, 0, 0));
        camObject.SetActive(false); // on only in cutscene mode

        set.Overlay = BuildOverlay(out set.Skip);

        var all = new SceneObject("Cutscenes");
        var m = set.Manager;
        m.CutsceneCamera = set.Camera;
        m.Fade = fade;
        m.SkipButton = set.Skip;
        m.cutscenePlayer = set.Player;
        m.AllCutscenesAssets = all;
        m.CutscenesShowObject = [set.Overlay];
        m.CutscenesHideObjects = hideInCutscenes;

        var cam = camObject.Transform;
        Add(set, all, Cutscene.Level1IntroTimeLine, 12, (a, root) => Level1Intro(a, root, cam));
        Add(set, all, Cutscene.Level1ParentMeetTimeLine, 10, (a, root) => ParentMeet(a, root, cam));
        Add(set, all, Cutscene.BoatFallTimeLine, 10, (a, root) => BoatFall(a, root, cam));
        Add(set, all, Cutscene.Level4StartTimeLine, 9, (a, root) => Level4Start(a, root, cam));
        Add(set, all, Cutscene.Level6StartTimeLine, 10, (a, root) => Level6Start(a, root, cam));
        Add(set, all, Cutscene.Level8FreeFallRide, 8, (a, root) => FreeFallRide(a, root, cam));
        Add(set, all, Cutscene.Level10RideTimeLine, 16, (a, root) => WildMouseRide(a, root, cam));
        return set;
    }

    static void Add(CutsceneSet set, SceneObject all, Cutscene which, double seconds, Action<CutsceneAsset, SceneObject> content)
    {
        var name = which.ToString();
        var root = new SceneObject(name, all);
        root.SetActive(false);
        var events = root.AddComponent<TimelineEvents>();
        var manager = set.Manager;
        events.OnTimelineStart.Bind(() => manager.isTimeLine(true), "TimelineManager.isTimeLine(true)");
        events.OnTimelineEnd.Bind(() => manager.isTimeLine(false), "TimelineManager.isTimeLine(false)");

        var asset = new CutsceneAsset(name, seconds);
        // The root is the cutscene's switch: on from the first frame, off at the very end.
        asset.AddActivation(root, 0, seconds);
        content(asset, root);
        set.Roots[(int)which] = root;
        set.Events[(int)which] = events;
        manager.Custscens.Add(asset);
    }

    static SceneObject BuildOverlay(out Button skip)
    {
        var canvas = UIBuilder.Canvas("CutsceneCanvas", sortOrder: 50);
        var o = canvas.SceneObject;
        var top = UIBuilder.Image(o, "LetterboxTop", Color.Black);
        top.RaycastTarget = false;
        top.Rect.AnchorMin = new Vector2(0, 0);
        top.Rect.AnchorMax = new Vector2(1, 0);
        top.Rect.OffsetMin = Vector2.Zero;
        top.Rect.OffsetMax = new Vector2(0, Letterbox);
        top.Rect.Pivot = new Vector2(0.5f, 0);
        var bottom = UIBuilder.Image(o, "LetterboxBottom", Color.Black);
        bottom.RaycastTarget = false;
        bottom.Rect.AnchorMin = new Vector2(0, 1);
        bottom.Rect.AnchorMax = new Vector2(1, 1);
        bottom.Rect.OffsetMin = new Vector2(0, -Letterbox);
        bottom.Rect.OffsetMax = Vector2.Zero;
        bottom.Rect.Pivot = new Vector2(0.5f, 1);

        skip = UIBuilder.Button(o, "SkipCutscene", "SKIP  >>", new Color(1f, 1f, 1f, 0.92f), 26, Color.FromHex("#263238"), 22);
        skip.Rect.SetFixed(UIAnchor.BottomRight, -40, -12, 180, 56);
        skip.IsBack = true;
        o.SetActive(false);
        return o;
    }

    // ---- the cutscenes ----

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>The player's own look in the cutscenes: the avatar chosen in the selection.</summary>
    static FigureLook Avatar() => ProgressManager.CharacterPref == 1 ? FigureLook.Girl : FigureLook.Boy;

    static void Play(CutsceneAsset a, SceneObject actor, AnimationClip clip, double start = 0) =>
        a.AddClip(actor.Transform, clip, start);

    /// <summary>The family arrives from the car park and walks in through the gate.</summary>
    static void Level1Intro(CutsceneAsset a, SceneObject root, Transform cam)
    {
        var dad = CutsceneProps.Person("Dad", root, FigureLook.Father);
        var mum = CutsceneProps.Person("Mum", root, FigureLook.Mother);
        var kid = CutsceneProps.Person("Kid", root, Avatar());
        var car = CutsceneProps.Car("FamilyCar", root, Color.FromHex("#43A047"));
        car.Transform.SetPositionAndRotation(V(-6, 0, -140), Maths.FromEuler(0, 90, 0));
        Play(a, dad, CutsceneProps.Walk("DadWalk", 11, V(-4, 0, -137), V(-1.5f, 0, -128), V(-1.5f, 0, -112), V(-1.5f, 0, -104)));
        Play(a, mum, CutsceneProps.Walk("MumWalk", 11, V(-3, 0, -139), V(1.5f, 0, -129), V(1.5f, 0, -113), V(1.5f, 0, -105)));
        Play(a, kid, CutsceneProps.Walk("KidWalk", 10, V(-2, 0, -135), V(0, 0, -126), V(0, 0, -110), V(0, 0, -102)));
        a.AddCameraPath(cam)
            .KeyLookAt(0, V(40, 34, -170), V(0, 2, -125))
            .KeyLookAt(4, V(16, 10, -146), V(-2, 1.2f, -134))
            .KeyLookAt(8, V(-9, 4, -124), V(0, 1.3f, -118))
            .KeyLookAt(12, V(0, 9, -92), V(0, 3, -70));
    }

    /// <summary>The parents wait by the big wheel, where level 1 puts them, and wave the player over.</summary>
    static void ParentMeet(CutsceneAsset a, SceneObject root, Transform cam)
    {
        var wheel = ParkLayout.PlotNamed("BigWheel");
        var plan = LevelPlans.All[0];
        var dadAt = Array.Find(plan.Characters, c => c.Name == "Dad")?.Place ?? new Place(wheel.Front(4f) + V(-1, 0, 0), 180);
        var mumAt = Array.Find(plan.Characters, c => c.Name == "Mum")?.Place ?? new Place(wheel.Front(4f) + V(1, 0, 0), 180);
        var between = (dadAt.Position + mumAt.Position) * 0.5f;
        var dad = CutsceneProps.Person("Dad", root, FigureLook.Father);
        var mum = CutsceneProps.Person("Mum", root, FigureLook.Mother);
        var kid = CutsceneProps.Person("Kid", root, Avatar());
        Play(a, dad, CutsceneProps.Wave("DadWave", dadAt.Position, dadAt.Yaw, 1.5f, 3));
        Play(a, mum, CutsceneProps.Wave("MumWave", mumAt.Position, mumAt.Yaw, 2.5f, 3));
        // The child runs up from the avenue to stand in front of them.
        Play(a, kid, CutsceneProps.Walk("KidArrives", 5, between + V(0, 0, -9), between + V(0, 0, -1.6f), between + V(0, 0, -1.5f)));
        a.AddCameraPath(cam)
            .KeyLookAt(0, between + V(-6, 2.2f, -8), between + V(0, 1.5f, 0))
            .KeyLookAt(5, between + V(2.5f, 1.8f, -5), between + V(0, 1.4f, 0))
            .KeyLookAt(10, between + V(6, 7, -12), between + V(0, 4, 6));
    }

    /// <summary>At the pier the player tumbles into a boat.</summary>
    static void BoatFall(CutsceneAsset a, SceneObject root, Transform cam)
    {
        var pier = ParkLayout.PlotNamed("Pier").Position;
        // The park's own boat waits on the water off the pier's end: the player tumbles into it there.
        var moor = ParkBoat.MooringPlace.Position - pier;
        var kid = CutsceneProps.Person("Player", root, Avatar());
        var fall = new AnimationClip("Tumble") { KeyInterpolation = CurveInterpolation.Smooth };
        fall.KeyPosition("", 0, pier + V(0, 0.6f, 2)).KeyPosition("", 3, pier + V(0.5f, 0.6f, moor.Z - 4.2f))
            .KeyPosition("", 4.2f, pier + V(1.4f, 1.8f, moor.Z - 2f)).KeyPosition("", 5.4f, pier + moor + V(0, 0.4f, 0));
        fall.KeyEuler("", 0, V(0, 10, 0)).KeyEuler("", 3, V(0, 10, 0)).KeyEuler("", 4.2f, V(60, 10, 0)).KeyEuler("", 5.4f, V(0, 10, 0));
        fall.KeyEuler(Figures.LeftArm, 3, V(0, 0, 0)).KeyEuler(Figures.LeftArm, 3.8f, V(0, 0, -150)).KeyEuler(Figures.LeftArm, 6, V(0, 0, -20));
        fall.KeyEuler(Figures.RightArm, 3, V(0, 0, 0)).KeyEuler(Figures.RightArm, 3.8f, V(0, 0, 150)).KeyEuler(Figures.RightArm, 6, V(0, 0, 20));
        Play(a, kid, fall);
        a.AddCameraPath(cam)
            .KeyLookAt(0, pier + V(-10, 5, -6), pier + V(0, 1, 2))
            .KeyLookAt(4, pier + V(-5, 3, 2), pier + V(0.5f, 1.2f, moor.Z - 4f))
            .KeyLookAt(7, pier + V(7, 3, moor.Z - 6f), pier + moor + V(0, 0.5f, 0))
            .KeyLookAt(10, pier + V(10, 8, moor.Z - 10f), pier + V(0, 0, 24));
    }

    /// <summary>The service car waits in the car park; the camera looks on to the service gate.</summary>
    static void Level4Start(CutsceneAsset a, SceneObject root, Transform cam)
    {
        var mark = Level4Plan.CarPlace.Position;
        var gate = ParkLayout.ServiceGate.Position;
        var car = CutsceneProps.Car("ServiceCar", root, Color.FromHex("#FB8C00"));
        car.Transform.SetPositionAndRotation(mark + V(0, 0, -6), Quaternion.Identity);
        var roll = new AnimationClip("CarRollIn") { KeyInterpolation = CurveInterpolation.Smooth };
        roll.KeyPosition("", 0, mark + V(0, 0, -14)).KeyPosition("", 4, mark);
        Play(a, car, roll);
        a.AddCameraPath(cam)
            .KeyLookAt(0, mark + V(8, 3, -4), mark + V(0, 0.8f, -10))
            .KeyLookAt(4, mark + V(-6, 2.5f, 5), mark + V(0, 0.8f, 0))
            .KeyLookAt(9, mark + V(-7, 5, -12), gate + V(0, 1, 0));
    }

    /// <summary>The keeper waits by the elephant in its enclosure.</summary>
    static void Level6Start(CutsceneAsset a, SceneObject root, Transform cam)
    {
        var pen = ParkLayout.PlotNamed("ElephantEnclosure").Position;
        var elephant = CutsceneProps.Elephant("Elephant", root);
        var keeper = CutsceneProps.Person("Keeper", root, FigureLook.Keeper);
        var stroll = new AnimationClip("ElephantStroll") { KeyInterpolation = CurveInterpolation.Smooth };
        stroll.KeyPosition("", 0, pen + V(-4, 0, 4)).KeyPosition("", 10, pen + V(2, 0, -2));
        stroll.KeyEuler("", 0, V(0, 135, 0)).KeyEuler("", 10, V(0, 135, 0));
        Play(a, elephant, stroll);
        Play(a, keeper, CutsceneProps.Wave("KeeperWave", pen + V(4, 0, -6), 200, 3, 4));
        a.AddCameraPath(cam)
            .KeyLookAt(0, pen + V(-20, 18, -24), pen + V(0, 1, 0))
            .KeyLookAt(5, pen + V(10, 5, -14), pen + V(2, 2, -2))
            .KeyLookAt(10, pen + V(9, 2.2f, -11), pen + V(4, 1.6f, -6));
    }

    /// <summary>
    /// The tower's own gondola takes the rider up: the camera climbs beside the mast, keeping the real gondola (found
    /// when the cutscene first plays, since the park may be built after the cutscenes) in the middle of the view.
    /// </summary>
    static void FreeFallRide(CutsceneAsset a, SceneObject root, Transform cam)
    {
        var tower = ParkLayout.PlotNamed("FreeFall").Position;
        var foot = tower + V(0, RideTracks.PadTop + FreeFallModel.DeckHeight, 0);
        float high = FreeFallModel.Highest;
        var path = a.AddCameraPath(cam)
            .KeyLookAt(0, tower + V(-9, 2.5f, -11), foot + V(0, 1, 0))
            .KeyLookAt(3, tower + V(-12, 14, -10), foot + V(0, high * 0.6f, 0))
            .KeyLookAt(5.5f, tower + V(-7, high + 4, -8), foot + V(0, high, 0))
            .KeyLookAt(8, tower + V(-14, 10, -14), foot + V(0, 6, 0));
        // The player is hidden while a cutscene plays: a seated copy rides in the rider's seat for them.
        var rider = CutsceneProps.Person("Rider", root, Avatar());
        rider.Transform.SetPositionAndRotation(foot + V(0, FreeFallModel.Lowest + 0.66f - ParkAttractions.SeatDrop, -1.4f), Maths.FromEuler(0, 180, 0));
        Play(a, rider, AttractionPoses.SitClip);
        // Where the seat goes on the tower's own ride (the copy follows the real seat when the park has one).
        var seatAt = rider.Transform.Position;
        var climb = new AnimationClip("RiderClimb") { KeyInterpolation = CurveInterpolation.Smooth };
        climb.KeyPosition("", 0, seatAt).KeyPosition("", 3, seatAt + V(0, high * 0.6f, 0)).KeyPosition("", 5.5f, seatAt + V(0, high, 0))
            .KeyPosition("", 8, seatAt + V(0, 6, 0));
        Play(a, rider, climb);
        var follow = rider.AddComponent<FollowPose>();
        root.GetComponent<TimelineEvents>()!.OnTimelineStart.Bind(() =>
        {
            if (path.LookAtTarget is { IsDestroyed: false }) return;
            var gondola = SceneObject.Find("Rides")?.Transform.Find("FreeFall")?.Find("plattform/mast/gondel");
            path.LookAtTarget = gondola;
            follow.Target = gondola?.Find("RiderSeat/Feet");
        }, "FreeFall.LookAtGondola");
    }

    /// <summary>
    /// Switches parts of the ride <paramref name="ride"/> (when the park has it) off while the cutscene under
    /// <paramref name="cutscene"/> plays, and on again at its end, so the cutscene's own copy is the only one in sight.
    /// The parts are looked up when the cutscene first plays: the park may be built after the cutscenes.
    /// </summary>
    static void HideWhilePlaying(SceneObject cutscene, string ride, IEnumerable<string> parts)
    {
        var paths = parts.ToArray();
        SceneObject[]? found = null;
        var events = cutscene.GetComponent<TimelineEvents>()!;
        events.OnTimelineStart.Bind(() =>
        {
            if (found == null || Array.Exists(found, p => p.IsDestroyed))
            {
                var model = SceneObject.Find("Rides")?.Transform.Find(ride);
                found = model == null ? [] : paths.Select(p => model.Find(p)?.SceneObject).OfType<SceneObject>().ToArray();
            }
            foreach (var part in found) part.SetActive(false);
        }, $"{ride}.HideWhilePlaying");
        events.OnTimelineEnd.Bind(() =>
        {
            if (found == null) return;
            foreach (var part in found) if (!part.IsDestroyed) part.SetActive(true);
        }, $"{ride}.ShowAfterPlaying");
    }

    /// <summary>The last ride of the day: a car goes round the wild mouse's own track, up the lift, through the hairpins and down the dips.</summary>
    static void WildMouseRide(CutsceneAsset a, SceneObject root, Transform cam)
    {
        const float lap = 15f;
        var plot = ParkLayout.PlotNamed("WildMouse");
        var c = plot.Position;
        var placement = RideTracks.RootMatrix(plot);
        var car = new SceneObject("MouseCar", root);
        RideKit.Draw(car, WildMouseModel.CarMesh());
        var (start, facing) = RideTracks.Mouse.At(0f);
        car.Transform.SetPositionAndRotation(Vector3.Transform(start, placement), Quaternion.CreateFromRotationMatrix(placement) * facing);
        // The player's car has its own lead-in: one lap from the station, on the ride's track where the ride stands.
        // The cutscene's start sends it off through its ride control, as a mission puts a player on the ride.
        var player = car.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(RideTracks.Mouse.Clip("fahren_init1", 0f, 1f, lap, placement));
        var control = car.AddComponent<WasseRridecontrol>();
        root.GetComponent<TimelineEvents>()!.OnTimelineStart.Bind(control.Roller, "MouseCar.WasseRridecontrol.Roller");
        // The ride's own cars make way for it, and start again from the station when it ends.
        HideWhilePlaying(root, "WildMouse", Enumerable.Range(1, WildMouseModel.Cars).Select(n => "wilde_maus_wagen" + n));
        // The operator on the station deck waves the car off.
        var operatorAt = Vector3.Transform(new Vector3(-2.5f, 0.75f, -4.5f), placement);
        var attendant = CutsceneProps.Person("Operator", root, FigureLook.Attendant);
        Play(a, attendant, CutsceneProps.Wave("OperatorWave", operatorAt, plot.FacingYaw, 0.5f, 3));
        var path = a.AddCameraPath(cam)
            .KeyLookAt(0, c + V(-4, 4, -16), c + V(0, 1, -3))
            .KeyLookAt(5, c + V(8, 8, -17), c)
            .KeyLookAt(9, c + V(-16, 14, -13), c)
            .KeyLookAt(13, c + V(2, 12, -15), c)
            .KeyLookAt(16, c + V(10, 20, -30), c + V(0, 0, 30));
        path.LookAtTarget = car.Transform;
    }
}
