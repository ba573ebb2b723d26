using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Level 3, "Boat race": the player tumbles into the boat at the pier (the cutscene), then steers it with the
/// boat buttons or the keys through every buoy of the course, in any order; apples on the water pay 5$ each,
/// and the course completes the level when the last buoy is passed. The reset button puts the boat back at the
/// pier; on the desktop "2" steps out onto the pier and "1" back in.
/// </summary>
public static class Level3Plan
{
    /// <summary>Apples floating between the buoys.</summary>
    public static readonly Vector2[] Apples = [new(-8, 76), new(3, 86), new(16, 82), new(-12, 90)];

    /// <summary>How close the boat must come to a buoy to pass it, metres.</summary>
    public const float BuoyRadius = 3f;

    public sealed class Built
    {
        public Activity Root = null!, Race = null!;
        public CheckPoints Course = null!;
        public readonly List<ChkPt> Buoys = new();
        public readonly List<AppleCollector> ApplesOnWater = new();
        public switchMode Switch = null!;
    }

    public static Built Build(LevelPlan plan, SceneObject activities, GameManager gm, CutsceneSet cutscenes)
    {
        var b = new Built();
        var fleet = ParkVehicles.Of(gm);
        var boat = fleet.Boat!;
        var level = MissionKit.Level(plan, activities, out b.Root);
        MissionKit.Cast(plan, level);
        var coin = VehicleArt.CoinBurstTemplate(level);
        var start = MissionKit.Mark("PlayerStart", level, plan.Start.Position, plan.Start.Yaw);
        var steps = new SceneObject("Steps", level);

        var init = b.Root.OnInit;
        MissionKit.PlacePlayer(init, gm, start);
        var manager = cutscenes.Manager;
        init.Bind(() => manager.PlayFromTimelines((int)Cutscene.BoatFallTimeLine), $"TimelineManager.PlayFromTimelines({(int)Cutscene.BoatFallTimeLine})");

        // The race: aboard, the buoys wait on the lake.
        var race = b.Race = MissionKit.Step("01_" + plan.Steps[0].Name, steps, 0.3f);
        var line = MissionKit.Line("Line", race.SceneObject, plan.Steps[0].Line);
        var raceObj = race.SceneObject;
        cutscenes.EndOf(Cutscene.BoatFallTimeLine).Bind(() => { if (level.ActiveInHierarchy) gm.LevelTaskShow(plan.Task); }, $"GameManager.LevelTaskShow({plan.Task})");
        cutscenes.EndOf(Cutscene.BoatFallTimeLine).Bind(() => { if (level.ActiveInHierarchy) raceObj.SetActive(true); }, $"{raceObj.Name}.SetActive(true)");
        race.OnInit.Bind(boat.Helm.Board, "BoatHelm.Board");
        race.OnInit.Bind(gm.DeactiveArrow, "GameManager.DeactiveArrow");
        MissionKit.Show(race.OnInit, line);

        b.Course = new SceneObject("BuoyCourse", raceObj).AddComponent<CheckPoints>();
        var buoys = new List<SceneObject>();
        foreach (var prop in plan.Props)
        {
            var buoy = Props.Place(prop.Kind, new Place(prop.Place.Position + new Vector3(0, 0.05f, 0), prop.Place.Yaw), b.Course.SceneObject);
            var zone = buoy.AddComponent<SphereCollider>();
            zone.Radius = BuoyRadius;
            zone.Center = new Vector3(0, 0.5f, 0);
            zone.IsTrigger = true;
            var source = buoy.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            var chk = buoy.AddComponent<ChkPt>();
            chk.comp = b.Course;
            chk.audioClip = GameSounds.Coin;
            chk.coinParticle = coin;
            b.Buoys.Add(chk);
            buoys.Add(buoy);
        }
        b.Course.checkpoints = [.. buoys];

        var apples = new SceneObject("Apples", raceObj);
        for (int i = 0; i < Apples.Length; i++)
        {
            var apple = new SceneObject($"Apple{i}", apples);
            apple.Transform.Position = new Vector3(Apples[i].X, 0.12f, Apples[i].Y);
            apple.AddComponent<MeshFilter>().Mesh = AppleMesh;
            apple.AddComponent<MeshRenderer>().SharedMaterial = Props.Material;
            var zone = apple.AddComponent<SphereCollider>();
            zone.Radius = 1.6f;
            zone.IsTrigger = true;
            apple.AddComponent<AudioSource>().PlayOnAwake = false;
            var collector = apple.AddComponent<AppleCollector>();
            collector.coinParticle = coin;
            collector.audioClip = GameSounds.Coin;
            b.ApplesOnWater.Add(collector);
        }

        // Desktop keys between the boat and the pier, only once aboard.
        b.Switch = new SceneObject("WalkBoatSwitch", raceObj).AddComponent<switchMode>();
        b.Switch.boat_ = boat.Boat;
        b.Switch.boatCamera = boat.Camera;
        b.Switch.playerStartPos = boat.Landing.SceneObject;
        var sw = b.Switch;
        race.OnInit.Bind(() => sw.player = gm.player, "switchMode.player = GameManager.player");
        return b;
    }

    static readonly Mesh AppleMesh = MakeApple();

    static Mesh MakeApple()
    {
        var k = new MeshKit("Apple");
        k.Ball(new Vector3(0, 0.25f, 0), 0.42f, Color.FromHex("#D32F2F"));
        k.Cylinder(new Vector3(0, 0.6f, 0), 0.05f, 0.25f, Color.FromHex("#5D4037"), 4);
        k.Box(new Vector3(0.14f, 0.8f, 0), new Vector3(0.25f, 0.04f, 0.14f), Color.FromHex("#43A047"), 20f);
        return k.BuildOne();
    }
}
