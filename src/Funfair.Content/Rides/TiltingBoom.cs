using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// The boom the flyaway and the take-off share: an "arm" hinged at <see cref="Hinge"/> (a barrel of half-width
/// <see cref="Barrel"/> across X), two struts from ±<see cref="Strut"/> up to the hub <see cref="HubUp"/> above and
/// <see cref="HubForward"/> in front of the hinge (−Z), and a hub housing <see cref="HubDrop"/> below the turntable
/// "teller" that turns on the hub.
/// </summary>
public readonly record struct TiltingBoom(
    Vector3 Hinge, float HubUp, float HubForward,
    float Barrel, float Strut, float Taper, float StrutRadius,
    float HubDrop, float HubRadius, float HubHeight)
{
    /// <summary>The arm under <paramref name="plattform"/> and the turntable on it, drawn with <paramref name="teller"/>; returns the turntable.</summary>
    public SceneObject Build(SceneObject plattform, string key, Color color, Action<MeshKit> teller)
    {
        var self = this;
        var arm = RideKit.Part("arm", plattform, Hinge, RideKit.Shape(key + ".arm", k =>
        {
            // Hinge barrel, then the struts up to the hub.
            k.Rod(new Vector3(-self.Barrel, 0, 0), new Vector3(self.Barrel, 0, 0), 0.3f, RideKit.DarkSteel, 8);
            foreach (float x in new[] { -self.Strut, self.Strut })
                k.Rod(new Vector3(x, 0, 0), new Vector3(x * self.Taper, self.HubUp - 0.6f, -self.HubForward), self.StrutRadius, color, 8);
            k.Cylinder(new Vector3(0, self.HubUp - self.HubDrop, -self.HubForward), self.HubRadius, self.HubHeight, RideKit.DarkSteel, 10);
        }));
        return RideKit.Part("teller", arm, new Vector3(0, HubUp, -HubForward), RideKit.Shape(key + ".teller", teller));
    }
}
