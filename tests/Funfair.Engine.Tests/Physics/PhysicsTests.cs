/*
 * Exercises rigid bodies, colliders, triggers, contacts, ray casts and hinges through the engine's
 * components. Each test starts its own headless runtime, creates a scene, advances it with Step or
 * Run, and then reads transforms, velocities or the lines a Recorder collected. Frames mostly last
 * exactly Dt, so one Step(Dt) is one physics step and expected values can be worked out by hand;
 * the interpolation test uses shorter frames on purpose. Two tests also reach through the body
 * field to the simulation's own body, to compare it or to upset it.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using static Funfair.Engine.Tests.Physics.PhysicsFixture;

namespace Funfair.Engine.Tests.Physics;

// The test folders' namespaces hide the engine's classes of the same name.
using Physics = Funfair.Engine.Physics;

public class PhysicsTests
{
    /// <summary>
    /// The expected speeds in the force test are worked out for this step length, so changing it
    /// means changing those numbers too.
    /// </summary>
    const float Dt = 0.02f;

    [Fact]
    public void Falling_box_lands_on_static_ground_and_rests()
    {
        using var h = HeadlessRuntime.Start();
        Rigidbody box = null!;
        h.Build(() => { Ground(); box = DynamicBox("Box", new Vector3(0, 3, 0)); });
        h.Run(3f);
        // A 1 m box rests with its centre at 0.5. The 2.5 m drop takes about 0.7 s, which leaves
        // more than 2 s for it to settle.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_mesh_collider_on_a_dynamic_body_uses_its_hull_and_scale()
    {
        using var h = HeadlessRuntime.Start(Dt);
        SceneObject rock = null!;
        h.Build(() =>
        {
            Ground();
            rock = new SceneObject("Rock");
            rock.Transform.Position = new Vector3(0, 3, 0);
            rock.Transform.LocalScale = new Vector3(2f, 0.5f, 2f);
            var corners = new List<Vector3>();
            // The three bits of i choose the side on X, Y and Z: i = 5 is binary 101 and gives
            // (0.5, -0.5, 0.5).
            for (int i = 0; i < 8; i++) corners.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
            // The one triangle uses corners 0, 1 and 2, which all lie at Z = -0.5, so a slab with
            // depth has to come from the vertices and not from the faces.
            rock.AddComponent<MeshCollider>().Mesh = new Mesh { Vertices = corners.ToArray(), Indices = [0, 1, 2] };
            rock.AddComponent<Rigidbody>();
        });
        h.Run(3f, Dt);
        // A 2 × 0.5 × 2 slab rests with its centre a quarter metre up.
        Assert.InRange(rock.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // F/m·dt = 10/2·0.02
    [InlineData(ForceMode.Acceleration, 0.2f)]   // a·dt
    [InlineData(ForceMode.Impulse, 5f)]          // J/m
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_acts_on_the_step_it_is_added_in(ForceMode mode, float expected)
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody rb = null!;
        h.Build(() =>
        {
            rb = DynamicBox("Box", new Vector3(0, 5, 0), mass: 2f);
            rb.UseGravity = false;
            // The force is added from inside the physics step, and StepAction drops its action
            // after one run, so the second step below has no push.
            rb.SceneObject.AddComponent<StepAction>().Action = () => rb.AddForce(new Vector3(10, 0, 0), mode);
        });
        h.Step(Dt);   // exactly one fixed step
        Assert.Equal(expected, rb.Velocity.X, 3);
        // The position already includes the new speed, so velocity is updated before position
        // within a step: 10 m/s gives 0.2 m. With the opposite order the box would still be at 0.
        Assert.Equal(expected * Dt, rb.Transform.Position.X, 3);
        h.Step(Dt);   // the force is gone: the speed stays
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void Relative_force_and_torque_follow_the_body()
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody rb = null!;
        h.Build(() =>
        {
            rb = DynamicBox("Box", new Vector3(0, 5, 0), mass: 1f);
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            rb.Transform.Rotation = Maths.FromEuler(0, 90, 0);   // local forward is world +X
            rb.SceneObject.AddComponent<StepAction>().Action = () =>
            {
                // The body is turned 90° about Y, so its local +Z push must appear on world X and
                // leave Z at zero. The torque is about Y, which that turn leaves unchanged, and
                // VelocityChange keeps mass and inertia out of the expected numbers.
                rb.AddRelativeForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
                rb.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
            };
        });
        h.Step(Dt);
        Assert.Equal(1f, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Z, 3);
        Assert.Equal(2f, rb.AngularVelocity.Y, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Move_position_and_rotation_reach_their_pose_in_one_step(bool kinematic)
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody rb = null!;
        h.Build(() =>
        {
            rb = DynamicBox("Box", new Vector3(0, 5, 0));
            rb.IsKinematic = kinematic;
            rb.UseGravity = false;
        });
        h.Step(Dt);
        var target = Maths.FromEuler(0, 40, 0);
        // The way is √5 ≈ 2.24 m in 0.02 s, about 112 m/s. If the body kept that as its own speed,
        // the step after the move would carry it far past the target, so the test takes one more
        // step and asks for a speed near zero, for dynamic bodies as well.
        rb.MovePosition(new Vector3(1, 5, 2));
        rb.MoveRotation(target);
        h.Step(Dt);
        Assert.True(Vector3.Distance(rb.Transform.Position, new Vector3(1, 5, 2)) < 0.001f, $"at {rb.Transform.Position}");
        Assert.True(Maths.Angle(rb.Transform.Rotation, target) < 0.5f);
        h.Step(Dt);
        // The move was for one step only.
        Assert.True(Vector3.Distance(rb.Transform.Position, new Vector3(1, 5, 2)) < 0.001f);
        Assert.True(rb.Velocity.Length() < 1e-3f);
    }

    [Fact]
    public void Interpolation_shows_bodies_between_steps_without_changing_the_simulation()
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody plain = null!, smooth = null!;
        h.Build(() =>
        {
            plain = DynamicBox("Plain", new Vector3(0, 10, 0));
            // Placed 5 m to the side, so the two boxes fall alike and never touch.
            smooth = DynamicBox("Smooth", new Vector3(5, 10, 0));
            smooth.Interpolate = true;
        });
        var shown = new List<float>();
        for (int i = 0; i < 30; i++) { h.Step(1f / 60f); shown.Add(smooth.Transform.Position.Y); }
        // The simulation is the same for both.
        Assert.Equal(plain.body!.Position.Y, smooth.body!.Position.Y, 4);
        // Shown a fraction of a step behind, and every frame moves (no frame repeats the last one; gravity first acts on the second step).
        Assert.True(smooth.Transform.Position.Y >= plain.Transform.Position.Y - 1e-4f);
        // A falling body shown late is shown too high, so the smooth box may only be above the
        // plain one, and by less than one step's fall.
        Assert.True(smooth.Transform.Position.Y - plain.Transform.Position.Y < plain.Velocity.Length() * Dt + 1e-3f);
        for (int i = 3; i < shown.Count; i++) Assert.True(shown[i] < shown[i - 1], $"frame {i} did not move: {string.Join(", ", shown)}");

        // A teleport by code is shown at once.
        smooth.Transform.Position = new Vector3(5, 20, 0);
        h.Step(1f / 60f);
        // The lower bound leaves room for one step's fall at nearly 5 m/s, about 0.1 m. A pose
        // blended with the height before the teleport would come out well below it.
        Assert.InRange(smooth.Transform.Position.Y, 19.9f, 20.01f);
    }

    [Fact]
    public void Max_angular_velocity_clamps_the_spin()
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody rb = null!;
        h.Build(() =>
        {
            rb = DynamicBox("Box", new Vector3(0, 5, 0));
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            rb.MaxAngularVelocity = 3f;
        });
        // The speed is set well over the limit from outside the step, and the step has to bring it
        // down to 3. Angular drag is zero, so the reduction can only come from the clamp.
        rb.AngularVelocity = new Vector3(0, 50, 0);
        h.Step(Dt);
        Assert.Equal(3f, rb.AngularVelocity.Length(), 2);
    }

    /// <summary>
    /// The ways an overlap can begin and end. PassThrough moves the ball in and out; in the other
    /// cases it stands inside the zone from the start, and a change of state has to open or close
    /// the pair.
    /// </summary>
    public enum TriggerCase { PassThrough, ActivatedInside, DeactivatedInside, DestroyedInside, ColliderDisabledInside }

    [Theory]
    [InlineData(TriggerCase.PassThrough)]
    [InlineData(TriggerCase.ActivatedInside)]
    [InlineData(TriggerCase.DeactivatedInside)]
    [InlineData(TriggerCase.DestroyedInside)]
    [InlineData(TriggerCase.ColliderDisabledInside)]
    public void Trigger_enters_and_exits_once_per_pair(TriggerCase kase)
    {
        using var h = HeadlessRuntime.Start(Dt);
        BoxCollider zone = null!;
        Rigidbody mover = null!;
        Recorder zoneLog = null!, moverLog = null!;
        h.Build(() =>
        {
            zone = TriggerBox("Zone", Vector3.Zero, new Vector3(2, 2, 2));
            zoneLog = zone.SceneObject.AddComponent<Recorder>();
            var start = kase == TriggerCase.PassThrough ? new Vector3(-4, 0, 0) : Vector3.Zero;
            // Kinematic, so the ball stays where it is put and leaves the zone only by what the
            // case does.
            mover = Ball("Mover", start, 0.3f, kinematic: true);
            moverLog = mover.SceneObject.AddComponent<Recorder>();
            // Switched off while the scene is being built, so no step ever sees it active and the
            // zone's log must stay empty until it is turned on.
            if (kase == TriggerCase.ActivatedInside) mover.SceneObject.SetActive(false);
        });

        switch (kase)
        {
            case TriggerCase.PassThrough:
                // The zone reaches from -1 to 1 and the ball's radius is 0.3, so they overlap
                // between about -1.3 and 1.3. The 80 moves of 0.1 m go from -4 to 4, clear of it
                // at both ends.
                for (int i = 0; i < 80; i++) { mover.Transform.Position += new Vector3(0.1f, 0, 0); h.Step(Dt); }
                break;
            case TriggerCase.ActivatedInside:
                h.Run(0.2f, Dt);
                Assert.Empty(zoneLog.Lines);
                mover.SceneObject.SetActive(true);
                h.Run(0.2f, Dt);
                Assert.Equal(["enter Mover"], zoneLog.Lines);
                // Turning it off again supplies the exit, so this case ends with the same two
                // lines as the others.
                mover.SceneObject.SetActive(false);
                h.Run(0.2f, Dt);
                break;
            case TriggerCase.DeactivatedInside:
                h.Run(0.2f, Dt);
                mover.SceneObject.SetActive(false);
                h.Run(0.2f, Dt);
                break;
            case TriggerCase.DestroyedInside:
                h.Run(0.2f, Dt);
                SceneObject.Destroy(mover.SceneObject);
                h.Run(0.2f, Dt);
                break;
            case TriggerCase.ColliderDisabledInside:
                h.Run(0.2f, Dt);
                mover.GetComponent<SphereCollider>()!.Enabled = false;
                h.Run(0.2f, Dt);
                break;
        }

        Assert.Equal(["enter Mover", "exit Mover"], zoneLog.Lines);
        // Only in these two cases is the mover's object still active when the exit is due. In the
        // others it has been switched off or destroyed by then, so its own log is left out.
        if (kase is TriggerCase.PassThrough or TriggerCase.ColliderDisabledInside)
            Assert.Equal(["enter Zone", "exit Zone"], moverLog.Lines);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Trigger_on_a_moving_body_meets_a_static_trigger()
    {
        using var h = HeadlessRuntime.Start(Dt);
        Recorder zoneLog = null!;
        Rigidbody mover = null!;
        h.Build(() =>
        {
            zoneLog = TriggerBox("Zone", Vector3.Zero, new Vector3(2, 2, 2)).SceneObject.AddComponent<Recorder>();
            TriggerBox("Other", new Vector3(0, 0, 8), new Vector3(2, 2, 2));   // two static triggers never meet
            mover = Ball("Mover", new Vector3(-4, 0, 0), 0.3f, kinematic: true);
            // Both colliders are now triggers. The pair still meets because one of them sits on a
            // body, unlike the two static zones.
            mover.GetComponent<SphereCollider>()!.IsTrigger = true;
        });
        for (int i = 0; i < 80; i++) { mover.Transform.Position += new Vector3(0.1f, 0, 0); h.Step(Dt); }
        Assert.Equal(["enter Mover", "exit Mover"], zoneLog.Lines);

        // An ignored pair does not meet at all.
        Physics.IgnoreCollision(mover.GetComponent<Collider>()!, zoneLog.GetComponent<Collider>()!);
        for (int i = 0; i < 80; i++) { mover.Transform.Position -= new Vector3(0.1f, 0, 0); h.Step(Dt); }
        // The way back leads through the zone again, so the two lines from the first pass must
        // remain the only ones.
        Assert.Equal(2, zoneLog.Lines.Count);
    }

    [Fact]
    public void Static_colliders_follow_their_transform_and_size()
    {
        using var h = HeadlessRuntime.Start(Dt);
        SceneObject ground = null!;
        Rigidbody ball = null!;
        h.Build(() => { ground = Ground(0f, size: 2f); ball = Ball("Ball", new Vector3(5, 3, 0)); });
        h.Run(0.1f, Dt);
        ground.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 1f, 4f);   // still short of the ball
        // The box is now 4 m wide. Around the origin it ended at X = 2, and around X = 4 it spans
        // 2 to 6, so the ball at 5 lands on it only if the static shape has followed the
        // transform. The ball needs about 0.7 s to come down and has fallen for only 0.1 s so far.
        ground.Transform.Position = new Vector3(4, -0.5f, 0);                  // now under it
        h.Run(2f, Dt);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_new_world_takes_the_live_components_along()
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody ball = null!;
        Recorder zoneLog = null!;
        h.Build(() =>
        {
            Ground();
            ball = Ball("Ball", new Vector3(0, 0.5f, 0));
            zoneLog = TriggerBox("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3)).SceneObject.AddComponent<Recorder>();
        });
        h.Run(0.5f, Dt);
        Assert.Equal(["enter Ball"], zoneLog.Lines);
        // At this moment the ball rests on the ground and is inside the zone, so bodies, static
        // shapes and the open trigger pair must all be taken over by the new world.
        PhysicsSystem.Reset();
        h.Run(1f, Dt);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["enter Ball"], zoneLog.Lines);   // still inside: no second enter
        // The destroy comes after the reset, so the exit can be reported only if the new world
        // still knows about the pair.
        SceneObject.Destroy(ball.SceneObject);
        h.Run(0.1f, Dt);
        Assert.Equal(["enter Ball", "exit Ball"], zoneLog.Lines);
    }

    [Fact]
    public void Trigger_reaches_the_rigid_body_object_of_a_child_collider()
    {
        using var h = HeadlessRuntime.Start(Dt);
        Recorder bodyLog = null!, zoneLog = null!;
        h.Build(() =>
        {
            zoneLog = TriggerBox("Zone", new Vector3(0, 0, 0), new Vector3(4, 1, 4)).SceneObject.AddComponent<Recorder>();
            var car = new SceneObject("Car");
            car.Transform.Position = new Vector3(0, 3, 0);
            // The body's own object has no collider. Its shapes come from the two children, yet
            // the recorder next to the body has to hear their triggers.
            var rb = car.AddComponent<Rigidbody>();
            bodyLog = car.AddComponent<Recorder>();
            var wheel = new SceneObject("Wheel", car);
            wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            wheel.AddComponent<SphereCollider>().Radius = 0.4f;
            var nose = new SceneObject("Nose", car);
            nose.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            nose.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        });
        h.Run(2f, Dt);   // falls through the trigger: triggers never push
        Assert.True(bodyLog.Transform.Position.Y < -3f, $"body stopped at {bodyLog.Transform.Position}");
        // One pair per collider: the body's object hears both of its colliders.
        Assert.Equal(2, bodyLog.Count("enter Zone"));
        Assert.Equal(2, bodyLog.Count("exit Zone"));
        // OrderBy is stable and false sorts before true, so the enters come first and each group
        // keeps its order of arrival. The wheel hangs lower than the nose, so it is first both in
        // and out.
        Assert.Equal(["enter Wheel", "enter Nose", "exit Wheel", "exit Nose"], zoneLog.Lines.OrderBy(l => l.StartsWith("exit")).ToList());
    }

    [Fact]
    public void Contacts_enter_once_across_mesh_triangles_and_exit_when_lifted()
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody ball = null!;
        Recorder ballLog = null!, groundLog = null!;
        h.Build(() =>
        {
            var g = new SceneObject("Ground");
            g.AddComponent<MeshCollider>().Mesh = Quad(5f);
            groundLog = g.AddComponent<Recorder>();
            ball = Ball("Ball", new Vector3(0, 2, 0), 0.5f);   // lands on the diagonal: two triangles
            ballLog = ball.SceneObject.AddComponent<Recorder>();
        });
        h.Run(2f, Dt);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["contact Ground"], ballLog.Lines);
        Assert.Equal(["contact Ball"], groundLog.Lines);
        var c = ballLog.Contacts[0];
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal}");
        // The ball falls 1.5 m before it touches, reaching about √(2 · 9.81 · 1.5) ≈ 5.4 m/s. The
        // reported speed must be that of the approach, negative on Y, and not what is left after
        // the impact is solved. The normal is the one seen by the ball, pointing up at it from the
        // ground.
        Assert.True(c.RelativeVelocity.Y < -1f, $"relative velocity {c.RelativeVelocity}");
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);

        ball.Transform.Position = new Vector3(0, 10, 0);
        // Long enough for the exit to be reported, while the ball falls only about 5 cm from its
        // new height.
        h.Run(0.1f, Dt);
        Assert.Equal(["contact Ground", "separate Ground"], ballLog.Lines);
        Assert.Equal(["contact Ball", "separate Ball"], groundLog.Lines);
    }

    [Fact]
    public void Contacts_stay_paired_when_a_body_is_rebuilt()
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody box = null!;
        Recorder log = null!;
        h.Build(() => { Ground(); box = DynamicBox("Box", new Vector3(0, 0.55f, 0)); log = box.SceneObject.AddComponent<Recorder>(); });
        h.Run(0.5f, Dt);
        // The mass and the centre of mass change while the box is resting, and neither may add a
        // line to the log. The first "separate" comes from turning kinematic, the second "contact"
        // from turning dynamic again, and the last "separate" from the lift to 5 m.
        box.Mass = 3f;
        box.CenterOfMass = new Vector3(0, -0.2f, 0);   // rebuilds the shapes under the touch
        h.Run(0.5f, Dt);
        box.IsKinematic = true;
        h.Run(0.2f, Dt);
        box.IsKinematic = false;
        h.Run(0.5f, Dt);
        box.Transform.Position = new Vector3(0, 5, 0);
        h.Run(0.1f, Dt);
        // Rebuilding under a touch does not break it; turning kinematic on the static ground does (nothing holds it).
        Assert.Equal(["contact Ground", "separate Ground", "contact Ground", "separate Ground"], log.Lines);
        Assert.InRange(box.Transform.Position.Y, 4.5f, 5.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ignored_pairs_pass_through(bool afterLanding)
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody ball = null!;
        SceneObject ground = null!;
        h.Build(() => { ground = Ground(); ball = Ball("Ball", new Vector3(0, 1, 0)); });
        var a = ball.GetComponent<Collider>()!;
        var b = ground.GetComponent<Collider>()!;
        // In the second case the ball already rests on the ground, so ignoring the pair has to
        // release a live contact and not just prevent a new one.
        if (afterLanding) { h.Run(1.5f, Dt); Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f); }
        Physics.IgnoreCollision(a, b);
        // Asked with the colliders swapped, because the ignore rule belongs to the pair and not to
        // an order of arguments.
        Assert.True(Physics.GetIgnoreCollision(b, a));
        h.Run(1.5f, Dt);
        Assert.True(ball.Transform.Position.Y < -2f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Raycast_skips_triggers_and_filtered_colliders()
    {
        using var h = HeadlessRuntime.Start(Dt);
        SceneObject ground = null!;
        Rigidbody box = null!;
        BoxCollider zone = null!;
        h.Build(() =>
        {
            ground = Ground(0f);
            box = DynamicBox("Box", new Vector3(0, 2, 0));
            box.IsKinematic = true;
            zone = TriggerBox("Zone", new Vector3(0, 5, 0), new Vector3(2, 2, 2));
        });
        h.Step(Dt);
        // Seen from Y = 10, the zone's top is at 6, the box's at 2.5 and the ground's at 0, which
        // gives the distances 4, 7.5 and 10 used below. The box is kinematic so that these stay
        // exact.
        var origin = new Vector3(0, 10, 0);
        var down = -Vector3.UnitY;

        Assert.True(Physics.Raycast(origin, down, out var hit, 100f));
        Assert.Equal("Box", hit.Collider.SceneObject.Name);
        Assert.Equal(7.5f, hit.Distance, 2);
        Assert.Equal(2.5f, hit.Point.Y, 2);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.Same(box, hit.Rigidbody);

        Assert.True(Physics.Raycast(origin, down, out hit, 100f, includeTriggers: true));
        Assert.Same(zone, hit.Collider);
        Assert.Equal(4f, hit.Distance, 2);

        // The filter says which colliders may be hit. The ground has no body, so it passes, and
        // the ray goes on through the rejected box.
        Assert.True(Physics.Raycast(origin, down, out hit, 100f, c => c.AttachedRigidbody != box));
        Assert.Same(ground.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(10f, hit.Distance, 2);

        // 5 m reach only down to Y = 5, short of the box; the zone is there, but triggers count
        // only when asked for.
        Assert.False(Physics.Raycast(origin, down, out _, 5f));
        box.SceneObject.Layer = 3;
        // The mask has every bit set except bit 3, the layer the box was just given.
        Assert.True(Physics.Raycast(origin, down, out hit, 100f, ~(1 << 3)));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);

        var all = Physics.RaycastAll(origin, down, 100f, includeTriggers: true);
        // The hits must come nearest first. The box is still on layer 3 here, so a call without a
        // mask includes that layer.
        Assert.Equal(["Zone", "Box", "Ground"], all.Select(x => x.Collider.SceneObject.Name));

        // From inside the box and the trigger: both are passed out of unseen.
        box.SceneObject.Layer = 0;
        Assert.True(Physics.Raycast(new Vector3(0, 2.2f, 0), down, out hit, 100f, includeTriggers: true));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
        Assert.True(Physics.Raycast(new Vector3(0, 5f, 0), down, out hit, 100f, includeTriggers: true));
        Assert.Equal("Box", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void Raycast_hits_the_upper_face_of_a_mesh_only()
    {
        using var h = HeadlessRuntime.Start(Dt);
        h.Build(() => new SceneObject("Floor").AddComponent<MeshCollider>().Mesh = Quad(3f));
        h.Step(Dt);
        // X = 1, Z = -1 lies off the diagonal shared by the two triangles, so a single face
        // decides the hit. The second ray meets the same face from behind and must pass.
        Assert.True(Physics.Raycast(new Vector3(1, 5, -1), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(5f, hit.Distance, 2);
        Assert.False(Physics.Raycast(new Vector3(1, -5, -1), Vector3.UnitY, out _, 10f));
    }

    /// <summary>
    /// Makes a 1 m wide door that turns about the vertical line through its left edge. No connected
    /// body is set, so the hinge holds it to the fixed world point (-0.5, 2, 0). Angular drag is
    /// zero, so that it does not shift the angles and speeds the hinge tests expect. The caller
    /// must run this while building its scene and set motor, limits or spring itself.
    /// </summary>
    static HingeJoint Door(out Rigidbody rb)
    {
        var o = new SceneObject("Door");
        o.Transform.Position = new Vector3(0, 2, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.1f);
        rb = o.AddComponent<Rigidbody>();
        rb.Mass = 5f;
        rb.AngularDrag = 0f;
        var hinge = o.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        return hinge;
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-60f)]
    public void Hinge_motor_reaches_its_target_velocity(float target)
    {
        using var h = HeadlessRuntime.Start(Dt);
        HingeJoint hinge = null!;
        Rigidbody rb = null!;
        h.Build(() => hinge = Door(out rb));
        h.Step(Dt);
        // The motor is set after a step has run, so the hinge must pick up a change made while it
        // is already in use.
        hinge.Motor = new JointMotor(target, 200f);
        hinge.UseMotor = true;
        h.Run(1f, Dt);
        Assert.Equal(target, hinge.Velocity, 0);
        float angle = hinge.Angle;
        h.Run(0.5f, Dt);
        // Hinge speed is in degrees a second: half a second at 90 turns it 45°, at -60 it turns
        // -30°. DeltaAngle keeps the difference right if the angle wraps, and precision 0 compares
        // whole degrees.
        Assert.Equal(target * 0.5f, Maths.DeltaAngle(angle, hinge.Angle), 0);
        // The body turns the way the angle says: positive about +Y turns forward towards right.
        Assert.Equal(hinge.Angle, Maths.DeltaAngle(0f, rb.Transform.EulerAngles.Y), 0);
        // The anchor stays put.
        Assert.True(Vector3.Distance(rb.Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), new Vector3(-0.5f, 2, 0)) < 0.05f);
    }

    [Theory]
    [InlineData(90f, 30f)]
    [InlineData(-90f, -45f)]
    public void Hinge_limits_hold_against_the_motor(float velocity, float stop)
    {
        using var h = HeadlessRuntime.Start(Dt);
        HingeJoint hinge = null!;
        h.Build(() =>
        {
            hinge = Door(out _);
            hinge.Limits = new JointLimits(-45f, 30f);
            hinge.UseLimits = true;
            hinge.Motor = new JointMotor(velocity, 50f);
            hinge.UseMotor = true;
        });
        // Two seconds at 90° a second would turn the door 180°, so it presses against a stop for
        // most of the run: the upper one at 30 with a positive motor, the lower one at -45 with a
        // negative one.
        h.Run(2f, Dt);
        Assert.InRange(hinge.Angle, stop - 3f, stop + 3f);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(-30f)]
    public void Hinge_spring_settles_at_its_target(float target)
    {
        using var h = HeadlessRuntime.Start(Dt);
        HingeJoint hinge = null!;
        h.Build(() =>
        {
            hinge = Door(out _);
            // The hinge axis is vertical, so gravity has no torque about it and the spring comes
            // to rest on its target instead of sagging to one side.
            hinge.Spring = new JointSpring(40f, 8f, target);
            hinge.UseSpring = true;
        });
        h.Run(5f, Dt);
        Assert.InRange(hinge.Angle, target - 2f, target + 2f);
        Assert.InRange(hinge.Velocity, -2f, 2f);
    }

    [Fact]
    public void Hinge_motor_and_spring_work_together()
    {
        using var h = HeadlessRuntime.Start(Dt);
        HingeJoint hinge = null!;
        h.Build(() =>
        {
            hinge = Door(out _);
            hinge.Spring = new JointSpring(100f, 10f, 0f);
            hinge.UseSpring = true;
            // The motor never holds 180° a second here. Its torque limit of 20 is used up against
            // the spring, and the door stops where the two balance: 20 / 100 = 0.2 rad, about
            // 11.5°.
            hinge.Motor = new JointMotor(180f, 20f);
            hinge.UseMotor = true;
        });
        h.Run(3f, Dt);
        // The motor's torque against the spring: deflection = torque / k, in radians.
        float expected = 20f / 100f * 180f / MathF.PI;
        Assert.InRange(hinge.Angle, expected - 2f, expected + 2f);
    }

    [Fact]
    public void A_body_that_blows_up_is_reset_and_the_frame_goes_on()
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody a = null!, b = null!;
        h.Build(() => { Ground(); a = DynamicBox("A", new Vector3(0, 0.5f, 0)); b = DynamicBox("B", new Vector3(3, 0.5f, 0)); });
        h.Run(0.3f, Dt);
        // Taken while the box rests, so being reset means returning to this last good pose.
        var pose = a.Transform.Position;
        a.body!.Data.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0);   // what a solver blow-up leaves behind
        h.Run(0.3f, Dt);
        Assert.True(Vector3.Distance(a.Transform.Position, pose) < 0.05f, $"A at {a.Transform.Position}");
        // B stands 3 m away and was not touched, so a NaN spreading through the shared solve would
        // show up here.
        Assert.True(float.IsFinite(b.Transform.Position.X) && Math.Abs(b.Transform.Position.X - 3f) < 0.05f);
        // The log entry is part of the expected behaviour and must name the object, which is why
        // this test does not ask for an empty error list.
        Assert.Contains(h.Errors, l => l.Text.Contains("'A' blew up"));
        h.Run(0.5f, Dt);
        Assert.True(float.IsFinite(a.Velocity.X));
    }

    [Fact]
    public void A_child_body_hinged_to_its_parent_stays_on_it_as_both_move()
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody car = null!, door = null!;
        HingeJoint hinge = null!;
        h.Build(() =>
        {
            Ground();
            car = DynamicBox("Car", new Vector3(0, 2, 0), mass: 50f, size: 1f);
            var d = new SceneObject("Door", car.SceneObject);
            // The door's centre is 1 m out and its anchor half a metre back, so the hinge lies at
            // (0.5, 0, 0) in the car's space, on its side face. That is the point both transforms
            // are checked against.
            d.Transform.LocalPosition = new Vector3(1f, 0, 0);
            d.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.8f, 0.1f);
            door = d.AddComponent<Rigidbody>();
            door.Mass = 2f;
            hinge = d.AddComponent<HingeJoint>();
            hinge.ConnectedBody = car;
            hinge.Anchor = new Vector3(-0.5f, 0, 0);
            hinge.Axis = Vector3.UnitY;
            hinge.Limits = new JointLimits(-80f, 80f);
            hinge.UseLimits = true;
        });
        h.Run(2f, Dt);
        Assert.InRange(car.Transform.Position.Y, 0.4f, 0.6f);
        var hingePoint = car.Transform.TransformPoint(new Vector3(0.5f, 0, 0));
        Assert.True(Vector3.Distance(door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), hingePoint) < 0.05f);

        hinge.Motor = new JointMotor(60f, 100f);
        hinge.UseMotor = true;
        // At 60° a second the motor would turn 180° in this time, so the door ends at its 80°
        // limit.
        h.Run(3f, Dt);
        Assert.InRange(hinge.Angle, 75f, 85f);
        // Worked out again, because the car may have shifted or turned while the motor pushed
        // against it.
        hingePoint = car.Transform.TransformPoint(new Vector3(0.5f, 0, 0));
        Assert.True(Vector3.Distance(door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), hingePoint) < 0.05f);
    }

    [Fact]
    public void A_kinematic_platform_moved_by_code_carries_what_rests_on_it()
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody platform = null!, crate = null!;
        h.Build(() =>
        {
            platform = DynamicBox("Platform", new Vector3(0, 0, 0), size: 1f);
            // Replaces the 1 m cube with a flat slab whose top is at 0.25. The crate therefore
            // rests with its centre at 0.75 and starts 1 cm above that.
            platform.GetComponent<BoxCollider>()!.Size = new Vector3(6, 0.5f, 6);
            platform.IsKinematic = true;
            crate = DynamicBox("Crate", new Vector3(0, 0.76f, 0), size: 1f);
        });
        h.Run(0.5f, Dt);
        for (int i = 0; i < 125; i++)
        {
            platform.Transform.Position += new Vector3(Dt, 0, 0);   // one metre a second, moved by code
            h.Step(Dt);
        }
        Assert.Equal(2.5f, platform.Transform.Position.X, 2);
        // Friction takes it up to the platform's speed; it slips a little on the way, and stays on top.
        Assert.InRange(crate.Transform.Position.X, 1.9f, 2.6f);
        // The platform is moved only through its transform, yet the crate must reach about 1 m/s.
        // Friction can do that only if the step sees the platform as moving, not as jumping from
        // place to place.
        Assert.InRange(crate.Velocity.X, 0.9f, 1.1f);
        Assert.InRange(crate.Transform.Position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void Copies_of_a_template_get_their_own_bodies()
    {
        using var h = HeadlessRuntime.Start(Dt);
        Rigidbody template = null!;
        h.Build(() =>
        {
            Ground();
            var holder = new SceneObject("Templates");
            // The inactive holder keeps the template out of the simulation, so it must still be at
            // exactly 0 at the end while its copies fall and land.
            holder.SetActive(false);
            template = DynamicBox("Crate", Vector3.Zero);
            template.Transform.SetParent(holder.Transform);
        });
        var a = SceneObject.Instantiate(template, new Vector3(-2, 2, 0), Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(2, 4, 0), Quaternion.Identity);
        h.Run(3f, Dt);
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(-2f, a.Transform.Position.X, 1);
        Assert.Equal(2f, b.Transform.Position.X, 1);
        Assert.Equal(0f, template.Transform.Position.Y);
    }

    [Fact]
    public void Steady_steps_allocate_nothing()
    {
        using var h = HeadlessRuntime.Start(Dt);
        var balls = new List<Rigidbody>();
        h.Build(() =>
        {
            Ground();
            TriggerBox("Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6));
            for (int i = 0; i < 5; i++)
            {
                // X runs from -3 to 3 in steps of 1.5, which leaves half a metre between
                // neighbouring boxes, and each starts a metre higher than the last.
                var rb = DynamicBox("Box" + i, new Vector3(i * 1.5f - 3f, 1 + i, 0));
                rb.Drag = 0.1f;
                balls.Add(rb);
            }
            var spinner = Ball("Spinner", new Vector3(0, 5, 3), 0.5f, kinematic: true);
            // The action is null, so the step callback still runs for this object but has nothing
            // to do.
            spinner.SceneObject.AddComponent<StepAction>().Action = null;
        });
        h.Run(0.5f, Dt);
        void Round()
        {
            for (int i = 0; i < 100; i++)
            {
                // Keep them moving so nothing sleeps, and move one by code.
                balls[0].AddForce(new Vector3(0, 0.5f, 0), ForceMode.VelocityChange);
                // Moved through the transform, so the path that takes over poses set by code is
                // measured as well.
                balls[1].Transform.Position += new Vector3(0.001f, 0, 0);
                // Steps the physics directly and not through the runtime, so the rest of a frame
                // does not count towards the allocations.
                PhysicsSystem.Step(Dt);
                Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20f);
            }
        }
        Round();   // warm-up: lists grow to their working size once
        Assert.Equal(0, HeadlessRuntime.LeastAllocated(Round));
    }
}

/// <summary>
/// A collider may join its object before or after the rigid body, and the trigger must end up
/// belonging to the body either way. The cases vary that order, the kind of body and whether the
/// other object has one too.
/// </summary>
public class TriggerOrderTests
{
    [Theory]
    [InlineData(true, false, false)]  // trigger added before its dynamic body, static other
    [InlineData(true, true, false)]   // ... before its kinematic body
    [InlineData(false, true, false)]  // body first
    [InlineData(true, false, true)]   // other has a body too
    public void A_trigger_on_a_body_meets_static_colliders_whatever_the_order_of_its_components(bool colliderFirst, bool kinematic, bool otherHasBody)
    {
        using var rt = HeadlessRuntime.Start();
        var t = new SceneObject("trigger");
        if (!colliderFirst) t.AddComponent<Rigidbody>().IsKinematic = kinematic;
        t.AddComponent<SphereCollider>().IsTrigger = true;
        if (colliderFirst) t.AddComponent<Rigidbody>().IsKinematic = kinematic;
        t.GetComponent<Rigidbody>()!.UseGravity = false;
        var rec = t.AddComponent<Recorder>();
        var o = new SceneObject("post");
        // The objects overlap from the first step, so the enter does not depend on movement.
        o.Transform.Position = new Vector3(0, 0.2f, 0);
        o.AddComponent<BoxCollider>();
        if (otherHasBody) o.AddComponent<Rigidbody>().UseGravity = false;
        for (int i = 0; i < 4; i++) rt.Step(0.02f);
        // Four steps have run with the overlap in place, so this also fails if the enter is
        // reported more than once.
        Assert.Equal(["enter post"], rec.Lines);
    }
}
