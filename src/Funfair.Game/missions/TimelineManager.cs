using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Switches the gameplay scene between gameplay and cutscene mode and plays the level cutscenes,
/// listed in <see cref="Cutscene"/> order.
/// </summary>
public class TimelineManager : Behaviour
{
    public static TimelineManager? _Instance;

    public Camera CutsceneCamera = null!;
    public CanvasGroup[] Fade = Array.Empty<CanvasGroup>();
    public Button SkipButton = null!;
    public CutscenePlayer cutscenePlayer = null!;
    public List<CutsceneAsset> Custscens = new();
    public SceneObject AllCutscenesAssets = null!;
    public SceneObject[] CutscenesShowObject = Array.Empty<SceneObject>();
    public SceneObject[] CutscenesHideObjects = Array.Empty<SceneObject>();

    Action? skip;

    /// <summary>The live shared instance; one destroyed with its scene counts as absent.</summary>
    public static TimelineManager? Instance => _Instance != null && !_Instance.IsDestroyed ? _Instance : null;

    protected override void OnCreate()
    {
        if (Instance == null) _Instance = this;
    }

    /// <summary>Puts the scene into gameplay mode.</summary>
    public void Init() => isTimeLine(false);

    /// <summary>True enters cutscene mode (player and its camera off, cutscene camera on); false returns to gameplay.</summary>
    public void isTimeLine(bool status)
    {
        var gm = GameManager.instance!;
        gm.player!.SetActive(!status);
        gm.PlayerCamera!.SetActive(!status);
        CutsceneCamera.SceneObject.SetActive(status);
        foreach (var group in Fade) group.Alpha = status ? 0f : 1f;
        foreach (var obj in CutscenesHideObjects) obj.SetActive(!status);
        foreach (var obj in CutscenesShowObject) obj.SetActive(status);
    }

    /// <summary>Deactivates every cutscene object under <see cref="AllCutscenesAssets"/>.</summary>
    public void SetAllTimeLineAssets()
    {
        var parent = AllCutscenesAssets.Transform;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).SceneObject.SetActive(false);
    }

    /// <summary>Plays the cutscene named by <paramref name="CurrentCutscene"/>; the skip button is left alone.</summary>
    public void PlayFromTimelines(Cutscene CurrentCutscene) => PlayEntry((int)CurrentCutscene);

    /// <summary>Plays the cutscene at <paramref name="index"/> and arms the skip button with <see cref="SkipCutscene"/>.</summary>
    public void PlayFromTimelines(int index)
    {
        PlayEntry(index);
        skip ??= SkipCutscene;
        SkipButton.OnClick.RemoveAllListeners();
        SkipButton.OnClick.AddListener(skip);
    }

    /// <summary>Jumps to just before the end so the cutscene still ends the way it always does.</summary>
    public void SkipCutscene() => cutscenePlayer.Time = cutscenePlayer.Duration - 0.1;

    void PlayEntry(int index)
    {
        int n = Custscens.Count;
        // An index past the end plays the last entry; an empty list or a negative index plays nothing.
        if (index >= n) index = n - 1;
        if (n == 0 || index < 0)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"no cutscene at {index} in a list of {n}");
        cutscenePlayer.Play(Custscens[index]);
    }
}
