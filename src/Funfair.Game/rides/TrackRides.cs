using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Keeps a set of cars on their track clips: each starts on a lead-in of its own, which staggers the cars,
/// and from the frame after that ends plays the shared loop clip, restarting it whenever it ends.
/// A clip started on a car from outside gives way to the loop at the next frame.
/// </summary>
internal sealed class TrackCars
{
    readonly ClipPlayer[] players;
    readonly string[] leadIns;
    readonly string loop;

    public TrackCars(ClipPlayer[] players, string[] leadIns, string loop)
    {
        this.players = players;
        this.leadIns = leadIns;
        this.loop = loop;
    }

    public void Start()
    {
        for (int i = 0; i < players.Length; i++) players[i].Play(leadIns[i]);
    }

    public void Update()
    {
        for (int i = 0; i < players.Length; i++)
        {
            var p = players[i];
            if (!p.IsPlaying(leadIns[i]) && !p.IsPlaying(loop)) p.Play(loop);
        }
    }
}

/// <summary>The water flume: six boats, five with a lead-in; the sixth starts straight on the loop.</summary>
public class RideWasserbahn : Behaviour
{
    static readonly string[] LeadIns = ["init1", "init2", "init3", "init4", "init5", "fahren"];

    public SceneObject boot_01 = null!;
    public SceneObject boot_02 = null!;
    public SceneObject boot_03 = null!;
    public SceneObject boot_04 = null!;
    public SceneObject boot_05 = null!;
    public SceneObject boot_06 = null!;
    public ClipPlayer boot_01_anim = null!;
    public ClipPlayer boot_02_anim = null!;
    public ClipPlayer boot_03_anim = null!;
    public ClipPlayer boot_04_anim = null!;
    public ClipPlayer boot_05_anim = null!;
    public ClipPlayer boot_06_anim = null!;

    TrackCars? cars;

    protected override void OnCreate()
    {
        var parts = new RideParts(this);
        boot_01 = parts.Find("wasserbahn_boot1");
        boot_02 = parts.Find("wasserbahn_boot2");
        boot_03 = parts.Find("wasserbahn_boot3");
        boot_04 = parts.Find("wasserbahn_boot4");
        boot_05 = parts.Find("wasserbahn_boot5");
        boot_06 = parts.Find("wasserbahn_boot6");
        boot_01_anim = parts.Component<ClipPlayer>(boot_01);
        boot_02_anim = parts.Component<ClipPlayer>(boot_02);
        boot_03_anim = parts.Component<ClipPlayer>(boot_03);
        boot_04_anim = parts.Component<ClipPlayer>(boot_04);
        boot_05_anim = parts.Component<ClipPlayer>(boot_05);
        boot_06_anim = parts.Component<ClipPlayer>(boot_06);
        if (parts.AllFound())
            cars = new TrackCars([boot_01_anim, boot_02_anim, boot_03_anim, boot_04_anim, boot_05_anim, boot_06_anim], LeadIns, "fahren");
    }

    protected override void OnStart() => cars?.Start();

    protected override void OnUpdate() => cars?.Update();
}

/// <summary>The wild-mouse coaster: seven cars, each with its own lead-in onto the shared loop.</summary>
public class RideWildeMaus : Behaviour
{
    static readonly string[] LeadIns = RideParts.Numbered("fahren_init", 7, "", twoDigits: false);

    public SceneObject wagen_01 = null!;
    public SceneObject wagen_02 = null!;
    public SceneObject wagen_03 = null!;
    public SceneObject wagen_04 = null!;
    public SceneObject wagen_05 = null!;
    public SceneObject wagen_06 = null!;
    public SceneObject wagen_07 = null!;
    public ClipPlayer wagen_01_anim = null!;
    public ClipPlayer wagen_02_anim = null!;
    public ClipPlayer wagen_03_anim = null!;
    public ClipPlayer wagen_04_anim = null!;
    public ClipPlayer wagen_05_anim = null!;
    public ClipPlayer wagen_06_anim = null!;
    public ClipPlayer wagen_07_anim = null!;

    TrackCars? cars;

    protected override void OnCreate()
    {
        var parts = new RideParts(this);
        wagen_01 = parts.Find("wilde_maus_wagen1");
        wagen_02 = parts.Find("wilde_maus_wagen2");
        wagen_03 = parts.Find("wilde_maus_wagen3");
        wagen_04 = parts.Find("wilde_maus_wagen4");
        wagen_05 = parts.Find("wilde_maus_wagen5");
        wagen_06 = parts.Find("wilde_maus_wagen6");
        wagen_07 = parts.Find("wilde_maus_wagen7");
        wagen_01_anim = parts.Component<ClipPlayer>(wagen_01);
        wagen_02_anim = parts.Component<ClipPlayer>(wagen_02);
        wagen_03_anim = parts.Component<ClipPlayer>(wagen_03);
        wagen_04_anim = parts.Component<ClipPlayer>(wagen_04);
        wagen_05_anim = parts.Component<ClipPlayer>(wagen_05);
        wagen_06_anim = parts.Component<ClipPlayer>(wagen_06);
        wagen_07_anim = parts.Component<ClipPlayer>(wagen_07);
        if (parts.AllFound())
            cars = new TrackCars(
                [wagen_01_anim, wagen_02_anim, wagen_03_anim, wagen_04_anim, wagen_05_anim, wagen_06_anim, wagen_07_anim],
                LeadIns, "fahren_loop");
    }

    protected override void OnStart() => cars?.Start();

    protected override void OnUpdate() => cars?.Update();
}

/// <summary>Starts a lead-in clip on its own object when the scene asks, such as the player's boat or car on a track ride.</summary>
public class WasseRridecontrol : Behaviour
{
    public ClipPlayer anim = null!;

    protected override void OnStart() => anim = GetComponent<ClipPlayer>()!;

    /// <summary>Plays "init1" from its start.</summary>
    public void PlayAnim() => Player().Play("init1");

    /// <summary>Plays "fahren_init1" from its start.</summary>
    public void Roller() => Player().Play("fahren_init1");

    // A scene may call before the first frame has started this behaviour.
    ClipPlayer Player() => anim ??= GetComponent<ClipPlayer>()!;
}
