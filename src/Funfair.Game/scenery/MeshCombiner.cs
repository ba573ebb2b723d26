using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Merges the meshes of its object and its active descendants into one mesh on its own filter and collider when it is
/// created, and destroys the descendants that held them, so the group draws in one call with its own material.
/// </summary>
public sealed class MeshCombiner : Behaviour
{
    protected override void OnCreate()
    {
        var obj = SceneObject;
        var filters = obj.GetComponentsInChildren<MeshFilter>();
        obj.SetActive(false);

        var t = Transform;
        var parent = t.Parent;
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LocalScale;
        t.SetParent(null);
        t.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;

        var parts = new List<CombineInstance>(filters.Length);
        foreach (var f in filters)
        {
            if (f.Mesh == null) continue;
            parts.Add(new CombineInstance(f.Mesh, f.Transform.LocalToWorld));
            if (f.SceneObject != obj) SceneObject.Destroy(f.SceneObject);
        }
        var own = GetComponent<MeshFilter>()!;
        var combined = new Mesh { Name = obj.Name + " (combined)" };
        combined.CombineMeshes(parts);
        own.Mesh = combined;
        GetComponent<MeshCollider>()!.Mesh = combined;

        t.SetParent(parent, false);
        t.SetPositionAndRotation(position, rotation);
        t.LocalScale = scale;
        obj.SetActive(true);
    }
}
