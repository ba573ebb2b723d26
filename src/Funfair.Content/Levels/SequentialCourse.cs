using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// A sequential checkpoint course of a level step: the checkpoints (each a model with its trigger), the course
/// arrow riding over the vehicle, and the controller. The course ends when the arrow and the last three
/// checkpoints are all switched off, which happens only once the last checkpoint is passed.
/// </summary>
public static class SequentialCourse
{
    public sealed record Gate(Vector3 Position, float Yaw);

    /// <summary>A checkpoint's trigger: a box of <see cref="Size"/>, or a sphere of <see cref="Radius"/> when no size is given.</summary>
    public sealed record Volume(Vector3 Center, Vector3? Size = null, float Radius = 0f);

    public static CheckpointController Build(SceneObject step, IReadOnlyList<Gate> gates, Mesh model, Volume shape, Transform vehicle,
        float arrowHeight, SceneObject coin)
    {
        if (gates.Count < 3) throw new ArgumentException("a course needs at least three checkpoints", nameof(gates));
        var course = new SceneObject("Course", step);
        var points = new List<Checkpoint>();
        for (int i = 0; i < gates.Count; i++)
        {
            var o = new SceneObject($"Checkpoint{i + 1}", course);
            o.Transform.SetPositionAndRotation(gates[i].Position, Maths.FromEuler(0, gates[i].Yaw, 0));
            o.AddComponent<MeshFilter>().Mesh = model;
            o.AddComponent<MeshRenderer>().SharedMaterial = Props.Material;
            CopyShape(shape, o);
            var point = o.AddComponent<Checkpoint>();
            point.coinParticle = coin;
            point.offSet = new Vector3(0, 1.5f, 0);
            points.Add(point);
        }

        var arrowObj = new SceneObject("CourseArrow", step);
        var stay = arrowObj.AddComponent<StayWith>();
        stay.Target = vehicle;
        stay.Offset = new Vector3(0, arrowHeight, 0);
        var model3d = new SceneObject("Model", arrowObj);
        model3d.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        // Only a slight dip: from the low follow camera a steeper one made an arrow pointing away read as one
        // pointing back at the camera.
        model3d.Transform.LocalRotation = Maths.FromEuler(6f, 0f, 0f);
        model3d.AddComponent<MeshFilter>().Mesh = VehicleArt.Arrow;
        model3d.AddComponent<MeshRenderer>().SharedMaterial = Avatars.ArrowMaterial;
        var arrow = arrowObj.AddComponent<LookAtTargetController>();

        var controller = course.AddComponent<CheckpointController>();
        controller.CheckpointsList = [.. points];
        controller.Arrow = arrow;
        controller.CheckpointSceneObjects = [arrowObj, .. points.TakeLast(3).Select(p => p.SceneObject)];
        return controller;
    }

    static void CopyShape(Volume shape, SceneObject to)
    {
        if (shape.Size is Vector3 size)
        {
            var box = to.AddComponent<BoxCollider>();
            box.Center = shape.Center;
            box.Size = size;
            box.IsTrigger = true;
            return;
        }
        var sphere = to.AddComponent<SphereCollider>();
        sphere.Center = shape.Center;
        sphere.Radius = shape.Radius;
        sphere.IsTrigger = true;
    }
}
