/*
 * Checks the background-music controller, the components that hide its button or icon, and the
 * trigger zones that play a sound, all on a headless runtime. Controller and Zone build the
 * objects by hand and wire the fields the components read. The tests then drive them through
 * frames, clicks and scene loads, and read the result from the audio source, the sprites and the
 * log. The controller is reached through the static soundHandler.instSound, so the tests also
 * check which instance holds that place.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.audio;

public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test class instance for each test, so every test gets its own runtime.
    /// Field initialisers run before the constructor body, which needs the runtime started to
    /// register a scene.
    /// </summary>
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();
    static readonly Sprite OnPicture = new(Texture.Solid(Color.Green), "on");
    static readonly Sprite OffPicture = new(Texture.Solid(Color.Red), "off");
    /// <summary>
    /// 22050 * 4 samples at 22050 per second make four seconds of silence, longer than the
    /// one-second wait in the toggle test.
    /// </summary>
    static readonly AudioClip Tune = AudioClip.FromSamples("tune", new float[22050 * 4], 22050, 1);

    public SoundTests() => Scenes.Register("Next", () => new SceneObject("next root"));
    public void Dispose() => rt.Dispose();

    /// <summary>
    /// The fields are filled after AddComponent returns, so callers run this inside rt.Build or a
    /// scene builder. The click is bound by hand to playStop.
    /// </summary>
    static soundHandler Controller(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<UIRect>();
        root.AddComponent<Canvas>();
        var music = root.AddComponent<AudioSource>();
        music.Clip = Tune;
        music.Loop = true;
        var button = new SceneObject("SoundButton", root);
        button.AddComponent<UIRect>();
        button.AddComponent<Image>().Sprite = OnPicture;
        button.AddComponent<CanvasGroup>();
        var b = button.AddComponent<Button>();
        var icon = new SceneObject("Icon", root).AddComponent<Image>();
        icon.RaycastTarget = false;
        var h = root.AddComponent<soundHandler>();
        h.On = OnPicture;
        h.Off = OffPicture;
        h.soundBtn = b;
        h.bgAudio = music;
        h.soundIcon = icon;
        b.OnClick.Bind(h.playStop, "soundHandler.playStop");
        return h;
    }

    [Fact]
    public void First_controller_wins_is_kept_across_scenes_and_later_copies_remove_themselves()
    {
        soundHandler first = null!, copy = null!;
        rt.Build(() => first = Controller("First"));
        rt.Step();
        Assert.Same(first, soundHandler.instSound);
        Assert.True(first.bgAudio.IsPlaying);

        // The builder assigns copy while the scene loads. The copy must remove itself because the
        // first controller survived the load and still holds instSound.
        Scenes.Register("WithCopy", () => copy = Controller("Copy"));
        Scenes.Load("WithCopy");
        rt.Step();
        Assert.Equal("WithCopy", Scenes.ActiveName);
        Assert.True(copy.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, soundHandler.instSound);

        // "Next" builds a bare root without a controller, so the music still playing can come only
        // from the first one.
        Scenes.Load("Next");
        rt.Step();
        Assert.False(first.IsDestroyed);
        Assert.True(first.bgAudio.IsPlaying);
    }

    [Fact]
    public void Destroyed_controller_counts_as_absent()
    {
        soundHandler first = null!, second = null!;
        rt.Build(() => first = Controller("First"));
        SceneObject.Destroy(first.SceneObject);
        // The step lets the destruction take effect before the second controller is built. That
        // one must then stay and take over instSound.
        rt.Step();
        rt.Build(() => second = Controller("Second"));
        rt.Step();
        Assert.False(second.IsDestroyed);
        Assert.Same(second, soundHandler.instSound);
    }

    [Fact]
    public void Button_toggles_the_music_and_its_picture()
    {
        soundHandler h = null!;
        rt.Build(() => h = Controller("Sound"));
        rt.Step();
        var picture = h.soundBtn.GetComponent<Image>()!;
        // audioCheck is false while the music plays and true once it has been stopped.
        Assert.False(h.audioCheck);

        rt.Click(h.soundBtn);
        Assert.False(h.bgAudio.IsPlaying);
        Assert.Same(OffPicture, picture.Sprite);
        Assert.True(h.audioCheck);
        Assert.Equal("s", rt.Logs.Last(l => l.Text is "s" or "p").Text);

        // A second passes while the music is stopped. Had the position kept moving it would be
        // near 1, so a time below 0.1 shows a start from the beginning.
        rt.Run(1f);
        rt.Click(h.soundBtn);
        Assert.True(h.bgAudio.IsPlaying);
        Assert.True(h.bgAudio.Time < 0.1f); // from the beginning
        Assert.Same(OnPicture, picture.Sprite);
        Assert.False(h.audioCheck);
        Assert.Equal("p", rt.Logs.Last(l => l.Text is "s" or "p").Text);
    }

    [Fact]
    public void Button_alpha_is_hidden_and_shown_through_the_shared_controller()
    {
        soundHandler h = null!;
        SoundBtnEnableDisable toggler = null!;
        SoundOffOn icon = null!;
        rt.Build(() =>
        {
            h = Controller("Sound");
            var o = new SceneObject("Toggler");
            toggler = o.AddComponent<SoundBtnEnableDisable>();
            icon = o.AddComponent<SoundOffOn>();
            icon.img = o.AddComponent<Image>();
        });
        var group = h.soundBtn.GetComponent<CanvasGroup>()!;
        // The toggler is given no reference to the controller, so a changed alpha shows that it
        // found the shared one.
        toggler.Off();
        Assert.Equal(0f, group.Alpha);
        h.setAlpha();
        Assert.Equal(1f, group.Alpha);
        toggler.Off();
        toggler.On();
        Assert.Equal(1f, group.Alpha);
        icon.IconOff();
        Assert.False(icon.img.Enabled);
    }

    [Fact]
    public void Trigger_sound_plays_at_once_or_after_its_delay_on_every_entry()
    {
        SoundPlayer atOnce = null!, delayed = null!;
        Rigidbody mover = null!;
        rt.Build(() =>
        {
            atOnce = Zone("AtOnce", new Vector3(0, 0, 0), false, 0f);
            delayed = Zone("Delayed", new Vector3(0, 0, 0), true, 0.5f);
            var ball = new SceneObject("Ball");
            // The zones reach one unit from the origin and the ball has radius 0.3, so at z = -10
            // it starts well outside. Moving it after a first step makes a real entry.
            ball.Transform.Position = new Vector3(0, 0, -10);
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            mover = ball.AddComponent<Rigidbody>();
            mover.IsKinematic = true;
        });
        rt.Step();
        mover.Transform.Position = Vector3.Zero;
        rt.Run(0.1f, 0.02f);
        Assert.True(atOnce.Audio.IsPlaying);
        Assert.False(delayed.Audio.IsPlaying);
        // Now about 0.6 seconds have passed since the entry, beyond the 0.5 second delay and still
        // within the three-second clip.
        rt.Run(0.5f, 0.02f);
        Assert.True(delayed.Audio.IsPlaying);
    }

    static SoundPlayer Zone(string name, Vector3 at, bool delay, float timer)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var source = o.AddComponent<AudioSource>();
        // With PlayOnAwake off, IsPlaying can turn true only through the trigger.
        source.PlayOnAwake = false;
        source.Clip = AudioClip.FromSamples("splash", new float[22050 * 3], 22050, 1);
        var p = o.AddComponent<SoundPlayer>();
        p.Audio = source;
        p.delayTime = delay;
        p.timer = timer;
        return p;
    }
}
