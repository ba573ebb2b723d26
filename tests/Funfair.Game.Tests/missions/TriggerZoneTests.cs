/*
 * Moves a tagged ball through trigger volumes and checks what the zones do to the shared action
 * button, to other objects and to themselves. BuildPoints sets up two overlapping action zones
 * with a walker outside both; the later tests build a single volume with its own visitor. MoveTo
 * delivers the entries and exits before it returns, so a test can check right after it. Positions
 * differ along x, and the zone limits there decide which volumes the ball is in.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.missions;

/// <summary>Action points and activators driven by real trigger volumes and a moving body.</summary>
public class TriggerZoneTests
{
    const float Frame = 0.02f;

    /// <summary>
    /// The size is the full width around the centre, so the default 2 reaches 1 to either side.
    /// </summary>
    static SceneObject Volume(string name, Vector3 at, float size = 2f) => TriggerKit.Volume(name, at, new Vector3(size));

    /// <summary>
    /// The tag is what the action zones judge a visitor by; the name only labels the object.
    /// </summary>
    static SceneObject Walker(string tag, Vector3 at) => TriggerKit.Ball(tag, at, tag + " walker");

    static void MoveTo(HeadlessRuntime rt, SceneObject walker, float x) => TriggerKit.MoveTo(rt, walker, new Vector3(x, 0, 0));

    sealed class Points
    {
        public GameplayFixture F = null!;
        public ActionPerform A = null!, B = null!;
        public SceneObject Walker = null!;
        public readonly List<string> Calls = new();
        public Button Button => F.Game.ActionButton!;
    }

    /// <summary>
    /// Both zones record their OnBefore in Calls, which shows whose handler a click reached. The
    /// walker starts at x = -10, and two frames pass with it outside, so a test begins with nothing
    /// entered.
    /// </summary>
    static Points BuildPoints(HeadlessRuntime rt, string tag)
    {
        var p = new Points();
        p.F = GameplayFixture.Build(rt, f =>
        {
            // A spans x -1..1 and B 0.5..2.5: they overlap between 0.5 and 1.
            p.A = Volume("ZoneA", Vector3.Zero).AddComponent<ActionPerform>();
            p.B = Volume("ZoneB", new Vector3(1.5f, 0, 0)).AddComponent<ActionPerform>();
            p.A.OnBefore.Bind(() => p.Calls.Add("A"), "test.A");
            p.B.OnBefore.Bind(() => p.Calls.Add("B"), "test.B");
            p.Walker = Walker(tag, new Vector3(-10, 0, 0));
        });
        rt.Step(Frame);
        rt.Step(Frame);
        return p;
    }

    /// <summary>
    /// The tag is compared with its case: "Player" arms the button and "player" does not.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Elephant", true)]
    [InlineData("Car", false)]
    [InlineData("player", false)]
    [InlineData("Untagged", false)]
    public void Only_the_player_or_the_elephant_arms_the_action_button(string tag, bool arms)
    {
        using var rt = HeadlessRuntime.Start();
        var p = BuildPoints(rt, tag);
        Assert.False(p.Button.SceneObject.ActiveSelf);

        // At -0.5 the walker is inside A and short of B, which begins at 0.5.
        MoveTo(rt, p.Walker, -0.5f);
        Assert.Equal(arms, p.Button.SceneObject.ActiveSelf);
        Assert.Equal(arms ? 1 : 0, p.Button.OnClick.ListenerCount);
        // Clicked in the refused cases too, where no listener is present and Calls must stay
        // empty.
        p.Button.Click();
        Assert.Equal(arms ? new[] { "A" } : [], p.Calls);
    }

    /// <summary>
    /// One button serves both zones. Entering B replaces A's handler, and leaving A hides the
    /// button even though the walker still stands in B.
    /// </summary>
    [Fact]
    public void The_button_serves_the_zone_entered_last_and_leaving_the_other_hides_it()
    {
        using var rt = HeadlessRuntime.Start();
        var p = BuildPoints(rt, "Player");
        MoveTo(rt, p.Walker, -0.5f); // in A
        MoveTo(rt, p.Walker, 0.75f); // in A and B
        p.Button.Click();
        Assert.Equal(new[] { "B" }, p.Calls);

        MoveTo(rt, p.Walker, 2f); // left A, still in B
        Assert.False(p.Button.SceneObject.ActiveSelf);
        // Moving on inside B brings nothing back, because a zone arms the button on entry and not
        // while the visitor stays.
        MoveTo(rt, p.Walker, 2.1f);
        Assert.False(p.Button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pressing_inside_a_zone_runs_it_through_the_fade_and_hides_the_button()
    {
        using var rt = HeadlessRuntime.Start();
        var p = BuildPoints(rt, "Player");
        bool fadedDuringAfter = false;
        // The fade is sampled inside the callback, since it is already off again when the run
        // below ends.
        p.A.OnAfter.Bind(() => fadedDuringAfter = p.F.Game.fadeInOut!.ActiveSelf, "test.After");
        MoveTo(rt, p.Walker, -0.5f);
        p.Button.Click();
        Assert.True(p.F.Game.fadeInOut!.ActiveSelf);
        // Two frames beyond ActionTime leave room for the action to finish and the fade to be
        // hidden.
        rt.Run(ActionPerform.ActionTime + 0.04f, Frame);
        Assert.True(fadedDuringAfter);
        Assert.False(p.F.Game.fadeInOut.ActiveSelf);
        Assert.False(p.Button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_zone_set_to_go_switches_off_one_and_a_half_seconds_after_the_player_leaves_even_if_reentered()
    {
        using var rt = HeadlessRuntime.Start();
        var p = BuildPoints(rt, "Player");
        // Marks the zone to go; without this call it stays, as the next test shows.
        p.A.SetDeactiveBool();
        MoveTo(rt, p.Walker, -0.5f);
        MoveTo(rt, p.Walker, -5f); // leaves: "off" is due 1.5 s later
        rt.Run(0.5f, Frame);
        MoveTo(rt, p.Walker, -0.5f); // back in within the 1.5 s
        Assert.True(p.A.SceneObject.ActiveSelf);
        // The two runs make 1.46 s, and the frames spent in MoveTo supply the rest of the 1.5 s.
        // Coming back neither cancels nor restarts the count.
        rt.Run(0.96f, Frame);
        Assert.False(p.A.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_zone_that_stays_is_not_switched_off_when_the_player_leaves()
    {
        using var rt = HeadlessRuntime.Start();
        var p = BuildPoints(rt, "Player");
        MoveTo(rt, p.Walker, -0.5f);
        MoveTo(rt, p.Walker, -5f);
        // Twice the 1.5 s delay, so a switch-off that was merely late would show as well.
        rt.Run(3f, Frame);
        Assert.True(p.A.SceneObject.ActiveSelf);
        Assert.False(p.Button.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Any tag will do, here a car. Further entries leave the light on; they do not toggle it.
    /// </summary>
    [Fact]
    public void Light_activator_shows_its_light_on_the_first_entry_of_anything()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject? light = null, car = null;
        rt.Build(() =>
        {
            light = new SceneObject("lamp");
            Volume("lamp zone", Vector3.Zero).AddComponent<LightActivator>().toActivate = light;
            car = Walker("Car", new Vector3(-10, 0, 0));
        });
        // The first frame lets the activator start and hide its light, so the entry has something
        // to change.
        rt.Step(Frame);
        Assert.False(light!.ActiveSelf);
        MoveTo(rt, car!, 0f);
        Assert.True(light.ActiveSelf);
        MoveTo(rt, car!, -10f);
        MoveTo(rt, car!, 0f);
        Assert.True(light.ActiveSelf);
    }

    [Fact]
    public void De_activator_hides_its_object_when_anything_enters()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject? wall = null, visitor = null;
        rt.Build(() =>
        {
            wall = new SceneObject("wall");
            Volume("gate", Vector3.Zero).AddComponent<DeActivator>().obj = wall;
            visitor = Walker("Untagged", new Vector3(-10, 0, 0));
        });
        rt.Step(Frame);
        // Unlike the light, the wall is left alone at start and changes only on entry.
        Assert.True(wall!.ActiveSelf);
        MoveTo(rt, visitor!, 0f);
        Assert.False(wall.ActiveSelf);
    }

    [Fact]
    public void Destroyer_removes_whatever_enters_with_its_children()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject? player = null, hat = null, bystander = null;
        rt.Build(() =>
        {
            Volume("pit", Vector3.Zero).AddComponent<DESTROYER>();
            player = Walker("Player", new Vector3(-10, 0, 0));
            hat = new SceneObject("hat", player);
            // Five units away in z, outside the pit's reach of 1, so it shows that only what
            // enters is destroyed.
            bystander = Walker("Untagged", new Vector3(-10, 0, 5));
        });
        rt.Step(Frame);
        MoveTo(rt, player!, 0f);
        Assert.True(player!.IsDestroyed);
        Assert.True(hat!.IsDestroyed);
        Assert.False(bystander!.IsDestroyed);
    }
}
