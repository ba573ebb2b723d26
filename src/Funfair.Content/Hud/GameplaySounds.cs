using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The park's effect sounds: a click on every on-screen button, the chime of a bought ticket, coins when a
/// level pays out, and a splash when someone walks up to the fountain.
/// </summary>
public static class GameplaySounds
{
    public static void Install(GameplayHud hud)
    {
        var root = new SceneObject("Sounds");
        var effects = root.AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        effects.Volume = 0.8f;

        var click = GameSounds.Click;
        foreach (var canvas in new[] { hud.Canvas, hud.OverlayCanvas })
            foreach (var button in canvas.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
                button.OnClick.Bind(() => effects.PlayOneShot(click, 0.6f), "AudioSource.PlayOneShot(Click)");

        var chime = GameSounds.TicketChime;
        hud.BuyTicketButton.OnClick.Bind(() => effects.PlayOneShot(chime), "AudioSource.PlayOneShot(TicketChime)");

        var payout = hud.WinPanel.AddComponent<SoundOnShow>();
        payout.Source = effects;
        payout.Clip = GameSounds.Coin;

        // A trigger sound round the fountain's basin, a little wider than its rim.
        var fountain = new SceneObject("FountainSplash", root);
        var zone = fountain.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0, 1f, 0);
        zone.Size = new Vector3(ParkLayout.FountainRadius * 2.4f, 2f, ParkLayout.FountainRadius * 2.4f);
        var splash = fountain.AddComponent<AudioSource>();
        splash.Clip = GameSounds.Splash;
        splash.PlayOnAwake = false;
        fountain.AddComponent<SoundPlayer>().Audio = splash;
    }
}

/// <summary>Plays a clip each time its object is shown (a panel opening).</summary>
public sealed class SoundOnShow : Behaviour
{
    public AudioSource? Source;
    public AudioClip? Clip;

    protected override void OnEnable()
    {
        if (Source != null && Source.IsActiveAndEnabled) Source.PlayOneShot(Clip);
    }
}
