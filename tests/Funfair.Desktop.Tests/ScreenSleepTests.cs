/*
 * Tests when ScreenSleep calls the screen saver, using a fake that writes down each call and
 * simulated time instead of a real clock. Run feeds in sixty updates per simulated second, so the
 * expected lists also prove that suspend and release are not sent again on each update.
 */
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Desktop.Tests;

/// <summary>While the game asks for the screen to stay on, the desktop's screen saver stays off.</summary>
public sealed class ScreenSleepTests
{
    /// <summary>
    /// Suspend gives the fixed answer canSuspend; false plays a desktop that cannot suspend its
    /// saver, which must send ScreenSleep to its fallback of regular resets.
    /// </summary>
    sealed class FakeSaver(bool canSuspend) : IScreenSaver
    {
        public readonly List<string> Calls = new();
        public bool Suspend(bool suspend) { Calls.Add(suspend ? "suspend" : "release"); return canSuspend; }
        public void Reset() => Calls.Add("reset");
        public void Dispose() => Calls.Add("dispose");
    }

    static void Run(ScreenSleep sleep, Func<int> timeout, double from, double to)
    {
        for (double t = from; t < to; t += 1.0 / 60) sleep.Update(timeout(), t);
    }

    [Fact]
    public void Never_sleep_suspends_the_screen_saver_once_and_the_end_of_the_game_releases_it()
    {
        var saver = new FakeSaver(canSuspend: true);
        using (var sleep = new ScreenSleep(saver))
        {
            Run(sleep, () => 0, 0, 1);
            Assert.Empty(saver.Calls);
            Run(sleep, () => Device.NeverSleep, 1, 120);
            Assert.Equal(["suspend"], saver.Calls);
        }
        // Leaving the using block disposes sleep, which must release the saver before disposing
        // it.
        Assert.Equal(["suspend", "release", "dispose"], saver.Calls);
    }

    [Fact]
    public void Asking_for_sleep_again_lets_the_screen_saver_back()
    {
        var saver = new FakeSaver(canSuspend: true);
        using var sleep = new ScreenSleep(saver);
        int timeout = Device.NeverSleep;
        Run(sleep, () => timeout, 0, 2);
        timeout = 30;
        Run(sleep, () => timeout, 2, 4);
        Assert.Equal(["suspend", "release"], saver.Calls);
    }

    [Fact]
    public void Without_a_way_to_suspend_it_the_screen_saver_is_reset_every_half_minute()
    {
        var saver = new FakeSaver(canSuspend: false);
        using var sleep = new ScreenSleep(saver);
        Run(sleep, () => Device.NeverSleep, 0, 100);
        Assert.Equal("suspend", saver.Calls[0]);
        Assert.Equal(4, saver.Calls.Count(c => c == "reset")); // at 0, 30, 60 and 90 s
        // A refused suspend must not be tried again on later updates.
        Assert.Equal(1, saver.Calls.Count(c => c == "suspend"));
    }
}
