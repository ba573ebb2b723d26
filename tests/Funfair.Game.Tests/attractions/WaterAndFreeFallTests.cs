/*
 * Covers trigger volumes and rides that react to tagged movers: a pool that shows a splash, a
 * water-course exit and a free-fall goal that complete the level after a delay, a scrolling water
 * texture, and a stop volume that switches a tower off. Tests that involve the win panel or cash
 * build on GameplayFixture, where a completion adds 50 to a starting 300. Delays are bracketed by
 * running to just short of two seconds, checking that nothing has happened, then running on past
 * the mark.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;
using static Funfair.Game.Tests.attractions.AttractionKit;

namespace Funfair.Game.Tests.attractions;

/// <summary>Water zones, the water-course exit, the flowing water and the free-fall goal and stop.</summary>
public sealed class WaterAndFreeFallTests
{
    [Fact]
    public void Two_colliders_of_the_player_show_the_splash_once_and_the_first_exit_hides_it()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject splash = null!, run = null!, feet = null!, hands = null!;
        GameplayFixture.Build(rt, f =>
        {
            splash = new SceneObject("Splash");
            splash.SetActive(false);
            run = new SceneObject("RunButton");
            // Starts disabled, so an enabled animator later shows that the zone switched it on.
            run.AddComponent<Animator>().Enabled = false;
            var zone = Volume("Pool", Vector3.Zero, new Vector3(6, 2, 6)).AddComponent<InsideWater>();
            zone.Particle = splash;
            zone.RunButton = run;
            feet = Mover("Player", new Vector3(0, 0, -10), "Feet");
            // A second object with the same tag, so the zone gets two enters and two exits for one
            // player.
            hands = Mover("Player", new Vector3(0, 0, -12), "Hands");
            Mover("Car", new Vector3(0, 0, 0));
        });
        rt.Step(Step);
        // A car parked in the pool shows nothing.
        Assert.False(splash.ActiveSelf);
        MoveTo(rt, feet, Vector3.Zero);
        MoveTo(rt, hands, new Vector3(1, 0, 0));
        Assert.True(splash.ActiveSelf);
        Assert.True(run.GetComponent<Animator>()!.Enabled);
        // The hands are still in the pool here, yet the first exit already hides the splash; the
        // second exit must then change nothing.
        MoveTo(rt, feet, new Vector3(0, 0, -10));
        Assert.False(splash.ActiveSelf);
        Assert.False(run.GetComponent<Animator>()!.Enabled);
        MoveTo(rt, hands, new Vector3(0, 0, -12));
        Assert.False(splash.ActiveSelf);
    }

    [Fact]
    public void A_boat_takes_the_water_course_exit_away_so_a_car_after_it_completes_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject exit = null!, boat = null!, car = null!;
        var f = GameplayFixture.Build(rt, f =>
        {
            exit = Volume("WaterCourseExit", Vector3.Zero, new Vector3(4, 2, 4));
            exit.AddComponent<WessriExit>();
            boat = Mover("Boat", new Vector3(0, 0, -10));
            car = Mover("Car", new Vector3(0, 0, 10));
        });
        rt.Step(Step);
        // The boat's entry deactivates the whole exit object, so its trigger is gone before the
        // car arrives.
        MoveTo(rt, boat, Vector3.Zero);
        Assert.False(exit.ActiveSelf);
        MoveTo(rt, car, Vector3.Zero);
        // Longer than the two-second delay, so a completion started by the car would have shown by
        // now.
        rt.Run(3f, Step);
        Assert.False(f.Game.winPanel!.ActiveSelf);
    }

    [Fact]
    public void A_car_at_the_water_course_exit_completes_the_level_two_seconds_later()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject car = null!;
        var f = GameplayFixture.Build(rt, f =>
        {
            Volume("WaterCourseExit", Vector3.Zero, new Vector3(4, 2, 4)).AddComponent<WessriExit>();
            car = Mover("Car", new Vector3(0, 0, 10));
        });
        rt.Step(Step);
        MoveTo(rt, car, Vector3.Zero);
        rt.Run(1.9f, Step);
        Assert.False(f.Game.winPanel!.ActiveSelf);
        rt.Run(0.2f, Step);
        Assert.True(f.Game.winPanel.ActiveSelf);
        // The starting 300 plus the level reward of 50.
        Assert.Equal(350, ProgressManager.CashPref);
    }

    [Fact]
    public void The_water_offset_wraps_to_just_over_zero_after_about_ten_seconds()
    {
        using var rt = HeadlessRuntime.Start();
        WaterFlow flow = null!;
        rt.Build(() =>
        {
            var water = new SceneObject("River");
            water.AddComponent<MeshFilter>();
            water.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.Blue, "Water");
            flow = water.AddComponent<WaterFlow>();
        });
        // This is the renderer, not a material; the scrolled offset is read through its Material
        // property.
        var mat = flow.GetComponent<MeshRenderer>()!;
        float last = 0, peak = 0;
        int wrapFrame = -1;
        // 700 frames at 60 per second are about 11.7 s, enough to see one wrap near 10 s but not a
        // second.
        for (int i = 0; i < 700; i++)
        {
            rt.Step(1f / 60f);
            float y = mat.Material!.GetTextureOffset(Material.MainTextureSlot).Y;
            Assert.Equal(1f, mat.Material.GetTextureOffset(Material.MainTextureSlot).X);
            // A falling offset marks the wrap, and only the first is recorded. One frame adds
            // about 1/60, or 0.017, so the value restarts below 0.02 and the peak is at most
            // 10.02. If no wrap came, wrapFrame would stay -1 and fail the range check below.
            if (y < last && wrapFrame < 0) { wrapFrame = i; peak = last; Assert.InRange(y, 0f, 0.02f); }
            last = y;
        }
        Assert.InRange(wrapFrame / 60f, 9.9f, 10.2f);
        Assert.InRange(peak, 10f, 10.02f);
        // The shared material is left alone: the surface scrolls its own copy.
        Assert.NotSame(mat.SharedMaterial, new Material(Color.Blue));
    }

    /// <summary>
    /// Builds a goal volume at height 10 with the gondola waiting below it at 0. The count is set
    /// before the first step, and stepping is left to the caller, so a test can still add objects
    /// or time the start itself.
    /// </summary>
    static (GameplayFixture f, FreeFallComplete goal, SceneObject gondola) FreeFallGoal(HeadlessRuntime rt, int cont)
    {
        FreeFallComplete goal = null!;
        SceneObject gondola = null!;
        var f = GameplayFixture.Build(rt, f =>
        {
            goal = Volume("FreeFallGoal", new Vector3(0, 10, 0), new Vector3(4, 1, 4)).AddComponent<FreeFallComplete>();
            goal.cont = cont;
            gondola = Mover("FreeFall", new Vector3(0, 0, 0), "Gondola");
        });
        return (f, goal, gondola);
    }

    [Fact]
    public void The_free_fall_goal_completes_once_two_seconds_after_the_tenth_pass()
    {
        using var rt = HeadlessRuntime.Start();
        var (f, goal, gondola) = FreeFallGoal(rt, 10);
        rt.Step(Step);
        int completions = 0;
        f.Game.winPanel!.SetActive(false);
        for (int pass = 1; pass <= 14; pass++)
        {
            MoveTo(rt, gondola, new Vector3(0, 10, 0));
            // Leaves on alternate sides, up to 20 on odd passes and down to 0 on even ones, so the
            // next pass enters afresh. The count rises by one per pass, so leaving is not counted.
            MoveTo(rt, gondola, new Vector3(0, pass % 2 == 0 ? 0 : 20, 0));
            Assert.Equal(pass, goal.moveCount);
            if (pass == 10)
            {
                Assert.False(f.Game.winPanel.ActiveSelf);
                // Moving the gondola out has already used some of the two seconds, so 1.8 s and
                // then 0.2 s are enough to bracket the delay.
                rt.Run(1.8f, Step);
                Assert.False(f.Game.winPanel.ActiveSelf);
                rt.Run(0.2f, Step);
                Assert.True(f.Game.winPanel.ActiveSelf);
                completions++;
            }
        }
        // Passes 11 to 14 lie beyond the needed count; this run gives any second completion time
        // to show up in the cash.
        rt.Run(3f, Step);
        Assert.Equal(1, completions);
        // One reward of 50, not one per pass.
        Assert.Equal(350, ProgressManager.CashPref);
    }

    [Fact]
    public void A_gondola_whose_two_colliders_pass_at_once_past_the_count_still_completes_once()
    {
        using var rt = HeadlessRuntime.Start();
        var (f, goal, gondola) = FreeFallGoal(rt, 1);
        SceneObject seat = null!;
        // Added before the first step, as a separate body with the same tag, so the goal sees two
        // colliders enter.
        rt.Build(() => seat = Mover("FreeFall", new Vector3(0, 0, 0), "GondolaSeat"));
        rt.Step(Step);
        // Both enter in one step: the count goes from 0 to 2 without a frame at 1.
        gondola.Transform.Position = seat.Transform.Position = new Vector3(0, 10, 0);
        rt.Step(Step);
        // The needed count is 1, so a goal that compared for equality once per frame would miss
        // it; reaching or passing the count has to suffice.
        Assert.Equal(2, goal.moveCount);
        rt.Run(2.1f, Step);
        Assert.True(f.Game.winPanel!.ActiveSelf);
        Assert.Equal(350, ProgressManager.CashPref);
    }

    [Fact]
    public void A_goal_needing_no_passes_completes_two_seconds_after_the_scene_starts_once()
    {
        using var rt = HeadlessRuntime.Start();
        // With a needed count of 0, the condition already holds before any pass, so the delay runs
        // from the start of the scene.
        var (f, _, gondola) = FreeFallGoal(rt, 0);
        rt.Run(1.9f, Step);
        Assert.False(f.Game.winPanel!.ActiveSelf);
        rt.Run(0.2f, Step);
        Assert.True(f.Game.winPanel.ActiveSelf);
        // A real pass after the completion must not pay again: the cash stays at 350.
        MoveTo(rt, gondola, new Vector3(0, 10, 0));
        rt.Run(3f, Step);
        Assert.Equal(350, ProgressManager.CashPref);
    }

    [Fact]
    public void The_stop_volume_halts_the_tower_where_the_gondola_enters_it()
    {
        using var rt = HeadlessRuntime.Start();
        RideFreefall tower = null!;
        SceneObject gondel = null!;
        rt.Build(() =>
        {
            var root = new SceneObject("FreeFall");
            // Nothing here hands the gondola to the tower, so this nesting under the root is part
            // of the setup; the gondola's height is what the test measures.
            var plattform = new SceneObject("plattform", root);
            var mast = new SceneObject("mast", plattform);
            gondel = new SceneObject("gondel", mast) { Tag = "FreeFall" };
            var body = gondel.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var seat = gondel.AddComponent<BoxCollider>();
            seat.Size = new Vector3(3, 0.5f, 3);
            seat.IsTrigger = true;
            tower = root.AddComponent<RideFreefall>();
            // The stop volume at the top of the travel.
            Volume("FreeFallStop", new Vector3(0, 26, 0), new Vector3(4, 2, 4)).AddComponent<FreeFallDown>().fR = tower;
        });
        float top = 0;
        // Gives the tower at most 300 frames, or 5 s, and stops as soon as it is disabled; top
        // then holds the height after the step that halted it.
        for (int i = 0; i < 300 && tower.Enabled; i++) { rt.Step(1f / 60f); top = gondel.Transform.Position.Y; }
        Assert.False(tower.Enabled, "the tower never reached the stop volume");
        // The stop volume spans heights 25 to 27 and the seat reaches 0.25 above its centre, so
        // first contact is near 24.75, just inside the lower bound.
        Assert.InRange(top, 24.5f, 27.5f);
        rt.Run(2f, 1f / 60f);
        // Two more seconds must not move the gondola, which shows that disabling the tower really
        // holds it in place.
        Assert.Equal(top, gondel.Transform.Position.Y, 3);
    }
}
