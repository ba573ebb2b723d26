/*
 * Steps the rides through a headless runtime and checks the poses and public fields they leave
 * behind. A test starts a runtime, spawns rides from the RideModels table, advances frames by Step
 * or Run, then compares parts or fields with values worked out from speeds and times. Several
 * tests change GameTime.TimeScale or seed GameRandom, and where they do so relative to spawning
 * and stepping decides what they prove. State and Poses take the snapshots that the pause test
 * compares.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using static Funfair.Game.Tests.rides.RideModels;

namespace Funfair.Game.Tests.rides;

public class RideMotionTests
{
    /// <summary>
    /// The expected values in the table of poses hold for this step; 60 steps make one second.
    /// </summary>
    const float Dt = 1f / 60f;

    // What each ride has written to one part after a number of 1/60 s frames. The eight rides that step once
    // more when they start have advanced by one frame more than the others (31 steps after 30 frames).
    // Sines are written from the phase before it advances, so n steps show the phase of n − 1.
    [Theory]
    // the first frame: two steps for the eight, one for the rest
    [InlineData(typeof(RideBreakdancer), "plattform_typ_01a/teller_null/teller", 1, 0f, 2f, 0f)]
    [InlineData(typeof(RideBooster), "plattform_typ_01b/teller_null/teller", 1, 0f, 2f, 0f)]
    [InlineData(typeof(RideAutoscooter), "wagen_center", 1, 0f, 0.416667f, 0f)]
    [InlineData(typeof(RideDampfkarussell), "drehteller", 1, 0f, 0.5f, 0f)]
    [InlineData(typeof(RideFlyingCircus), "plattform/staender/arm1", 1, 0f, 0f, 0.666667f)]
    [InlineData(typeof(RideFreefall), "plattform/mast/gondel", 1, 0f, 14.234989f, 0f, true)]
    [InlineData(typeof(RideSchiffschaukel), "plattform/staender/gondel_arm", 1, 0f, 0f, 0f)]
    [InlineData(typeof(RideFrisbee), "unterbau/plattform/staender/arm/gondel", 1, 0f, 2.666667f, 0f)]
    [InlineData(typeof(RideRiesenrad), "plattform/staender/rad_main", 1, 0f, 0f, 0.416667f)]
    [InlineData(typeof(RideCondor), "plattform_typ_02a/mast/hubwerk/arm_halter", 1, 0f, 0.833333f, 0f)]
    [InlineData(typeof(RideFlyaway), "plattform/arm/teller", 1, 0f, 1.666667f, 0f)]
    [InlineData(typeof(RideTakeoff), "plattform/arm/teller", 1, 0f, 2.666667f, 0f)]
    [InlineData(typeof(RideTopscan), "arm1/arm2_null/arm2/drehkreuz_null/drehkreuz", 1, 0f, 3f, 0f)]
    [InlineData(typeof(RideTopspin), "rotationsarm_achse", 1, -1f, 0f, 0f)]
    [InlineData(typeof(RideOctopus), "dreharm/arm1/kreuzcenter", 1, 0f, -6f, 0f)]
    // half a second on: axes, senses, speeds, amplitudes and offsets
    [InlineData(typeof(RideBreakdancer), "plattform_typ_01a/teller_null/teller/kreuz_03", 30, 0f, -108.5f, 0f)]
    [InlineData(typeof(RideBooster), "plattform_typ_01b/teller_null/teller/kreuz4", 30, 0f, -108.5f, 0f)]
    [InlineData(typeof(RideAutoscooter), "wagen_center", 30, 0f, 12.5f, 0f)]
    [InlineData(typeof(RideDampfkarussell), "drehteller", 30, 0f, 15f, 0f)]
    [InlineData(typeof(RideFlyingCircus), "plattform/staender/arm1", 30, 0f, 0f, 20f)]
    [InlineData(typeof(RideFlyingCircus), "plattform/staender/arm1/arm2", 30, 0f, 0f, -40f)]
    [InlineData(typeof(RideFlyingCircus), "plattform/staender/arm1/arm2/gondel", 30, 0f, 55f, 0f)]
    [InlineData(typeof(RideFreefall), "plattform/mast/gondel", 30, 0f, 20.759900f, 0f, true)]
    [InlineData(typeof(RideSchiffschaukel), "plattform/staender/gondel_arm", 30, 0f, 0f, 37.178660f)]
    [InlineData(typeof(RideFrisbee), "unterbau/plattform/staender/arm", 30, 0f, 0f, 43.148298f)]
    [InlineData(typeof(RideFrisbee), "unterbau/plattform/staender/arm/gondel", 30, 0f, 41.333333f, 0f)]
    [InlineData(typeof(RideRiesenrad), "plattform/staender/rad_main", 30, 0f, 0f, 12.5f)]
    [InlineData(typeof(RideRiesenrad), "plattform/staender/rad_main/rad_arm_07/gondel_color1", 30, 0f, 0f, -12.5f)]
    [InlineData(typeof(RideCondor), "plattform_typ_02a/mast/hubwerk", 30, 0f, 3.45f, -1.758529f, true)]
    [InlineData(typeof(RideCondor), "plattform_typ_02a/mast/hubwerk/arm_halter", 30, 0f, 25f, 0f)]
    [InlineData(typeof(RideCondor), "plattform_typ_02a/mast/hubwerk/arm_halter/arm3/ring", 30, 0f, -60f, 0f)]
    [InlineData(typeof(RideFlyaway), "plattform/arm/teller", 30, 0f, 50f, 0f)]
    [InlineData(typeof(RideFlyaway), "plattform/arm/teller/teller_arm_18/gondel", 30, 0f, 10f, 0f)]
    [InlineData(typeof(RideTakeoff), "plattform/arm", 30, 6.59f, 0f, 0f)]
    [InlineData(typeof(RideTakeoff), "plattform/arm/teller", 30, 0f, 41.333333f, 0f)]
    [InlineData(typeof(RideTakeoff), "plattform/arm/teller/gondel1", 30, 0f, 77.5f, 0f)]
    [InlineData(typeof(RideTakeoff), "plattform/arm/teller/gondel2", 30, 0f, -77.5f, 0f)]
    [InlineData(typeof(RideTakeoff), "plattform/arm/teller/gondel3", 30, 0f, 77.5f, 0f)]
    [InlineData(typeof(RideTopscan), "arm1/arm2_null/arm2", 30, 0f, 25.833333f, 0f)]
    [InlineData(typeof(RideTopscan), "arm1/arm2_null/arm2/drehkreuz_null/drehkreuz", 30, 0f, 46.5f, 0f)]
    [InlineData(typeof(RideTopscan), "arm1/arm2_null/arm2/drehkreuz_null/drehkreuz/gondel1", 30, 0f, 0f, 50.488259f)]
    [InlineData(typeof(RideTopscan), "arm1/arm2_null/arm2/drehkreuz_null/drehkreuz/gondel2", 30, 0f, 60f, -57.967066f)]
    [InlineData(typeof(RideTopspin), "rotationsarm_achse", 30, -30f, 0f, 0f)]
    [InlineData(typeof(RideTopspin), "rotationsarm_achse/gondel", 30, 56.931246f, 0f, 0f)]
    [InlineData(typeof(RideOctopus), "dreharm", 30, 0f, 33.583333f, 0f)]
    [InlineData(typeof(RideOctopus), "dreharm/arm1", 30, 0f, 0f, 20.256181f)]
    [InlineData(typeof(RideOctopus), "dreharm/arm2", 30, 0f, 90f, 1.743819f)]
    [InlineData(typeof(RideOctopus), "dreharm/arm3", 30, 0f, 180f, 20.256181f)]
    [InlineData(typeof(RideOctopus), "dreharm/arm4", 30, 0f, 270f, 1.743819f)]
    [InlineData(typeof(RideOctopus), "dreharm/arm2/kreuzcenter", 30, 0f, -93f, 0f)]
    public void Each_ride_writes_its_parts_as_modelled(Type ride, string part, int frames, float x, float y, float z, bool position = false)
    {
        // Two rows of a part give its speed. The breakdancer's teller shows 2° after one frame, so
        // 1° a step, and its kreuz_03 shows 31 · −3.5° = −108.5° after 30 frames. The big wheel
        // takes no extra step: 30 · 0.416667° = 12.5°, with its gondola at −12.5° to cancel the
        // wheel.
        using var rt = HeadlessRuntime.Start();
        var b = Spawn(rt, ride);
        for (int i = 0; i < frames; i++) rt.Step(Dt);

        var t = Part(b, part);
        // For rows flagged as position the triple is a local position, not Euler angles; these are
        // the lifted parts of the freefall and the condor.
        if (position)
            Assert.True(Vector3.Distance(new Vector3(x, y, z), t.LocalPosition) < 1e-4f, $"at {t.LocalPosition}");
        else
            AssertRotation(new Vector3(x, y, z), t.LocalRotation);
    }

    [Fact]
    public void The_condor_waits_five_seconds_then_rises_for_about_seventeen_and_waits_at_the_top()
    {
        using var rt = HeadlessRuntime.Start();
        var condor = Spawn<RideCondor>(rt);
        var lift = Part(condor, "plattform_typ_02a/mast/hubwerk");

        int frames = 0;
        // The height stays at exactly its start value until the rise first changes it, so plain
        // float equality finds the first moving frame.
        while (condor.hubwerk_ypos == 3.45f) { rt.Step(Dt); frames++; }
        // 300 frames of waiting; the rise shows on the frame after the wait ends.
        Assert.InRange(frames, 300, 302);
        // The modes run 0 waiting below, 1 rising, 2 waiting at the top, 3 coming down, then back
        // to 0.
        Assert.Equal(1, condor.hubwerk_mode);
        // The wait's timer is left standing through the rise; only the wait at the top starts it again.
        Assert.True(condor.hubwerk_timer >= 5f - 1e-4f);

        int rising = 0;
        while (condor.hubwerk_mode == 1) { rt.Step(Dt); rising++; }
        // The way is 37.6 − 3.45 = 34.15 units at 2 units a second, about 17.08 s. One rising
        // frame was already spent in the loop above, and the range leaves room for it.
        Assert.InRange(rising / 60f, 17.05f, 17.12f);
        // The end is tested after moving and the height is not clamped, so the lift may stop up to
        // one step, 2/60 ≈ 0.033 units, past 37.6.
        Assert.InRange(condor.hubwerk_ypos, 37.6f, 37.6f + 2f * Dt + 1e-4f);
        Assert.Equal(new Vector3(0f, condor.hubwerk_ypos, -1.758529f), lift.LocalPosition);

        // It holds at the top for the wait, then comes down at the same rate.
        float top = condor.hubwerk_ypos;
        // 4.9 s stays inside the five-second wait; the 0.2 s that follow cross its end, so the
        // descent has begun by the next check.
        rt.Run(4.9f, Dt);
        Assert.Equal(top, condor.hubwerk_ypos);
        rt.Run(0.2f, Dt);
        Assert.Equal(3, condor.hubwerk_mode);
        Assert.True(condor.hubwerk_ypos < top);
        while (condor.hubwerk_mode == 3) rt.Step(Dt);
        // The same overshoot holds at the bottom: the lift may end one step below its start
        // height, and it keeps that value.
        Assert.InRange(condor.hubwerk_ypos, 3.45f - 2f * Dt - 1e-4f, 3.45f);
        Assert.Equal(0, condor.hubwerk_mode);
    }

    [Fact]
    public void A_long_frame_carries_the_lift_past_its_end_and_writes_it_there()
    {
        using var rt = HeadlessRuntime.Start();
        var condor = Spawn<RideCondor>(rt);
        var lift = Part(condor, "plattform_typ_02a/mast/hubwerk");
        while (condor.hubwerk_mode == 0 || condor.hubwerk_ypos < 36.8f) rt.Step(Dt);
        // The lift is now at 36.8 or less than one step above it, still short of the end at 37.6.
        // Two more units therefore carry it beyond 38, far past what a normal frame could
        // overshoot.
        float before = condor.hubwerk_ypos;

        // The host caps a frame at a quarter second; a fast clock makes that one second of game time.
        GameTime.TimeScale = 4f;
        rt.Step(0.25f);
        Assert.Equal(1f, GameTime.FrameTime);
        Assert.Equal(before + 2f, condor.hubwerk_ypos, 4);
        Assert.True(condor.hubwerk_ypos > 38f);
        Assert.Equal(2, condor.hubwerk_mode);
        Assert.Equal(condor.hubwerk_ypos, lift.LocalPosition.Y);
        // The turners moved by their full speed in the same step.
        float arm = condor.arm_rot;
        rt.Step(0.25f);
        // 50° a second for one second of game time; the modulo matches the wrap of the angle if
        // this step passes 360°.
        Assert.Equal((arm + 50f) % 360f, condor.arm_rot, 3);
    }

    [Fact]
    public void The_flyaway_gondolas_tilt_against_the_arm_with_a_fixed_yaw_while_it_rises()
    {
        using var rt = HeadlessRuntime.Start();
        var fly = Spawn<RideFlyaway>(rt);
        var arm = Part(fly, "plattform/arm");
        // Just past the wait at the bottom, so the arm has started to rise but has most of its way
        // ahead.
        rt.Run(5.1f, Dt);
        Assert.Equal(1, fly.arm_mode);

        int checks = 0;
        while (fly.arm_mode == 1)
        {
            rt.Step(Dt);
            // The frame that completes the rise has already changed the mode, so it is left out;
            // the checks cover frames that end with the arm still rising.
            if (fly.arm_mode != 1) break;
            AssertRotation(new Vector3(fly.arm_rot, 0f, 0f), arm.LocalRotation);
            // The first, a middle and the last of the 18 gondolas stand for the row. Their tilt is
            // the arm's angle negated, which cancels it, while the yaw stays at 10°.
            foreach (var n in new[] { 1, 9, 18 })
                AssertRotation(new Vector3(-fly.arm_rot, 10f, 0f), Part(fly, $"plattform/arm/teller/teller_arm_{n:00}/gondel").LocalRotation);
            checks++;
        }
        // 75° at 6°/s
        Assert.InRange(checks, 740, 752);
        Assert.True(fly.arm_rot >= 75f);
    }

    [Fact]
    public void The_topspin_first_burst_starts_at_once_and_turns_the_arm_backwards()
    {
        using var rt = HeadlessRuntime.Start();
        var spin = Spawn<RideTopspin>(rt);
        rt.Step(Dt);
        Assert.Equal(1, spin.arm_mode);
        Assert.False(spin.arm_direction);
        // The burst length is drawn from 16 to 32 s; the lower bound allows two frames to have
        // been counted off already.
        Assert.InRange(spin.arm_timer, 16f - 2 * Dt, 32f);

        // The burst runs its length, then a rest of 2 to 5 s, then the next burst turns forwards.
        float burst = spin.arm_timer;
        // Stopping 0.1 s early keeps the arm inside the burst, so its angle can be compared with
        // the elapsed time before the rest begins.
        rt.Run(burst - 0.1f, Dt);
        Assert.Equal(1, spin.arm_mode);
        // The arm turns at −60° a second and its angle is not wrapped. For a burst of 20 s it must
        // lie between −1200° and −1188°.
        Assert.InRange(spin.arm_rot, -60f * burst, -60f * (burst - 0.2f));
        while (spin.arm_mode == 1) rt.Step(Dt);
        // The same timer now holds the length of the rest.
        Assert.InRange(spin.arm_timer, 2f, 5f);
        float rested = spin.arm_rot;
        // 1.9 s is less than the shortest rest of 2 s, so the arm must still stand exactly where
        // the burst left it.
        rt.Run(1.9f, Dt);
        Assert.Equal(rested, spin.arm_rot);
        while (spin.arm_mode == 0) rt.Step(Dt);
        Assert.True(spin.arm_direction);
        rt.Run(1f, Dt);
        // One second at 60° a second gives about 60°; 55° leaves a margin for the frames at either
        // end.
        Assert.True(spin.arm_rot > rested + 55f);
    }

    [Fact]
    public void The_topspin_waits_for_a_first_frame_with_time_before_its_first_burst()
    {
        using var rt = HeadlessRuntime.Start();
        // The clock is stopped before the ride is spawned, so its start and its first frames see
        // no game time at all.
        GameTime.TimeScale = 0f;
        var spin = Spawn<RideTopspin>(rt);
        rt.Run(0.5f, Dt);
        Assert.Equal(0, spin.arm_mode);
        // The direction starts as true and is flipped when a burst begins. That is why the first
        // burst runs backwards, and why a flip during the paused frames would show here.
        Assert.True(spin.arm_direction);
        GameTime.TimeScale = 1f;
        rt.Step(Dt);
        Assert.Equal(1, spin.arm_mode);
        Assert.False(spin.arm_direction);
    }

    [Fact]
    public void The_octopus_crosses_share_one_angle_and_its_arms_move_in_opposite_pairs()
    {
        using var rt = HeadlessRuntime.Start();
        var octopus = Spawn<RideOctopus>(rt);
        // 400 frames are 6.7 s; at −3° a frame the crosses turn through 1200°, so the comparison
        // also covers three wraps of the shared angle.
        for (int i = 0; i < 400; i++)
        {
            rt.Step(Dt);
            var cross = new Vector3(0f, octopus.kreuz_rot, 0f);
            for (int a = 1; a <= 4; a++) AssertRotation(cross, Part(octopus, $"dreharm/arm{a}/kreuzcenter").LocalRotation);
            // The arm swings between 0° and 22°. Neighbouring arms mirror each other within that
            // span: after 30 frames arm1 stands at 20.256° and arm2 at 1.744°, which add up to
            // 22°.
            Assert.InRange(octopus.arm_rot, 0f, 22f);
            Assert.InRange(octopus.kreuz_rot, -360f, 0f);
        }
    }

    [Fact]
    public void Big_wheel_gondolas_keep_their_modelled_world_attitude_all_the_way_round()
    {
        using var rt = HeadlessRuntime.Start();
        // Arms fanned round the hub, each gondola rolled back to hang level, one with a tilt of its own.
        var wheel = Spawn<RideRiesenrad>(rt, shape: root =>
        {
            // A yaw on the root makes world and local attitudes differ, so a gondola levelled in
            // the wrong space would be caught.
            root.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
            for (int i = 1; i <= 24; i++)
            {
                var arm = root.Transform.Find($"plattform/staender/rad_main/rad_arm_{i:00}")!;
                arm.LocalEulerAngles = new Vector3(0f, 0f, 15f * (i - 1));
                // Cancelling the arm's angle leaves the gondola level. For i = 5 the arm stands at
                // 60° and the gondola at −60 + 8 = −52°, which keeps a tilt of 8° that the ride
                // must preserve too.
                arm.Find("gondel_color1")!.LocalEulerAngles = new Vector3(0f, 0f, -15f * (i - 1) + (i == 5 ? 8f : 0f));
            }
        });
        var gondolas = Enumerable.Range(1, 24).Select(i => Part(wheel, $"plattform/staender/rad_main/rad_arm_{i:00}/gondel_color1")).ToArray();
        // ToArray fixes the world rotations now, before any frame runs; a lazy query would read
        // the turned gondolas later and compare them with themselves.
        var modelled = gondolas.Select(g => g.Rotation).ToArray();

        rt.Run(7.3f, Dt);
        // 7.3 s at 25° a second is 182.5°, about half a turn, where a gondola that is not held
        // level would hang upside down.
        Assert.InRange(wheel.rad_rotation, 170f, 190f);
        for (int i = 0; i < 24; i++) AssertRotation(Maths.ToEuler(modelled[i]), gondolas[i].Rotation, 1e-3f);
        // The wheel itself must show the turn; otherwise a wheel that stood still would pass the
        // check above.
        AssertRotation(new Vector3(0f, 0f, wheel.rad_rotation), Part(wheel, "plattform/staender/rad_main").LocalRotation);
    }

    [Fact]
    public void A_zero_frame_time_freezes_every_ride_gondola_swings_included()
    {
        using var rt = HeadlessRuntime.Start();
        var rides = Types.Select(type => Spawn(rt, type)).ToList();
        // Three seconds of running move angles and swing phases away from their start values, so a
        // reset during the pause would show as well.
        rt.Run(3f, Dt);

        GameTime.TimeScale = 0f;
        var state = State(rides, withSwungAngles: false);
        // Swings are written from the phase before it moves, so the first paused frame still shows where the
        // last running frame left the phases; from then on nothing moves.
        rt.Step(Dt);
        var before = Poses(rides);
        rt.Run(2f, Dt);
        var held = Poses(rides);
        // The comparison is exact, without tolerance: a paused ride may write its parts again, but
        // must write the very same numbers.
        Assert.All(before, p => Assert.Equal(p.Value, held[p.Key]));
        Assert.Equal(state, State(rides, withSwungAngles: false));

        // And the clock coming back moves them all again (a pure swing shows it one frame later).
        GameTime.TimeScale = 1f;
        rt.Step(Dt);
        // The second step is for pure swings: the first writes the phase as the pause left it and
        // then advances it, the second writes the advanced phase.
        rt.Step(Dt);
        var after = Poses(rides);
        foreach (var ride in rides)
            Assert.Contains(ride.SceneObject.GetComponentsInChildren<Transform>(), t => !before[t].Equals(after[t]));
    }

    // Every number a ride keeps: angles, phases, lift modes and timers; optionally without the angles that
    // are only the last swing written (they catch up on the first paused frame, as the parts do).
    static Dictionary<string, float> State(IEnumerable<Behaviour> rides, bool withSwungAngles)
    {
        var state = new Dictionary<string, float>();
        foreach (var r in rides)
            foreach (var f in r.GetType().GetFields())
            {
                // The "or" belongs to the type pattern, so the name test applies to both rides.
                // Other rides' arm_rot, such as the topspin's, is a running angle and stays in the
                // comparison.
                if (!withSwungAngles && f.Name == "arm_rot" && r is RideFrisbee or RideOctopus) continue;
                // The key holds the type and not the object, so the rides passed in must be of
                // different types; a second of the same type would overwrite the first.
                string key = $"{r.GetType().Name}.{f.Name}";
                // Int values are widened to float to fit the one dictionary, and an array becomes
                // one entry per element, with keys ending in [0], [1] and so on. Fields of other
                // types, such as the topspin's bool arm_direction, are not recorded.
                switch (f.GetValue(r))
                {
                    case float v: state[key] = v; break;
                    case int v: state[key] = v; break;
                    case float[] values: for (int i = 0; i < values.Length; i++) state[$"{key}[{i}]"] = values[i]; break;
                }
            }
        return state;
    }

    /// <summary>
    /// Positions and rotations are value types, so a snapshot does not follow later frames. The
    /// transforms themselves are the keys, which lets two snapshots be matched part by part.
    /// </summary>
    static Dictionary<Transform, (Vector3, Quaternion)> Poses(IEnumerable<Behaviour> rides) =>
        rides.SelectMany(r => r.SceneObject.GetComponentsInChildren<Transform>()).ToDictionary(t => t, t => (t.LocalPosition, t.LocalRotation));

    [Theory]
    [InlineData(typeof(RideBreakdancer))]
    [InlineData(typeof(RideOctopus))]
    public void A_backwards_accumulator_wraps_near_minus_360_to_near_0_and_never_turns_positive(Type ride)
    {
        using var rt = HeadlessRuntime.Start();
        var b = Spawn(rt, ride);
        // The two rides keep the angle under different field names; the delegate reads the field
        // afresh on each call.
        Func<float> angle = b is RideOctopus o ? () => o.kreuz_rot : () => ((RideBreakdancer)b).kreuz_rotation;
        float last = angle();
        int wraps = 0;
        for (int i = 0; i < 600; i++)
        {
            rt.Step(Dt);
            float now = angle();
            Assert.InRange(now, -360f, 0f);
            // InRange includes its ends, so this shuts out −360 itself: an angle that reaches it
            // must already have wrapped to 0.
            Assert.True(now > -360f);
            // The angle falls by 3° or 3.5° a frame, so a rise can only be a wrap, and both sides
            // of it must lie within a few degrees of the ends.
            if (now > last) { wraps++; Assert.True(last < -350f && now > -10f, $"{last} -> {now}"); }
            last = now;
        }
        // -210°/s and -180°/s over ten seconds
        Assert.InRange(wraps, 5, 6);
    }

    [Fact]
    public void A_breakdancer_gondola_swings_about_its_modelled_yaw_while_a_booster_gondola_loses_it()
    {
        using var rt = HeadlessRuntime.Start();
        const string dancerSeat = "plattform_typ_01a/teller_null/teller/kreuz_02/gondel3";
        const string boosterSeat = "plattform_typ_01b/teller_null/teller/kreuz2/arm3/gondel_achse/gondel";
        var dancer = Spawn<RideBreakdancer>(rt, shape: r => r.Transform.Find(dancerSeat)!.LocalEulerAngles = new Vector3(0f, 90f, 0f));
        var booster = Spawn<RideBooster>(rt, shape: r => r.Transform.Find(boosterSeat)!.LocalEulerAngles = new Vector3(0f, 90f, 0f));
        // Seats are stored cross by cross, counted from 0: kreuz 2 and gondola 3 give 4 · (2 − 1)
        // + (3 − 1) = 6.
        const int j = 4 * 1 + 2;
        Assert.Equal(90f, dancer.gondel_start_rot[j], 3);
        Assert.Equal(90f, booster.gondel_start_rot[j], 3);
        Assert.Equal(0f, dancer.gondel_start_rot[0], 3);

        // Past the double first frame, each frame writes the swing of the phases it starts with.
        rt.Step(Dt);
        for (int i = 0; i < 120; i++)
        {
            float Swing(TurntableCrossRide r) =>
                (MathF.Sin(r.gondel_sin1[j]) * 360f + MathF.Sin(r.gondel_sin2[j]) * 210f + MathF.Sin(r.gondel_sin3[j]) * 450f) / 3.5f;
            // The phases must be read before the step, since the step writes their swing first and
            // then advances them.
            float d = Swing(dancer), b = Swing(booster);
            rt.Step(Dt);
            AssertRotation(new Vector3(0f, d + 90f, 0f), Part(dancer, dancerSeat).LocalRotation, 1e-3f);
            // The booster swings about z and adds the modelled yaw to that angle, so the 90°
            // shifts the swing while the seat's own yaw becomes 0. The breakdancer swings about y,
            // where the same sum keeps the modelled direction.
            AssertRotation(new Vector3(0f, 0f, b + 90f), Part(booster, boosterSeat).LocalRotation, 1e-3f);
        }
    }

    [Fact]
    public void Two_breakdancers_draw_their_own_phases_and_do_not_swing_alike()
    {
        using var rt = HeadlessRuntime.Start();
        // Seeded: unseeded draws could, once in a while, leave the two seats by chance within the half degree below.
        GameRandom.Seed(11);
        var a = Spawn<RideBreakdancer>(rt, "A");
        var b = Spawn<RideBreakdancer>(rt, "B");
        foreach (var r in new[] { a, b })
        {
            // These checks run before the first frame, so they see the drawn start phases and
            // steps rather than advanced ones.
            Assert.All(r.gondel_sin1.Concat(r.gondel_sin2).Concat(r.gondel_sin3), s => Assert.InRange(s, 0f, 360f));
            Assert.All(r.gondel_add1.Concat(r.gondel_add2).Concat(r.gondel_add3), s => Assert.InRange(s, 0.2f, 3f));
            Assert.All(r.gondel_rotation, s => Assert.Equal(0f, s));
            Assert.Equal(16, r.gondel_sin1.Distinct().Count());
        }
        Assert.NotEqual(a.gondel_sin1, b.gondel_sin1);
        Assert.NotEqual(a.gondel_add3, b.gondel_add3);

        rt.Run(2f, Dt);
        const string seat = "plattform_typ_01a/teller_null/teller/kreuz_01/gondel1";
        Assert.True(Maths.Angle(Part(a, seat).LocalRotation, Part(b, seat).LocalRotation) > 0.5f);
        // The turntables, which have no randomness, agree.
        Assert.Equal(a.teller_rotation, b.teller_rotation);
    }

    [Theory]
    [InlineData(typeof(RideBreakdancer), "plattform_typ_01a/teller_null/teller/kreuz_04/gondel2")]
    [InlineData(typeof(RideCondor), "plattform_typ_02a/mast/hubwerk/arm_halter")]
    [InlineData(typeof(RideRiesenrad), "plattform/staender/rad_main/rad_arm_24/gondel_color1")]
    [InlineData(typeof(RideFreefall), "plattform/mast/gondel")]
    [InlineData(typeof(RideOctopus), "dreharm/arm3/kreuzcenter")]
    public void A_missing_part_is_reported_once_and_switches_the_ride_off(Type ride, string missing)
    {
        using var rt = HeadlessRuntime.Start();
        var b = Spawn(rt, ride, without: missing);
        // The ride is already off when Spawn returns, before a frame has run.
        Assert.False(b.Enabled);
        rt.Run(0.5f, Dt);
        // Switched back on, it still does nothing instead of failing every frame.
        b.Enabled = true;
        rt.Run(0.5f, Dt);

        // Single covers both runs, with the ride off and switched back on, so a second report from
        // either would fail here.
        var error = Assert.Single(rt.Errors);
        string name = missing[(missing.LastIndexOf('/') + 1)..];
        Assert.Contains(ride.Name, error.Text);
        // The closing quote pins the end of the reported name: "gondel2'" matches only where the
        // quoted text ends with that part.
        Assert.Contains(name + "'", error.Text);
        // The parts that do exist must be untouched too: a ride with an incomplete model turns
        // none of them.
        Assert.All(b.SceneObject.GetComponentsInChildren<Transform>(), t => Assert.Equal(Quaternion.Identity, t.LocalRotation));
    }

    [Fact]
    public void Every_ride_running_together_allocates_nothing_per_frame()
    {
        using var rt = HeadlessRuntime.Start();
        foreach (var type in Types) Spawn(rt, type);
        Spawn<RideTopspin>(rt, "Second topspin");
        // A second of running first keeps the one-off work of starting out of the allocation
        // count.
        rt.Run(1f, Dt);
        Assert.Equal(0, rt.AllocatedPerFrame(frames: 120));
        // A ride that had switched itself off would allocate nothing as well; the empty error list
        // shows that none was reported for a missing part.
        Assert.Empty(rt.Errors);
    }
}
