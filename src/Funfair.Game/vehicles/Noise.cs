using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>A smooth random signal: a point drifting diagonally through 2-D Perlin noise.</summary>
public class Noise
{
    public Vector2 seed;
    public float speed;

    public Noise(float speed)
    {
        this.speed = speed;
        // Two independent draws so that generators made in the same frame do not move in step.
        float sx = GameRandom.Value;
        float sy = GameRandom.Value;
        seed = new Vector2(sx, sy);
    }

    /// <summary>Advances by this frame's time and returns a value roughly in −1..1.</summary>
    public float Update()
    {
        seed += Vector2.One * speed * GameTime.FrameTime;
        return 2f * Maths.Perlin(seed.X, seed.Y) - 1f;
    }
}
