/*
 * Checks the loading indicators: fills that grow or loop, a percentage with a status word, and
 * spinners. Indicator builds one component beside a radial image, and Fill reads that image back.
 * Most values follow from speed times frame time, so the chosen step lengths are part of the
 * expected results. The arc's size is the exception: it changes by a fixed amount per call of
 * changeSize.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.menus;

public sealed class LoadingIndicatorTests : IDisposable
{
    readonly HeadlessRuntime rt = HeadlessRuntime.Start();
    public void Dispose() => rt.Dispose();

    /// <summary>
    /// The setup runs after the component is added but before a frame is stepped, so the values it
    /// sets are there for the first update.
    /// </summary>
    T Indicator<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        T made = null!;
        rt.Build(() =>
        {
            var canvas = MenuFixture.Canvas();
            var o = new SceneObject("Indicator", canvas);
            o.AddComponent<UIRect>();
            o.AddComponent<Image>().FillMethod = UIFillMethod.Radial;
            made = o.AddComponent<T>();
            setup?.Invoke(made);
        });
        return made;
    }

    static float Fill(Behaviour b) => b.GetComponent<Image>()!.FillAmount;

    [Fact]
    public void Colorful_fills_once_and_stays_full_and_restarts_when_enabled_again()
    {
        var c = Indicator<loadingcolorful>(x => x.speed = 2f);
        rt.Run(0.3f, 0.05f);
        // Speed 2 for 0.3 s gives 0.6. The next second would take it to 2.6, but the fill stops at
        // 1.
        Assert.Equal(0.6f, Fill(c), 3);
        rt.Run(1f, 0.05f);
        Assert.Equal(1f, Fill(c));
        c.Enabled = false;
        c.Enabled = true;
        // No frame is stepped here, so it is the enabling itself that empties the fill.
        Assert.Equal(0f, Fill(c));
        Assert.Same(c.GetComponent<UIRect>(), c.rectComponent);
    }

    [Fact]
    public void Colorful_with_speed_zero_stays_empty()
    {
        // No setup is passed, so this also fixes zero as the speed the component begins with.
        var c = Indicator<loadingcolorful>();
        rt.Run(2f, 0.05f);
        Assert.Equal(0f, Fill(c));
    }

    [Fact]
    public void Bar_loops_from_full_to_empty()
    {
        var b = Indicator<loadingbar>(x => x.speed = 4f);
        rt.Run(0.25f, 0.05f); // five updates of 0.2
        Assert.Equal(1f, Fill(b));
        // The update after a full bar only empties it. Growth goes on one update later, with 4 *
        // 0.05 = 0.2.
        rt.Step(0.05f);
        Assert.Equal(0f, Fill(b));
        rt.Step(0.05f);
        Assert.Equal(0.2f, Fill(b), 4);
    }

    /// <summary>
    /// The percentage is cut off, not rounded: 0.999 gives 99%. The words change at 34 and 68, and
    /// at 0% the earlier word is left standing.
    /// </summary>
    [Theory]
    [InlineData(0.015f, "Loading...", "1%")]
    [InlineData(0.33f, "Loading...", "33%")]
    [InlineData(0.34f, "Getting ready...", "34%")]
    [InlineData(0.67f, "Getting ready...", "67%")]
    [InlineData(0.68f, "Please wait...", "68%")]
    [InlineData(0.999f, "Please wait...", "99%")]
    [InlineData(0.005f, "(before)", "0%")]
    public void Text_shows_the_status_word_for_the_percentage(float fill, string word, string percent)
    {
        var t = Indicator<loadingtext>(x =>
        {
            // Speed zero keeps the update from moving the fill that the test sets by hand.
            x.speed = 0f;
            x.text = new SceneObject("Percent").AddComponent<Label>();
            x.textNormal = new SceneObject("Word").AddComponent<Label>();
            x.textNormal.Text = "(before)";
        });
        // The start has to be over first, because it empties the fill and would undo a value set
        // earlier.
        rt.Step();
        t.imageComp.FillAmount = fill;
        rt.Step();
        Assert.Equal(word, t.textNormal.Text);
        Assert.Equal(percent, t.text.Text);
    }

    [Fact]
    public void Text_at_default_speed_fills_in_one_frame_then_shows_zero_and_starts_over()
    {
        var t = Indicator<loadingtext>(x =>
        {
            x.text = new SceneObject("Percent").AddComponent<Label>();
            x.textNormal = new SceneObject("Word").AddComponent<Label>();
        });
        // At 200 per second a frame of 0.005 s adds exactly one whole fill, which is why the first
        // update already shows 100%.
        Assert.Equal(200f, t.speed);
        rt.Step(0.005f); // starts empty, then its first update fills it
        Assert.Equal(1f, Fill(t));
        Assert.Equal("100%", t.text.Text);
        Assert.Equal("Please wait...", t.textNormal.Text);
        rt.Step(0.005f);
        Assert.Equal(0f, Fill(t));
        Assert.Equal("0%", t.text.Text);
    }

    [Fact]
    public void Simple_spinner_turns_clockwise_and_the_arc_spinner_the_other_way()
    {
        var simple = Indicator<SimpleLoading>();
        var arc = Indicator<Loading>();
        rt.Step(0.1f); // start and first update: 200 degrees per second for 0.1 s each
        rt.Step(0.1f);
        // Two frames of 0.1 s at 200 degrees per second make 40 degrees. DeltaAngle gives a signed
        // result, so a clockwise turn reads -40 and not 320.
        Assert.Equal(-40f, Maths.DeltaAngle(0f, simple.Transform.LocalEulerAngles.Z), 2);
        Assert.Equal(40f, Maths.DeltaAngle(0f, arc.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void Arc_grows_to_30_percent_shrinks_below_2_percent_and_grows_again_by_frame_steps()
    {
        var arc = Indicator<Loading>();
        // No frame is stepped in this test, so the image is handed over here and changeSize is
        // called directly, apart from any frame time.
        arc.imageComp = arc.GetComponent<Image>()!;
        arc.imageComp.FillAmount = 0f;
        arc.up = true;
        var seen = new List<(float fill, bool up)>();
        for (int i = 0; i < 200; i++) { arc.changeSize(); seen.Add((arc.imageComp.FillAmount, arc.up)); }
        int turn = seen.FindIndex(s => !s.up);
        // Sixty steps of 0.005 make 0.3, but added float rounding decides whether the limit is met
        // then or one step later.
        Assert.InRange(turn, 60, 61); // 0.005 per frame up to 0.3
        Assert.InRange(seen[turn].fill, 0.2999f, 0.3051f);
        Assert.Equal(seen[turn - 1].fill, seen[turn].fill); // the turning frame changes only the direction
        Assert.Equal(seen[turn].fill - 0.01f, seen[turn + 1].fill, 4);
        // The search begins at the turn, because the entries before it are also marked as growing.
        int back = seen.FindIndex(turn, s => s.up);
        Assert.True(seen[back].fill < 0.02f);
        Assert.Equal(seen[back].fill + 0.005f, seen[back + 1].fill, 4);
        Assert.True(arc.openSpeed == 0.005f && arc.closeSpeed == 0.01f && arc.rotateSpeed == 200f);
    }
}
