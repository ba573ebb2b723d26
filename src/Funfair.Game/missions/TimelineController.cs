using Funfair.Engine;

namespace Funfair.Game;

/// <summary>A cutscene trigger placed in the scene: plays a list entry, or its own asset on a given player.</summary>
public class TimelineController : Behaviour
{
    public Cutscene Cutscene;
    public CutsceneAsset? OverideThisTimeline;
    public Button? SkipButton;
    public CutscenePlayer? cutscenePlayer;

    Action? skip;

    /// <summary>Plays the manager's entry for <see cref="Cutscene"/>.</summary>
    public void Play() => TimelineManager.Instance!.PlayFromTimelines(Cutscene);

    /// <summary>Plays <see cref="OverideThisTimeline"/> on <paramref name="playable"/> and arms the skip button, if there is one.</summary>
    public void PlayThisTimeline(CutscenePlayer playable)
    {
        playable.Play(OverideThisTimeline!);
        cutscenePlayer = playable;
        if (SkipButton != null)
        {
            skip ??= SkipCutscene;
            SkipButton.OnClick.RemoveAllListeners();
            SkipButton.OnClick.AddListener(skip);
        }
        else
        {
            Log.Error("NoSkipButtton");
        }
    }

    /// <summary>Jumps the remembered player to just before the end.</summary>
    public void SkipCutscene() => cutscenePlayer!.Time = cutscenePlayer.Duration - 0.2;
}
