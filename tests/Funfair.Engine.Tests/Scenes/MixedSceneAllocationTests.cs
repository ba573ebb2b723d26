/*
 * Runs UI, physics, animation, audio, particles, routines and a cutscene together and requires
 * that settled frames allocate no managed memory. The scene is built once, then warmed up so
 * buffers reach their peak and the animators pass through both transitions. Measured windows
 * follow, in which parameters and the pointer keep changing, because an idle scene would prove
 * little. The closing checks confirm that the moving parts really moved, so the zero stands for
 * working subsystems.
 */
using System.Collections;
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Scenes;

public class MixedSceneAllocationTests
{
    /// <summary>A behaviour that keeps routines of every kind of wait alive, as game code does.</summary>
    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Raised by the frame routine, the physics step and the late update, so it grows faster
        /// than the frame count.
        /// </summary>
        public int Ticks;
        /// <summary>
        /// Long enough to outlast the whole test, so routines parked on these waits stay pending
        /// throughout.
        /// </summary>
        static readonly Wait Long = Wait.Seconds(1000f), LongReal = Wait.RealSeconds(1000f);
        Func<bool>? never;

        protected override void OnStart()
        {
            // Ticks starts at zero and only grows, so the condition stays false and is still being
            // waited on during the measured frames.
            never = () => Ticks < 0;
            StartRoutine("frames", EveryFrame());
            StartRoutine("eof", EveryEndOfFrame());
            StartRoutine("long", Parked(Long));
            StartRoutine("real", Parked(LongReal));
            StartRoutine("until", Parked(Wait.Until(never)));
        }

        /// <summary>
        /// Loops forever on one iterator, so after the start each frame only resumes it and creates
        /// nothing new.
        /// </summary>
        IEnumerator EveryFrame() { while (true) { Ticks++; yield return null; } }
        IEnumerator EveryEndOfFrame() { while (true) yield return Wait.EndOfFrame; }
        static IEnumerator Parked(Wait wait) { yield return wait; }

