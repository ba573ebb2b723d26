/*
 * Checks the ticket booths and the five-minute countdown by running frames in a headless runtime
 * and reading labels, panels and stored values. A booth takes its price when setTicketPrice opens
 * the shared panel, and its AfterTicket callback waits for the buy button. The countdown tests get
 * their scene from Build and move it on with RunFor, in frames of a quarter second. Cash and the
 * time scale are static state, so a test sets the values it depends on or relies on those the
 * runtime starts with.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.core;

public class TicketPanelTests
{
    /// <summary>
    /// The callback adds the booth's own name to the shared list, so the list shows which booth was
    /// served and how often. The sprite is named after the booth as well, so a test can tell whose
    /// ticket the panel shows.
    /// </summary>
    static TicketPanel Booth(string name, List<string> bought)
    {
        var booth = new SceneObject(name).AddComponent<TicketPanel>();
        booth.TicketImage = new Sprite(new Texture(4, 4, name + "Ticket"), name + "Ticket");
        booth.AfterTicket.Bind(() => bought.Add(name), name + ".AfterTicket");
        return booth;
    }

    [Theory]
    [InlineData(300, 100, 200)]
    [InlineData(300, 300, 0)]
    [InlineData(30, 50, -20)]   // a ticket dearer than the cash held is charged all the same
    [InlineData(-20, 50, -70)]
    public void Opening_the_panel_charges_the_price_at_once_and_shows_it(int cash, int price, int left)
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.CashPref = cash;
        var bought = new List<string>();
        TicketPanel booth = null!;
        var f = GameplayFixture.Build(rt, _ => booth = Booth("BigWheel", bought));
        rt.Step(0.02f);

        booth.setTicketPrice(price);

        var gm = f.Game;
        Assert.True(gm.TicketPanel!.ActiveSelf);
        Assert.Same(booth.TicketImage, gm.ticketPanel!.Sprite);
        Assert.Equal(price + "$", gm.priceTicketText!.Text);
        Assert.Equal(left + "$", gm.cashBox!.Text);
        Assert.Equal(left, ProgressManager.CashPref);
        // Reads the stored key past ProgressManager. The fallback 12345 matches no row, so a value
        // that was never written fails here.
        Assert.Equal(left, StoredSettings.GetInt("Cashpref", 12345));
        Assert.Contains(rt.Logs, l => l.Text.Contains(left.ToString()));
        Assert.Empty(bought); // nothing follows until the player presses buy
    }

    /// <summary>
    /// Both booths share one panel and one button. Opening the second must replace the callback of
    /// the first, or one click would serve both.
    /// </summary>
    [Fact]
    public void The_buy_button_serves_the_booth_that_opened_the_panel_last()
    {
        using var rt = HeadlessRuntime.Start();
        var bought = new List<string>();
        int sceneBindingRuns = 0;
        TicketPanel wheel = null!, tower = null!;
        var f = GameplayFixture.Build(rt, g =>
        {
            wheel = Booth("BigWheel", bought);
            tower = Booth("FreeFall", bought);
            // Bound during the build, before a booth opens the panel, so it stands for a listener
            // that the booths must leave alone.
            g.Game.buyTicket!.OnClick.Bind(() => sceneBindingRuns++, "Sound.Click");
        });
        rt.Step(0.02f);

        wheel.setTicketPrice(50);
        tower.setTicketPrice(100);
        // Both openings are charged although one ticket is bought later: 300 at the start, less
        // 50, less 100.
        Assert.Equal(150, ProgressManager.CashPref);
        Assert.Same(tower.TicketImage, f.Game.ticketPanel!.Sprite);

        f.Game.buyTicket!.Click();

        Assert.Equal(new[] { "FreeFall" }, bought);
        Assert.Equal(1, sceneBindingRuns); // the scene's own binding stays on the button
        Assert.False(f.Game.TicketPanel!.ActiveSelf);
        // The one listener left is the scene's own, so the booth's listener went away with the
        // click.
        Assert.Equal(1, f.Game.buyTicket.OnClick.ListenerCount);
    }

    [Fact]
    public void Buy_without_a_panel_still_runs_nothing_and_raises_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        var bought = new List<string>();
        TicketPanel booth = null!;
        var f = GameplayFixture.Build(rt, g => { booth = Booth("BigWheel", bought); g.Game.TicketPanel = null; });
        rt.Step(0.02f);
        booth.Buy(); // the error is swallowed: the purchase was paid when the panel opened
        Assert.Empty(bought);
        Assert.Empty(rt.Errors);
    }
}

public class CountdownTests
{
    // A quarter second is exact in binary, so a minute is exactly 240 frames.
    const float Dt = 0.25f;

    /// <summary>
    /// Scene is assigned when GameplayFixture.Build returns, so Lose can't be read inside the build
    /// callback.
    /// </summary>
    sealed class Clock
    {
        public Timer Timer = null!;
        public Label Text = null!;
        public GameplayFixture Scene = null!;
        public SceneObject Lose => Scene.Game.losePanel!;
    }

    static Clock Build(HeadlessRuntime rt)
    {
        var c = new Clock();
        c.Scene = GameplayFixture.Build(rt, g =>
        {
            var text = new SceneObject("Countdown", g.Game.cashBox!.SceneObject.Transform.Parent!.SceneObject);
            c.Text = text.AddComponent<Label>();
            c.Timer = new SceneObject("Timer").AddComponent<Timer>();
            // The timer needs both the label and the object that carries it, and the two must
            // belong together.
            c.Timer.countText = c.Text;
            c.Timer.textObject = text;
        });
        return c;
    }

    /// <summary>
    /// Turns seconds into whole frames, so 53 s gives 212 steps. Times should be multiples of Dt,
    /// because anything else is rounded to the nearest frame.
    /// </summary>
    static void RunFor(HeadlessRuntime rt, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) rt.Step(Dt);
    }

    [Fact]
    public void A_running_countdown_builds_no_text_as_its_seconds_go_by()
    {
        using var rt = HeadlessRuntime.Start();
        var c = Build(rt);
        // The starting frame runs outside the measured window, so what the start allocates isn't
        // counted.
        rt.Step(Dt);
        // Windows of four seconds, so each one sees the clock change its text four times.
        Assert.Equal(0, rt.AllocatedPerFrame(frames: 240, frameTime: 1f / 60f));
        // Proves that the clock moved. A stopped timer would allocate nothing too.
        Assert.NotEqual("5:00", c.Text.Text);
    }

    /// <summary>
    /// The text is the rest of 300 s: at 53 s there are 247 s left, which is 4 minutes and 7
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "5:00")]   // 4 minutes and a rounded 60 s
    [InlineData(1f, "4:59")]
    [InlineData(53f, "4:07")]
    [InlineData(56f, "4:04")]
    [InlineData(59.75f, "4:00")]  // rounds 0.25 to 0
    [InlineData(60f, "4:00")]     // shown before the minute changes
    [InlineData(60.25f, "4:00")]  // the next minute starts at 3 and a rounded 60 s
    [InlineData(75f, "3:45")]
    [InlineData(231f, "1:09")]
    [InlineData(241f, "0:59")]
    [InlineData(295f, "0:05")]
    [InlineData(299.75f, "0:00")]
    [InlineData(300f, "0:00")]
    [InlineData(400f, "0:00")]
    public void The_display_counts_minutes_and_two_digit_seconds(float at, string shown)
    {
        using var rt = HeadlessRuntime.Start();
        var c = Build(rt);
        RunFor(rt, at);
        Assert.Equal(shown, c.Text.Text);
    }

    /// <summary>
    /// A full 60 seconds carries into the minutes, so 4 and 60 read 5:00 and not 4:60. Minutes
    /// below zero are shown as zero.
    /// </summary>
    [Theory]
    [InlineData(4f, 60f, "5:00")]
    [InlineData(4f, 7f, "4:07")]
    [InlineData(4f, 4f, "4:04")]
    [InlineData(0f, 0f, "0:00")]
    [InlineData(0f, 59f, "0:59")]
    [InlineData(9f, 60f, "10:00")]
    [InlineData(-3f, 0f, "0:00")] // the minutes keep falling once the time is up
    public void The_clock_text_carries_whole_minutes_and_pads_the_seconds(float minutes, float seconds, string text) =>
        Assert.Equal(text, Timer.Format(minutes, seconds));

    /// <summary>
    /// SetTimerTime leaves the seconds of the current minute plus 60. Called at 75 s, with 3:45 on
    /// the clock, it leaves 105 s, so the panel comes at 180 s. A negative first value means that
    /// it isn't called.
    /// </summary>
    [Theory]
    [InlineData(-1f, 300f)]
    [InlineData(75f, 180f)]    // at 3:45: the 45 s left plus one more minute
    [InlineData(250f, 360f)]   // in the last minute it gives one more
    [InlineData(10f, 120f)]    // at 4:50 it takes minutes away: 50 s plus 60 s
    public void The_lose_panel_comes_when_the_time_is_up(float setTimerAt, float loseAt)
    {
        using var rt = HeadlessRuntime.Start();
        var c = Build(rt);
        if (setTimerAt > 0)
        {
            RunFor(rt, setTimerAt);
            c.Timer.SetTimerTime();
        }
        // Stops one frame short of the expected time: 180 - 0.25 - 75 = 104.75 s. Max turns the -1
        // marker into 0, so it doesn't lengthen the wait.
        RunFor(rt, loseAt - Dt - MathF.Max(setTimerAt, 0f));
        Assert.False(c.Lose.ActiveSelf);
        rt.Step(Dt);
        Assert.True(c.Lose.ActiveSelf);
        Assert.Equal("0:00", c.Text.Text);

        // Runs on past the end, where minTime falls below zero while the text must stay at 0:00.
        RunFor(rt, 5f);
        Assert.True(c.Lose.ActiveSelf);
        Assert.Equal("0:00", c.Text.Text);
        Assert.True(c.Timer.minTime < 0f);
    }

    [Fact]
    public void The_last_twenty_seconds_are_red_and_blink_half_a_second_off_per_second()
    {
        using var rt = HeadlessRuntime.Start();
        var c = Build(rt);
        var normal = c.Text.Color;
        int offBefore = 0;
        for (int i = 0; i < 1119; i++) // up to 279.75 s, just before 0:20
        {
            rt.Step(Dt);
            if (!c.Text.Enabled) offBefore++;
        }
        Assert.Equal(0, offBefore);
        Assert.Equal(normal, c.Text.Color);

        int off = 0, frames = 0;
        // These frames end at 295.75 s, before the time is up. They cover 16 whole blink periods
        // of four frames, so half are off wherever in a period the count begins.
        for (int i = 0; i < 64; i++) // 16 s of warning
        {
            rt.Step(Dt);
            frames++;
            if (!c.Text.Enabled) off++;
        }
        Assert.Equal(Color.Red, c.Text.Color);
        Assert.Equal(frames / 2, off);
    }

    [Fact]
    public void A_pause_stops_the_countdown_and_the_blinking()
    {
        using var rt = HeadlessRuntime.Start();
        var c = Build(rt);
        // With 14.5 s left the clock is already blinking, so the pause is tested on both the time
        // and the blink.
        RunFor(rt, 285.5f);
        string shown = c.Text.Text;
        bool enabled = c.Text.Enabled;
        float left = c.Timer.currentTime;

        GameTime.TimeScale = 0f;
        // Thirty seconds of frames is more than the time left, so a countdown that ignored the
        // time scale would bring up the lose panel.
        RunFor(rt, 30f);
        Assert.Equal(shown, c.Text.Text);
        Assert.Equal(enabled, c.Text.Enabled);
        Assert.Equal(left, c.Timer.currentTime);
        Assert.False(c.Lose.ActiveSelf);

        GameTime.TimeScale = 1f;
        RunFor(rt, 15f);
        Assert.True(c.Lose.ActiveSelf);
    }
}
