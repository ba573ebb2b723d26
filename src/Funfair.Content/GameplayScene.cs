using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The scene "Gameplay": the park, both avatars on the walker kit with the orbit camera, the gameplay screen,
/// the controller with its managers, and the ten level roots under <c>Activities</c>. Built in steps, so a
/// background load moves the loading bar.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    // The park's geometry is the same every time: build the meshes once per process.
    static readonly Lazy<(List<Mesh> ground, List<Mesh> water, List<Mesh> built, List<SolidBox> solids)> Park = new(() =>
    {
        var g = ParkGeometry.Create();
        return (g.Ground.Build(80f), g.Water.Build(), g.Built.Build(BuiltTileSize), g.Solids);
    });

    /// <summary>
    /// The built decoration is merged in tiles of this size, so the renderer skips the parts of the park out of view
    /// and draws the far ones simpler. A tile is drawn at full detail while the eye is near it: 60 m tiles kept up to
    /// 3.6k triangles of lamps, benches and trees at full detail round the eye; 30 m ones drew the plots' signs
    /// simpler from 40 m on, where their lettering still shows.
    /// </summary>
    public const float BuiltTileSize = 40f;

    public static readonly Material GroundMaterial = new(Color.White, "ParkGround");
    public static readonly Material WaterMaterial = new(Color.White, "ParkWater");
    public static readonly Material BuiltMaterial = new(Color.White, "ParkBuilt");
    public static readonly Material LampGlowMaterial = new(Color.FromHex("#FFF4B0"), "LampGlow") { Unlit = true };

    public static IEnumerable<float> Build()
    {
        PlayableProgress.Ensure();
        var plan = LevelPlans.All[ProgressManager.ActivityPref];

        // Light and sky.
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Maths.FromEuler(50, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF6E5");
        light.Intensity = 0.72f;
        // Kept low enough that the light paths (near white) do not wash out in full sun.
        Light.Ambient = new Color(0.40f, 0.43f, 0.50f);
        yield return 0.05f;

        var park = Park.Value;
        yield return 0.3f;
        var parkRoot = BuildPark(park.ground, park.water, park.built, park.solids);
        yield return 0.4f;
        ParkRides.Build(parkRoot);
        ParkPedestrians.Build(parkRoot);
        ParkEffects.Build(parkRoot);
        yield return 0.45f;

        // The players: boy first, girl second, so the active-player switch picks by child index.
        var players = new SceneObject("Players");
        var (boy, boyArrow) = Avatars.Player("playerBoy", FigureLook.Boy, BoyController, ParkLayout.Entrance, players);
        var (girl, girlArrow) = Avatars.Player("playerGirl", FigureLook.Girl, GirlController, ParkLayout.Entrance, players);
        players.AddComponent<CurrentPlayerActive>();
        var ragDolls = new SceneObject("RagDolls");
        var ragBoy = Avatars.RagDoll("ragDollBoyCharacter", FigureLook.Boy, ragDolls);
        var ragGirl = Avatars.RagDoll("ragDollGirlCharacter", FigureLook.Girl, ragDolls);
        var cam = Avatars.CameraRig("FreeLookCam");
        yield return 0.55f;

        var hud = GameplayHud.Create($"LEVEL {plan.Index + 1}: {plan.Title.ToUpperInvariant()}", plan.Task);

        // The drivable cars; a level offers the one it uses (CarSeat.Offer).
        var vehicles = new SceneObject("Vehicles");
        var car = ParkCar.Build("car", ParkLayout.CarParkMark, Color.FromHex("#1E88E5"), hud.DoorButton, vehicles);
        var carLevel5 = ParkCar.Build("carLevel5", new Place(-20, -136, 0), Color.FromHex("#E53935"), hud.DoorButton, vehicles);
        yield return 0.65f;

        // The controller and its managers.
        var managers = new SceneObject("GameManager");
        var gm = managers.AddComponent<GameManager>();
        managers.AddComponent<SaveManager>();
        var chain = managers.AddComponent<ActivityManager>();
        var dialogue = managers.AddComponent<DialogueManager>();
        dialogue.Dialogue = hud.DialogueLabel;
        dialogue.DialoguePanel = hud.DialoguePanel;
        dialogue.DialogueAnimator = hud.DialogueAnimator;
        managers.AddComponent<DialogueAutoHide>().manager = dialogue;

        gm.playerBoy = boy;
        gm.playerGirl = girl;
        gm.player = boy;
        gm.PlayerCamera = cam;
        gm.car = car;
        gm.carLevel5 = carLevel5;
        gm.winPanel = hud.WinPanel;
        gm.losePanel = hud.LosePanel;
        gm.pasuePanel = hud.PausePanel;
        gm.skipPanel = hud.SkipPanel;
        gm.objectivePanel = hud.ObjectivePanel;
        gm.controls = hud.Controls;
        gm.loading = hud.LoadingPanel;
        gm.slider = hud.LoadingSlider.SceneObject;
        gm.fadeInOut = hud.FadePanel;
        gm.ActionButton = hud.ActionButton;
        gm.DoorBtn = hud.DoorButton;
        gm.freeLookCam = cam;
        gm.leveTaskPanel = hud.LevelTaskPanel;
        gm.levelTaskText = hud.LevelTaskText;
        gm.cashBox = hud.CashLabel;
        gm.priceTicketText = hud.TicketPrice;
        gm.buyTicket = hud.BuyTicketButton;
        gm.TicketPanel = hud.TicketPanel;
        gm.boyArrow = boyArrow;
        gm.girlArrow = girlArrow;
        gm.ragDollBoyCharacter = ragBoy;
        gm.ragDollGirlCharacter = ragGirl;
        gm.boyThirdPersonController = BoyController;
        gm.girlThirdPersonController = GirlController;
        gm.ticketPanel = hud.TicketPicture;

        BindScreen(hud, gm, boy, girl);
        var keys = managers.AddComponent<KeyboardShortcuts>();
        keys.ActionButton = hud.ActionButton;
        keys.DoorButton = hud.DoorButton;
        keys.PauseButton = hud.PauseButton;
        keys.ResumeButton = hud.ResumeButton;
        keys.TaskButton = hud.ObjectiveButton;
        keys.PausePanel = hud.PausePanel;
        var cutscenes = GameplayExtras.Install(gm, hud);
        ParkVehicles.Build(gm, hud, vehicles);
        GameplaySounds.Install(hud);
        var attractions = ParkAttractions.Build(gm, hud, parkRoot);
        yield return 0.75f;

        // The ten levels.
        var activities = new SceneObject("Activities");
        chain.Activities = activities;
        for (int i = 0; i < LevelPlans.All.Length; i++)
        {
            GameplayExtras.BuildLevel(LevelPlans.All[i], activities, gm, cutscenes, hud, attractions);
            yield return 0.75f + 0.24f * (i + 1) / LevelPlans.All.Length;
        }
        hud.RaisePanels();
    }

    public static readonly AnimatorController BoyController = FigureAnimation.ThirdPerson("BoyThirdPerson");
    public static readonly AnimatorController GirlController = FigureAnimation.ThirdPerson("GirlThirdPerson");

    /// <summary>Every button of the gameplay screen, bound to the controller's operations.</summary>
    static void BindScreen(GameplayHud hud, GameManager gm, SceneObject boy, SceneObject girl)
    {
        hud.PauseButton.OnClick.Bind(gm.Pasue, "GameManager.Pasue");
        hud.ResumeButton.OnClick.Bind(gm.Resume, "GameManager.Resume");
        hud.PauseRestartButton.OnClick.Bind(gm.Restart, "GameManager.Restart");
        hud.PauseMenuButton.OnClick.Bind(gm.MainMenu, "GameManager.MainMenu");
        hud.SkipButton.OnClick.Bind(gm.Skip, "GameManager.Skip");
        hud.SkipYesButton.OnClick.Bind(gm.SkipYes, "GameManager.SkipYes");
        hud.SkipNoButton.OnClick.Bind(gm.SkipNo, "GameManager.SkipNo");
        hud.ObjectiveButton.OnClick.Bind(gm.Info, "GameManager.Info");
        hud.ObjectiveCloseButton.OnClick.Bind(gm.Cross, "GameManager.Cross");
        hud.LevelTaskCloseButton.OnClick.Bind(gm.LevelTaskHide, "GameManager.LevelTaskHide");
        hud.NextLevelButton.OnClick.Bind(gm.NextLevel, "GameManager.NextLevel");
        hud.WinRestartButton.OnClick.Bind(gm.Restart, "GameManager.Restart");
        hud.WinMenuButton.OnClick.Bind(gm.MainMenu, "GameManager.MainMenu");
        hud.LoseRestartButton.OnClick.Bind(gm.Restart, "GameManager.Restart");
        hud.LoseMenuButton.OnClick.Bind(gm.MainMenu, "GameManager.MainMenu");

        // The run button holds the run: the walkers run while it is pressed, and the animator hears it.
        var walkers = new[] { boy.GetComponent<ThirdPersonWalker>()!, girl.GetComponent<ThirdPersonWalker>()! };
        hud.RunButton.OnPress.Bind(() => { foreach (var w in walkers) w.RunInput = true; }, "ThirdPersonWalker.RunInput(true)");
        hud.RunButton.OnPress.Bind(gm.run, "GameManager.run");
        hud.RunButton.OnRelease.Bind(() => { foreach (var w in walkers) w.RunInput = null; }, "ThirdPersonWalker.RunInput(keys)");
        hud.RunButton.OnRelease.Bind(gm.notRun, "GameManager.notRun");
        hud.JumpButton.OnClick.Bind(() => gm.player?.GetComponent<ThirdPersonWalker>()?.Jump(), "ThirdPersonWalker.Jump");
    }

    static SceneObject BuildPark(List<Mesh> ground, List<Mesh> water, List<Mesh> built, List<SolidBox> solids)
    {
        var park = new SceneObject("Park");
        void Meshes(string name, List<Mesh> meshes, Material material, SceneObject parent)
        {
            for (int i = 0; i < meshes.Count; i++)
            {
                var obj = new SceneObject(meshes.Count == 1 ? name : $"{name}{i}", parent);
                obj.AddComponent<MeshFilter>().Mesh = meshes[i];
                obj.AddComponent<MeshRenderer>().SharedMaterial = material;
            }
        }
        Meshes("Ground", ground, GroundMaterial, park);
        Meshes("Water", water, WaterMaterial, park);

        // The built decoration is switched on by the park's activator when the scene loads.
        var scenery = new SceneObject("Scenery", park);
        Meshes("Built", built, BuiltMaterial, scenery);
        scenery.SetActive(false);
        park.AddComponent<EnvActivator>().Env = scenery;

        // The ground: one wide slab to stand on.
        var floor = new SceneObject("Floor", park);
        var slab = floor.AddComponent<BoxCollider>();
        slab.Center = new Vector3(0, -0.5f, 0);
        slab.Size = new Vector3(400, 1, 400);

        var blockers = new SceneObject("Solids", park);
        foreach (var s in solids)
        {
            var obj = new SceneObject("Solid", blockers);
            obj.Transform.SetPositionAndRotation(s.Center, Maths.FromEuler(0, s.Yaw, 0));
            obj.AddComponent<BoxCollider>().Size = s.Size;
        }

        // The plaza lamps light up when someone passes.
        var lamps = new SceneObject("PlazaLamps", park);
        var glowMesh = LampGlowMesh();
        int n = 0;
        foreach (var p in ParkLayout.LampPosts())
        {
            if (p.Length() > ParkLayout.PlazaRadius + 2) continue;
            ParkEffects.Lamp($"Lamp{n++}", lamps, p, glowMesh);
        }
        return park;
    }

    static Mesh LampGlowMesh()
    {
        var k = new MeshKit("LampGlow");
        k.Ball(Vector3.Zero, 0.42f, Color.White);
        return k.BuildOne();
    }
}
