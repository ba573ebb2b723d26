/*
 * Builds a flume and a coaster in a headless runtime and checks how the ride components drive the
 * clip players of their cars. Flume and Coaster make the scene through Cars, which hands out clips
 * of known length, and return the ride with its players in car order. The tests then step the
 * runtime frame by frame and read the playing clip, its time and the car's position. The test
 * clips move a car one metre a second, so its x also tells how far a clip has run.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Game.Tests.rides;

public class TrackRideTests
{
    const float Dt = 1f / 60f;

    /// <summary>A clip that slides its car along x for <paramref name="length"/> seconds and plays once.</summary>
    static AnimationClip Clip(string name, float length) =>
        new AnimationClip(name).KeyPosition("", 0f, Vector3.Zero).KeyPosition("", length, new Vector3(length, 0f, 0f));

    /// <summary>
    /// A track ride's root with its cars, each holding its lead-in (car n lasts n · 0.25 s), the loop
    /// (1 s, playing once) and a clip of its own for outside use.
    /// </summary>
    static ClipPlayer[] Cars(SceneObject root, string carPrefix, int count, Func<int, string?> leadIn, string loop)
    {
        var players = new ClipPlayer[count];
        // Cars count from 1 in their names but from 0 in the array, so car n is players[n - 1].
        for (int n = 1; n <= count; n++)
        {
            var p = new SceneObject(carPrefix + n, root).AddComponent<ClipPlayer>();
            p.AddClip(Clip("parked", 2f));
            // A null lead-in leaves the clip out, as for boat 6 of the flume; car 3 of the coaster
            // gets one of 0.25 · 3 = 0.75 s.
            if (leadIn(n) is { } lead) p.AddClip(Clip(lead, 0.25f * n));
            p.AddClip(Clip(loop, 1f));
            // Boat 1 already owns an "init1" of 0.25 s as its lead-in, so the name is not added
            // twice. For the other cars it is a foreign clip of 3 s.
            if (leadIn(n) != "init1") p.AddClip(Clip("init1", 3f));
            players[n - 1] = p;
        }
        return players;
    }

    static (RideWasserbahn, ClipPlayer[]) Flume(HeadlessRuntime rt)
    {
        RideWasserbahn ride = null!;
        ClipPlayer[] boats = null!;
        rt.Build(() =>
        {
            var root = new SceneObject("Wasserbahn");
            boats = Cars(root, "wasserbahn_boot", 6, n => n <= 5 ? $"init{n}" : null, "fahren");
            // Added last, so that the boats and their clips are in place whenever the ride looks
            // for them.
            ride = root.AddComponent<RideWasserbahn>();
        });
        return (ride, boats);
    }

    static (RideWildeMaus, ClipPlayer[]) Coaster(HeadlessRuntime rt)
    {
        RideWildeMaus ride = null!;
        ClipPlayer[] cars = null!;
        rt.Build(() =>
        {
            var root = new SceneObject("WildeMaus");
            // The prefix has to match the names the ride searches for; its error for a missing car
            // quotes "wilde_maus_wagen4".
            cars = Cars(root, "wilde_maus_wagen", 7, n => $"fahren_init{n}", "fahren_loop");
            ride = root.AddComponent<RideWildeMaus>();
        });
        return (ride, cars);
    }

    [Fact]
    public void The_cars_are_found_in_number_order_and_start_on_their_lead_ins()
    {
        using var rt = HeadlessRuntime.Start();
        var (flume, boats) = Flume(rt);
        var (coaster, cars) = Coaster(rt);
        Assert.Equal(
            boats,
            new[] { flume.boot_01_anim, flume.boot_02_anim, flume.boot_03_anim, flume.boot_04_anim, flume.boot_05_anim, flume.boot_06_anim });
        Assert.Equal(
            boats.Select(b => b.SceneObject),
            new[] { flume.boot_01, flume.boot_02, flume.boot_03, flume.boot_04, flume.boot_05, flume.boot_06 });
        Assert.Equal(
            cars,
            new[] { coaster.wagen_01_anim, coaster.wagen_02_anim, coaster.wagen_03_anim, coaster.wagen_04_anim, coaster.wagen_05_anim, coaster.wagen_06_anim, coaster.wagen_07_anim });
        Assert.Same(cars[6].SceneObject, coaster.wagen_07);

        rt.Step(Dt);
        for (int n = 1; n <= 5; n++) Assert.True(boats[n - 1].IsPlaying($"init{n}"), $"boat {n} is on {boats[n - 1].CurrentClip}");
        // Boat 6 has no lead-in and goes straight to the loop.
        Assert.True(boats[5].IsPlaying("fahren"));
        for (int n = 1; n <= 7; n++) Assert.True(cars[n - 1].IsPlaying($"fahren_init{n}"), $"car {n} is on {cars[n - 1].CurrentClip}");
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void Each_car_takes_the_loop_on_the_very_frame_after_a_clip_ends_and_restarts_it_whenever_it_ends()
    {
        using var rt = HeadlessRuntime.Start();
        var (_, cars) = Coaster(rt);
        rt.Step(Dt);
        var car = cars[2]; // a 0.75 s lead-in
        while (car.IsPlaying("fahren_init3")) rt.Step(Dt);
        // Between the end of a clip and the start of the loop lies one frame in which nothing
        // plays and the car holds its end pose, here x = 0.75.
        Assert.False(car.IsPlaying());
        Assert.Equal(0.75f, car.Transform.LocalPosition.X, 3);

        rt.Step(Dt);
        Assert.True(car.IsPlaying("fahren_loop"));
        // Exactly 0 means the loop began on this frame and has not advanced yet; one frame further
        // it would read about 0.017.
        Assert.Equal(0f, car.Time);

        // The loop plays once; it ends and comes back after one frame at the end pose, every time.
        for (int round = 0; round < 3; round++)
        {
            while (car.IsPlaying("fahren_loop")) rt.Step(Dt);
            Assert.Equal(1f, car.Transform.LocalPosition.X, 3);
            rt.Step(Dt);
            Assert.True(car.IsPlaying("fahren_loop"));
            Assert.Equal(0f, car.Transform.LocalPosition.X, 3);
        }
        // The others keep their own stagger: car 7's lead-in lasts 1.75 s.
        Assert.True(cars[6].IsPlaying("fahren_loop"));
    }

    [Fact]
    public void A_clip_started_from_outside_gives_way_to_the_loop_unless_it_is_the_cars_own()
    {
        using var rt = HeadlessRuntime.Start();
        var (_, boats) = Flume(rt);
        WasseRridecontrol second = null!, first = null!;
        rt.Build(() =>
        {
            second = boats[1].SceneObject.AddComponent<WasseRridecontrol>();
            first = boats[0].SceneObject.AddComponent<WasseRridecontrol>();
        });
        rt.Step(Dt);
        Assert.Same(boats[1], second.anim);

        // "init1" is boat 1's own lead-in but foreign to boat 2; "parked" is foreign to boat 6.
        second.PlayAnim();
        first.PlayAnim();
        boats[5].Play("parked");
        rt.Step(Dt);
        Assert.True(boats[1].IsPlaying("fahren"));
        // Only two frames, about 0.03 s, have passed, so boat 1's 0.25 s lead-in is still under
        // way and the ride has left it alone.
        Assert.True(boats[0].IsPlaying("init1"));
        Assert.True(boats[5].IsPlaying("fahren"));
        // Boat 5 was not touched and shows that switching its neighbours leaves its own lead-in
        // running.
        Assert.True(boats[4].IsPlaying("init5"));
    }

    [Fact]
    public void PlayAnim_restarts_init1_from_its_start_and_Roller_plays_the_coaster_lead_in()
    {
        using var rt = HeadlessRuntime.Start();
        ClipPlayer player = null!;
        WasseRridecontrol control = null!;
        rt.Build(() =>
        {
            var boat = new SceneObject("PlayerBoat");
            player = boat.AddComponent<ClipPlayer>();
            player.AddClip(Clip("init1", 3f));
            player.AddClip(Clip("fahren_init1", 3f));
            // Keeps a clip from starting by itself, so that whatever plays was started by the
            // control.
            player.PlayAutomatically = false;
            control = boat.AddComponent<WasseRridecontrol>();
        });
        rt.Step(Dt);
        control.PlayAnim();
        rt.Run(1f, Dt);
        Assert.True(player.Time > 0.9f);

        control.PlayAnim();
        Assert.True(player.IsPlaying("init1"));
        // The clip was already playing at about 1 s, so a time of 0 proves a restart and not a
        // request ignored because the clip was running.
        Assert.Equal(0f, player.Time);
        rt.Step(Dt);
        Assert.Equal(0f, player.Transform.LocalPosition.X, 4);

        control.Roller();
        Assert.True(player.IsPlaying("fahren_init1"));
    }

    [Theory]
    [InlineData(false, "wilde_maus_wagen4")]
    [InlineData(true, "ClipPlayer")]
    public void A_coaster_missing_a_car_or_its_player_is_reported_once_and_switched_off(bool carWithoutPlayer, string named)
    {
        using var rt = HeadlessRuntime.Start();
        RideWildeMaus ride = null!;
        rt.Build(() =>
        {
            var root = new SceneObject("WildeMaus");
            for (int n = 1; n <= 7; n++)
            {
                // One case leaves car 4 out, the other creates it without a player. The ride then
                // fails at a different point, and the error names the car or the component
                // accordingly.
                if (n == 4 && !carWithoutPlayer) continue;
                var car = new SceneObject($"wilde_maus_wagen{n}", root);
                if (n != 4) car.AddComponent<ClipPlayer>().AddClip(Clip($"fahren_init{n}", 1f));
            }
            ride = root.AddComponent<RideWildeMaus>();
        });
        // Half a second is 30 frames, which gives a ride that stayed on the chance to report
        // again; the single error below rests on that.
        rt.Run(0.5f, Dt);
        Assert.False(ride.Enabled);
        var error = Assert.Single(rt.Errors);
        Assert.Contains("RideWildeMaus", error.Text);
        Assert.Contains(named, error.Text);
    }

    [Fact]
    public void The_track_rides_allocate_nothing_per_frame()
    {
        using var rt = HeadlessRuntime.Start();
        Flume(rt);
        Coaster(rt);
        // The longest lead-in is car 7's 1.75 s, so after 2 s the cars have reached their loops
        // and start-up costs stay out of the measurement.
        rt.Run(2f, Dt);
        Assert.Equal(0, rt.AllocatedPerFrame(frames: 120));
    }
}