        protected override void OnPhysicsStep() => Ticks++;
        protected override void OnLateUpdate() => Ticks++;
    }

    sealed class Sensor : Behaviour
    {
        public int Enters;
        protected override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>A kinematic body driven through the trigger zone and back, so enter and exit keep coming.</summary>
    sealed class Shuttle : Behaviour
    {
        Rigidbody body = null!;
        protected override void OnCreate() => body = GetComponent<Rigidbody>()!;
        /// <summary>
        /// Swings x between -6 and 6 about once every 1.05 s. The zone reaches x ±2 and the
        /// shuttle's radius is 0.4, so it leaves completely on both sides and enters twice per
        /// swing.
        /// </summary>
        protected override void OnPhysicsStep() =>
            body.MovePosition(new Vector3(MathF.Sin(GameTime.FixedTime * 6f) * 6f, 1f, 0f));
    }

    [Fact]
    public void A_mixed_scene_in_steady_state_allocates_nothing_per_frame()
    {
        using var rt = HeadlessRuntime.Start();
        var hum = AudioSynth.ToClip("hum", AudioSynth.EngineHum(55f, 1f));
        // The last key equals the first, so the loop closes without a jump.
        var swing = new AnimationClip("swing", ClipWrap.Loop)
            .KeyEuler("", 0f, Vector3.Zero).KeyEuler("", 1f, new Vector3(0, 0, 30)).KeyEuler("", 2f, Vector3.Zero);
        var controller = new AnimatorController("walker").AddParameter("Run");
        var idle = controller.AddState("Idle", swing);
        var run = controller.AddState("Run", swing, speed: 2f);
        // The two transitions mirror each other on Run, so flipping the parameter keeps the
        // animators blending in either direction.
        controller.BaseLayer.AddTransition(idle, run).When("Run").WithDuration(0.2f);
        controller.BaseLayer.AddTransition(run, idle).When("Run", false).WithDuration(0.2f);
        controller.BaseLayer.IKPass = true;
        // Filled inside the build and used later to switch the walkers between states.
        var animators = new List<Animator>();
        Label? cash = null;
        Slider? volume = null;

        rt.Build(() =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            UIBuilder.Image(canvas.SceneObject, "Panel", Color.Gray).FillAmount = 0.5f;
            cash = UIBuilder.Label(canvas.SceneObject, "Cash", "350$");
            UIBuilder.Button(canvas.SceneObject, "Pause", "Pause").OnClick.AddListener(() => GameTime.TimeScale = 1f);
            volume = UIBuilder.Slider(canvas.SceneObject, "Volume");
            var group = UIRect.Create("Group", canvas.SceneObject).SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = 0.5f;

            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            var zone = new SceneObject("Zone");
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.GetComponent<BoxCollider>()!.Size = new Vector3(4, 2, 4);
            zone.AddComponent<Sensor>();
            var shuttle = new SceneObject("Shuttle");
            shuttle.Transform.Position = new Vector3(0, 1, 0);
            shuttle.AddComponent<SphereCollider>().Radius = 0.4f;
            shuttle.AddComponent<Rigidbody>().IsKinematic = true;
            shuttle.AddComponent<Shuttle>();
            for (int i = 0; i < 8; i++)
            {
                var box = new SceneObject("Box" + i);
                // Places the boxes in a row at z 3, from x -6 to 4.5 and away from the shuttle's
                // path along z 0, with centres half a unit above the ground's top at y 0.
                box.Transform.Position = new Vector3(i * 1.5f - 6f, 0.5f, 3f);
                box.AddComponent<BoxCollider>();
                box.AddComponent<Rigidbody>();
                box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
                box.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.Red);
            }

            for (int i = 0; i < 6; i++)
            {
                var walker = new SceneObject("Walker" + i);
                var a = walker.AddComponent<Animator>();
                a.Controller = controller;
                animators.Add(a);
                var src = walker.AddComponent<AudioSource>();
                src.Clip = hum;
                src.Loop = true;
                walker.AddComponent<Waiter>();
            }
            var wheel = new SceneObject("Wheel");
            wheel.Transform.Position = new Vector3(10, 3, 0);
            wheel.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 0.2f);
            // Without gravity the wheel stays in place, and the motor alone accounts for its
            // turning.
            wheel.AddComponent<Rigidbody>().UseGravity = false;
            var hinge = wheel.AddComponent<HingeJoint>();
            hinge.Axis = Vector3.UnitZ;
            hinge.Motor = new JointMotor(90f, 50f);
            hinge.UseMotor = true;
            var flag = new SceneObject("Flag");
            var flagPlayer = flag.AddComponent<ClipPlayer>();
            flagPlayer.AddClip(swing);
            var cutscene = new CutsceneAsset("intro", 1000);
            cutscene.AddCameraPath(flag.Transform).Key(0, Vector3.Zero, Quaternion.Identity).Key(1000, Vector3.One, Quaternion.Identity);
            new SceneObject("Director").AddComponent<CutscenePlayer>().Play(cutscene);
            var fx = new SceneObject("Fountain").AddComponent<ParticleEffect>();
            fx.Rate = 60f;
            fx.Gravity = new Vector3(0, -9.81f, 0);
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            new SceneObject("Sun").AddComponent<Light>();
        });

        // One list is reused for every frame's draw items, so collecting them needs no new list.
        var draw = new List<UIDrawItem>(128);
        Runtime.Render += () => UISystem.CollectDrawList(draw);
        rt.Input.MovePointer(new Vector2(640, 360));
        rt.Run(3f); // warm up: starts, bodies settle, particle buffers grow to their peak, audio wraps
        // Takes every animator to Run and back before measuring, so first-time costs of both
        // transitions fall into the warm-up.
        foreach (var a in animators) a.SetBool("Run", true);
        rt.Run(1f);
        foreach (var a in animators) a.SetBool("Run", false);
        rt.Run(1f);

        var sensor = SceneObject.FindFirst<Sensor>()!;
        // Taken after the warm-up, so only entries from here on count towards the later check.
        int entersBefore = sensor.Enters;
        // The pointer holds the slider's handle and drags it to and fro while the measured frames run.
        var sliderCentre = rt.ScreenCenterOf(volume!.Rect);
        var sliderWidth = volume.Rect.ScreenRect.Z;
        rt.PressAt(sliderCentre);
        rt.Run(0.2f);
        float valueBefore = volume.Value;
        // The least of three windows of 40 frames, so a one-off of the runtime on a busy machine is not counted.
        int i = 0;
        long allocated = HeadlessRuntime.LeastAllocated(() =>
        {
            for (int end = i + 40; i < end; i++)
            {
                // Changes one animator per frame, true in the first half of a window and false in
                // the second. At i = 25, for example, animator 1 is set to false.
                animators[i % animators.Count].SetBool("Run", i % 40 < 20);
                // The offset runs from -10/25 to 9/25 of the width, so the pointer stays within
                // the slider while dragging.
                rt.Input.MovePointer(sliderCentre + new Vector2((i % 20 - 10) * sliderWidth / 25f, 0));
                rt.Step();
            }
        });
        Assert.Empty(rt.Errors);
        Assert.True(sensor.Enters > entersBefore + 1, "the shuttle keeps entering the zone");
        // More than the 120 measured frames, which shows that the waiter's handlers kept running.
        Assert.True(SceneObject.FindFirst<Waiter>()!.Ticks > 120);
        Assert.True(MathF.Abs(SceneObject.FindFirst<HingeJoint>()!.Velocity) > 10f, "the motor turns the wheel");
        Assert.True(SceneObject.FindFirst<ClipPlayer>()!.IsPlaying("swing"));
        // The last frame leaves the pointer 0.36 of the width right of centre, so a working drag
        // ends on a different value from the one read at the centre.
        Assert.NotEqual(valueBefore, volume.Value);
        Assert.Equal(0, allocated);
    }
}
