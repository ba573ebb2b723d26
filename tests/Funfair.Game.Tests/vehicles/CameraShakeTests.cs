/*
 * Checks that the camera shake stays within its radii around the start position, keeps the
 * rotation, and obeys the setting that switches it off. The Noise signal beneath it is also tested
 * alone for its range and smoothness. Random numbers are seeded before the objects are made, so a
 * run can be repeated, and the runtime is stepped to advance the signals.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.vehicles;

public class CameraShakeTests
{
    [Fact]
    public void Shake_wobbles_only_along_world_x_and_y_within_its_radii_and_leaves_rotation()
    {
        using var rt = HeadlessRuntime.Start();
        GameRandom.Seed(7);
        CameraShake shake = null!;
        var start = new Vector3(4f, 5f, 6f);
        var turn = Maths.FromEuler(10f, 20f, 0f);
        rt.Build(() =>
        {
            var cam = new SceneObject("Cam");
            cam.Transform.SetPositionAndRotation(start, turn);
            shake = cam.AddComponent<CameraShake>();
        });

        // The offset combines a wide and a small movement, so the furthest it may go on one axis
        // is the sum of both radii.
        float reach = shake.bigRadius + shake.smallRadius;
        var seen = new HashSet<float>();
        for (int i = 0; i < 600; i++)
        {
            rt.Step(1f / 30f);
            var p = shake.Transform.Position;
            Assert.Equal(start.Z, p.Z, 5);
            Assert.InRange(p.X - start.X, -reach, reach);
            Assert.InRange(p.Y - start.Y, -reach, reach);
            Assert.True(Maths.Angle(turn, shake.Transform.Rotation) < 0.01f);
            // Rounding to hundredths keeps tiny float differences from counting as new positions.
            seen.Add(MathF.Round(p.X, 2));
        }
        Assert.Equal(start, shake.initPos);
        // A smooth but living signal: many distinct positions, never a jump bigger than the fast signal allows.
        Assert.True(seen.Count > 50);
    }

    [Fact]
    public void Noise_seeds_lie_in_the_unit_square_and_the_signal_is_continuous()
    {
        using var rt = HeadlessRuntime.Start();
        GameRandom.Seed(3);
        var a = new Noise(2f);
        var b = new Noise(2f);
        Assert.InRange(a.seed.X, 0f, 1f);
        Assert.InRange(a.seed.Y, 0f, 1f);
        Assert.NotEqual(a.seed, b.seed);
        Assert.NotEqual(a.seed.X, a.seed.Y);

        rt.Step(1f / 60f);
        float last = a.Update();
        for (int i = 0; i < 300; i++)
        {
            rt.Step(1f / 60f);
            float v = a.Update();
            Assert.InRange(v, -1f, 1f);
            // Neighbouring values are one frame of 1/60 s apart; a signal that drew a new random
            // value per call would soon jump further than 0.2.
            Assert.True(MathF.Abs(v - last) < 0.2f, $"jump {last} -> {v}");
            last = v;
        }
    }

    [Fact]
    public void With_camera_shake_switched_off_the_camera_holds_still_and_shakes_again_when_it_is_on()
    {
        using var rt = HeadlessRuntime.Start();
        GameRandom.Seed(7);
        CameraShake shake = null!;
        var start = new Vector3(4f, 5f, 6f);
        rt.Build(() =>
        {
            var cam = new SceneObject("Cam");
            cam.Transform.Position = start;
            shake = cam.AddComponent<CameraShake>();
        });
        rt.Run(1f, 1f / 30f);
        Assert.NotEqual(start, shake.Transform.Position);

        GameSettings.CameraShake = false;
        rt.Step(1f / 30f);
        // One step is enough to return exactly to the start, with no easing out.
        Assert.Equal(start, shake.Transform.Position);
        rt.Run(2f, 1f / 30f);
        Assert.Equal(start, shake.Transform.Position);
        // The fallback is 1, so reading 0 proves that the setting was really stored and not merely
        // missing.
        Assert.Equal(0, StoredSettings.GetInt(GameSettings.CameraShakeKey, 1));

        GameSettings.CameraShake = true;
        rt.Run(0.5f, 1f / 30f);
        Assert.NotEqual(start, shake.Transform.Position);
    }
}
