using System.Numerics;
using Funfair.Engine;

namespace WheelsSystem;

/// <summary>Points in an object's unscaled local frame: its position and its rotation only.</summary>
public static class VectorOperator
{
    public static Vector3 getLocalPosition(Transform parent, Vector3 wordPosition)
    {
        var d = wordPosition - parent.Position;
        return new Vector3(Vector3.Dot(d, parent.Right), Vector3.Dot(d, parent.Up), Vector3.Dot(d, parent.Forward));
    }

    public static Vector3 getWordPosition(Transform parent, Vector3 localPosition) =>
        parent.Position + parent.Right * localPosition.X + parent.Up * localPosition.Y + parent.Forward * localPosition.Z;
}
