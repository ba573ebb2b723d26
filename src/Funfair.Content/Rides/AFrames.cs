using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// The two A-frames that carry a swinging ride's axle (the frisbee's, the swing boat's), across the ride at ±<see cref="FrameZ"/>:
/// legs from ±<see cref="FootX"/> on the ground up to the axle at <see cref="AxleY"/>, each on a foot block, a brace across
/// each frame at <see cref="BraceY"/>, a head block round the axle, and the axle through both heads.
/// </summary>
public readonly record struct AFrames(
    float FrameZ, float FootX, float AxleY,
    float LegRadius, Color Leg, float Foot,
    float BraceY, Vector3 Brace, Color BraceColor,
    Vector3 Head, Color HeadColor,
    float AxleRadius, Color AxleColor)
{
    /// <summary>The frames into the ride's static mesh.</summary>
    public void Build(MeshKit k)
    {
        foreach (float z in new[] { -FrameZ, FrameZ })
        {
            foreach (float x in new[] { -FootX, FootX })
            {
                k.Rod(new Vector3(x, 0, z), new Vector3(0, AxleY, z), LegRadius, Leg, 8);
                k.Block(x, z, new Vector3(Foot, 0.3f, Foot), RideKit.DarkSteel);
            }
            k.Box(new Vector3(0, BraceY, z), Brace, BraceColor);
            k.Box(new Vector3(0, AxleY, z), Head, HeadColor);
        }
        k.Rod(new Vector3(0, AxleY, -FrameZ - 0.3f), new Vector3(0, AxleY, FrameZ + 0.3f), AxleRadius, AxleColor, 8);
    }

    /// <summary>The frames' legs as solids of the ride, so the camera stops at them rather than passing through.</summary>
    public void Solids(SceneObject root)
    {
        foreach (float z in new[] { -FrameZ, FrameZ })
            foreach (float x in new[] { -FootX, FootX })
                RideKit.Strut(root, new Vector3(x, 0, z), new Vector3(0, AxleY, z), LegRadius * 2f, "leg");
    }

    /// <summary>
    /// A row of <paramref name="count"/> bulbs up each leg's outer face, <paramref name="outside"/> beyond the frame,
    /// from <paramref name="footY"/> (at <paramref name="footShare"/> of the foot's reach) to <paramref name="belowAxle"/> under the axle.
    /// </summary>
    public void Bulbs(MeshKit k, float outside, float footShare, float footY, float belowAxle, int count)
    {
        foreach (float z in new[] { -FrameZ - outside, FrameZ + outside })
            foreach (float x in new[] { -FootX, FootX })
                RideKit.BulbRow(k, new Vector3(x * footShare, footY, z), new Vector3(0, AxleY - belowAxle, z), count, 0.1f, RideKit.BulbWarm);
    }
}
