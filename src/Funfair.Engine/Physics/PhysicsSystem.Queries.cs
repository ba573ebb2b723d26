/*
 * Answers questions about colliders, triggers and bodies without changing the simulation.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Funfair.Engine;

internal static partial class PhysicsSystem
{
    /// <summary>
    /// A trigger is measured from its shape at its current pose, a solid collider by merging its
    /// shapes' world boxes. With no shapes, both corners are the transform's position, a box of
    /// zero size.
    /// </summary>
    internal static (Vector3, Vector3) BoundsOf(Collider c)
    {
        if (c.triggerShape != null && TriggerPose(c, out var p, out var q))
        {
            c.triggerShape.CalculateBoundingBox(in q, in p, out var tb);
            return (V(tb.Min), V(tb.Max));
        }
        if (c.shapes.Count == 0) return (c.Transform.Position, c.Transform.Position);
        var box = c.shapes[0].WorldBoundingBox;
        for (int i = 1; i < c.shapes.Count; i++)
        {
            var other = c.shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(in box, in other);
        }
        return (V(box.Min), V(box.Max));
    }

    internal static IReadOnlyList<Collider> Triggers => triggers;
    internal static int BodyCount => bodies.Count;
}
