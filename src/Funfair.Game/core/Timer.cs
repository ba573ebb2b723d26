using System.Globalization;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// A level's countdown in minutes and two-digit seconds (5:00 down to 0:00 with the defaults, 300 s in all).
/// In the last 20 s it turns red and blinks; when the time is up it shows the lose panel.
/// </summary>
public class Timer : Behaviour
{
    public float currentTime;
    public float startTime = 60f;
    public float minTime = 4f;
    public float timer;
    public Label countText = null!;
    public SceneObject textObject = null!;
    public Label comp = null!;

    // What the display shows now, so the text is only rebuilt when a number changes.
    float shownMinutes = float.NaN, shownSeconds = float.NaN;
    string? shownText;

    protected override void OnStart()
    {
        minTime = 4f;
        currentTime = startTime;
        comp = textObject.GetComponent<Label>()!;
        PrepareTexts((int)MathF.Ceiling(minTime) * 60 + (int)MathF.Ceiling(MathF.Max(startTime, 60f)));
    }

    /// <summary>Leaves the current minute plus one more.</summary>
    public void SetTimerTime() => minTime = 1f;

    protected override void OnUpdate()
    {
        float dt = GameTime.FrameTime;
        timer += dt;
        currentTime -= dt;

        float minutes = minTime, seconds = MathF.Round(currentTime);

        if (currentTime <= 0f)
        {
            minTime -= 1f;
            currentTime = minTime < 0f ? 0f : 60f;
        }

        // A frame that ends with the time up leaves 0:0 on the display. Writing the passing value first would
        // build a new text every frame once the time is up (the minutes keep falling), so only the last is written.
        bool timeUp = currentTime <= 0f && minTime <= 0f;
        if (timeUp) minutes = seconds = 0f;
        Show(minutes, seconds);

        if (minTime <= 0f && currentTime <= 20f)
        {
            countText.Color = Color.Red;
            if (timer >= 0.5f) comp.Enabled = false;
            if (timer >= 1f)
            {
                comp.Enabled = true;
                timer = 0f;
            }
        }

        if (timeUp) GameManager.instance!.losePanel!.SetActive(true);
    }

    void Show(float minutes, float seconds)
    {
        // Adding zero turns a rounded −0 into 0, so the display never reads "4:-0".
        minutes += 0f;
        seconds += 0f;
        if (minutes == shownMinutes && seconds == shownSeconds && ReferenceEquals(countText.Text, shownText)) return;
        shownMinutes = minutes;
        shownSeconds = seconds;
        shownText = Format(minutes, seconds);
        countText.Text = shownText;
    }

    /// <summary>
    /// The clock's text for whole minutes left after the current one and the current minute's rounded seconds:
    /// the seconds carry into the minutes, so 4 and 60 read "5:00", 4 and 7 read "4:07".
    /// </summary>
    public static string Format(float minutes, float seconds)
    {
        int total = Math.Max(0, (int)minutes * 60 + (int)seconds);
        var texts = clockTexts;
        return total < texts.Length ? texts[total] : Build(total);
    }

    // Every text a countdown can show, made once when it starts, so the running clock builds no string each second.
    static string[] clockTexts = [];

    static void PrepareTexts(int maxTotal)
    {
        if (maxTotal < clockTexts.Length) return;
        var texts = new string[maxTotal + 1];
        for (int t = 0; t <= maxTotal; t++) texts[t] = t < clockTexts.Length ? clockTexts[t] : Build(t);
        clockTexts = texts;
    }

    static string Build(int total) =>
        (total / 60).ToString(CultureInfo.InvariantCulture) + ":" + (total % 60).ToString("00", CultureInfo.InvariantCulture);
}
