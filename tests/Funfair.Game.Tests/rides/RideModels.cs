/*
 * Builds bare scene models for the ride tests from one table that maps a ride type to the call
 * that adds its behaviour and the child paths it needs. Spawn looks the type up, has Model create
 * the objects along those paths, lets the caller pose them, then adds the behaviour, all inside
 * one Build callback of the runtime. Tests reach single parts through Part and compare their
 * orientation with AssertRotation. The table is the shared source: a ride added there also joins
 * the tests that loop over Types.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Game.Tests.rides;

/// <summary>Bare ride models: a root holding exactly the child paths each ride looks for, and nothing else.</summary>
static class RideModels
{
    /// <summary>
    /// Numbering starts at 1, as the part names do; count is the number of paths, so Each(4, …)
    /// passes 1 to 4.
    /// </summary>
    static string[] Each(int count, Func<int, string> path) => Enumerable.Range(1, count).Select(path).ToArray();

    /// <summary>
    /// AddComponent takes its type at compile time, so a delegate per entry bridges from a runtime
    /// Type. For the 16-seat rides a running number splits into cross and seat: i = 7 gives 6 / 4 +
    /// 1 = 2 and 6 % 4 + 1 = 3, hence kreuz_02/gondel3.
    /// </summary>
    static readonly Dictionary<Type, (Func<SceneObject, Behaviour> Add, string[] Paths)> Rides = new()
    {
        [typeof(RideBreakdancer)] = (o => o.AddComponent<RideBreakdancer>(),
            Each(16, i => $"plattform_typ_01a/teller_null/teller/kreuz_0{(i - 1) / 4 + 1}/gondel{(i - 1) % 4 + 1}")),
        [typeof(RideBooster)] = (o => o.AddComponent<RideBooster>(),
            Each(16, i => $"plattform_typ_01b/teller_null/teller/kreuz{(i - 1) / 4 + 1}/arm{(i - 1) % 4 + 1}/gondel_achse/gondel")),
        [typeof(RideAutoscooter)] = (o => o.AddComponent<RideAutoscooter>(), ["wagen_center"]),
        [typeof(RideDampfkarussell)] = (o => o.AddComponent<RideDampfkarussell>(), ["drehteller"]),
        [typeof(RideFlyingCircus)] = (o => o.AddComponent<RideFlyingCircus>(), ["plattform/staender/arm1/arm2/gondel"]),
        [typeof(RideFreefall)] = (o => o.AddComponent<RideFreefall>(), ["plattform/mast/gondel"]),
        [typeof(RideSchiffschaukel)] = (o => o.AddComponent<RideSchiffschaukel>(), ["plattform/staender/gondel_arm"]),
        [typeof(RideFrisbee)] = (o => o.AddComponent<RideFrisbee>(), ["unterbau/plattform/staender/arm/gondel"]),
        [typeof(RideRiesenrad)] = (o => o.AddComponent<RideRiesenrad>(),
            Each(24, i => $"plattform/staender/rad_main/rad_arm_{i:00}/gondel_color1")),
        [typeof(RideCondor)] = (o => o.AddComponent<RideCondor>(),
            Each(4, i => $"plattform_typ_02a/mast/hubwerk/arm_halter/arm{i}/ring")),
        [typeof(RideFlyaway)] = (o => o.AddComponent<RideFlyaway>(), Each(18, i => $"plattform/arm/teller/teller_arm_{i:00}/gondel")),
        [typeof(RideTakeoff)] = (o => o.AddComponent<RideTakeoff>(), Each(4, i => $"plattform/arm/teller/gondel{i}")),
        [typeof(RideTopscan)] = (o => o.AddComponent<RideTopscan>(), Each(6, i => $"arm1/arm2_null/arm2/drehkreuz_null/drehkreuz/gondel{i}")),
        [typeof(RideTopspin)] = (o => o.AddComponent<RideTopspin>(), ["rotationsarm_achse/gondel"]),
        [typeof(RideOctopus)] = (o => o.AddComponent<RideOctopus>(), Each(4, i => $"dreharm/arm{i}/kreuzcenter")),
    };

    public static IEnumerable<Type> Types => Rides.Keys;

    public static string[] PathsOf(Type ride) => Rides[ride].Paths;

    /// <summary>A root object with every path created below it, sharing common prefixes.</summary>
    public static SceneObject Model(string name, IEnumerable<string> paths)
    {
        var root = new SceneObject(name);
        foreach (var path in paths)
        {
            var at = root;
            // An existing child is reused, so paths with a common prefix meet in one branch and a
            // repeated path adds nothing. An empty path has no parts and leaves the bare root.
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
                at = at.Transform.Find(part)?.SceneObject ?? new SceneObject(part, at);
        }
        return root;
    }

    /// <summary>Builds the ride's model with its behaviour on the root; <paramref name="shape"/> may pose parts first.</summary>
    public static Behaviour Spawn(HeadlessRuntime rt, Type ride, string? name = null, Action<SceneObject>? shape = null, string? without = null)
    {
        Behaviour b = null!;
        rt.Build(() =>
        {
            // Leaving a part out keeps its parent: without "plattform/mast/gondel" the freefall
            // still gets "plattform/mast". Paths below the missing part collapse to that same
            // parent.
            var paths = PathsOf(ride).Select(p => without != null && p.StartsWith(without, StringComparison.Ordinal) ? ParentOf(without) : p);
            var root = Model(name ?? ride.Name, paths);
            // Posing must come before the behaviour is added, because rides such as the
            // breakdancer take their modelled start angles from the parts.
            shape?.Invoke(root);
            b = Rides[ride].Add(root);
        });
        return b;
    }

    static string ParentOf(string path) => path.Contains('/') ? path[..path.LastIndexOf('/')] : "";

    public static T Spawn<T>(HeadlessRuntime rt, string? name = null, Action<SceneObject>? shape = null) where T : Behaviour =>
        (T)Spawn(rt, typeof(T), name, shape);

    public static Transform Part(Behaviour ride, string path) => ride.Transform.Find(path)!;

    /// <summary>
    /// The rotation equals the one the Euler triple gives, compared by where it sends the three axes
    /// (an angle from a quaternion dot product is too coarse in single precision).
    /// </summary>
    public static void AssertRotation(Vector3 euler, Quaternion actual, float tolerance = 2e-4f)
    {
        var expected = Maths.FromEuler(euler);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            // The three axes are needed together, since an axis lying along the rotation error
            // does not move. The distance is 2·sin(θ/2), so 2e-4 allows about 0.011°.
            float off = Vector3.Distance(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual));
            Assert.True(off < tolerance, $"expected {euler}, got {Maths.ToEuler(actual)} (axis {axis} off by {off})");
        }
    }
}
