/*
 * Builds the viewing deck with its lift, the three moving water films and the free-fall tower's
 * ride parts, and holds the ElevatorCall behaviour that works the lift. Each Build method needs
 * Root and leaves its results in public fields. The water films are cached meshes in world
 * coordinates whose texture coordinates are computed here to follow the flow. The tower's sensor,
 * seat and camera hang from the gondola and travel with it, while the goal, stop and exit volumes
 * stay still under Root; all but the sensor start switched off and must be activated for a ride.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

// The elevator to the viewing deck, the flowing water of the river and the lake, and what the free-fall tower
// carries for its ride: the gondola's sensor, a rider's seat, the goal and the stop volume on the mast.
public sealed partial class ParkAttractions
{
    /// <summary>
    /// Height of the boards' top surface, and of the platform's floor at its upper stop. It is not
    /// FreeFallModel.DeckHeight, which BuildFreeFall uses.
    /// </summary>
    public const float DeckHeight = 8f;
    public const int FreeFallPasses = 6;

    public ElevatorSystem Elevator = null!;
    public WaterFlow RiverFlow = null!, LakeFlow = null!, FlumeFlow = null!;
    public RideFreefall? Tower;
    /// <summary>
    /// These stay null when the park has no free-fall tower or its gondola is not found. Tower can
    /// be set while the rest are null, so test the field you are about to use.
    /// </summary>
    public SceneObject? FreeFallGondola, RiderSeat, FreeFallStopVolume, FreeFallGoalVolume, TowerExitVolume;
    public FreeFallComplete? FreeFallGoal;
    public FreeFallDown? FreeFallStop;
    public SlideExit? TowerExit;
    public Transform? RiderFeet;
    /// <summary>The camera that rides with the seat, outside the gondola looking back at the rider and the mast.</summary>
    public SceneObject? FreeFallCamera;

    void BuildElevator()
    {
        var plot = ParkLayout.PlotNamed("ElevatorDeck");
        var c = plot.Position;
        var root = new SceneObject("ViewingDeck", Root);
        Drawn("Deck", root, Shape("ViewingDeck", k =>
        {
            foreach (var (x, z) in new[] { (-2.8f, -2.8f), (2.8f, -2.8f), (-2.8f, 2.8f), (2.8f, 2.8f) })
                k.Block(x, z, V(0.3f, DeckHeight + 1.1f, 0.3f), ParkLayout.Metal);
            // The deck: a ring of boards round the shaft, railed.
            k.Box(V(0, DeckHeight - 0.1f, 2.05f), V(6, 0.2f, 1.9f), ParkLayout.Wood);
            k.Box(V(0, DeckHeight - 0.1f, -2.05f), V(6, 0.2f, 1.9f), ParkLayout.Wood);
            k.Box(V(2.05f, DeckHeight - 0.1f, 0), V(1.9f, 0.2f, 2.2f), ParkLayout.Wood);
            k.Box(V(-2.05f, DeckHeight - 0.1f, 0), V(1.9f, 0.2f, 2.2f), ParkLayout.Wood);
            foreach (var (cx, cz, sx, sz) in new[] { (0f, 2.95f, 6f, 0.08f), (0f, -2.95f, 6f, 0.08f), (2.95f, 0f, 0.08f, 6f), (-2.95f, 0f, 0.08f, 6f) })
                k.Box(V(cx, DeckHeight + 1f, cz), V(sx, 0.08f, sz), Color.FromHex("#FFEB3B"));
        }), c);
        // The same four rectangles as the drawn boards; change both together or riders will stand
        // on air or fall through wood.
        foreach (var (x, z, sx, sz) in new[] { (0f, 2.05f, 6f, 1.9f), (0f, -2.05f, 6f, 1.9f), (2.05f, 0f, 1.9f, 2.2f), (-2.05f, 0f, 1.9f, 2.2f) })
            Solid(root, "DeckBoards", c + V(x, DeckHeight - 0.1f, z), V(sx, 0.2f, sz));
        foreach (var (x, z, sx, sz) in new[] { (0f, 2.95f, 6f, 0.1f), (0f, -2.95f, 6f, 0.1f), (2.95f, 0f, 0.1f, 6f), (-2.95f, 0f, 0.1f, 6f) })
            Solid(root, "DeckRail", c + V(x, DeckHeight + 0.55f, z), V(sx, 1.1f, sz));

        var down = new SceneObject("ElevatorDown", root);
        // The platform's floor is 0.1 thick and its top is at the object's origin, so 0.1 rests it
        // on the ground, and the upper stop at DeckHeight brings it flush with the boards.
        down.Transform.Position = c + V(0, 0.1f, 0);
        var up = new SceneObject("ElevatorUp", root);
        up.Transform.Position = c + V(0, DeckHeight, 0);
        var platform = Drawn("ElevatorPlatform", root, Shape("ElevatorPlatform", k =>
        {
            k.Box(V(0, -0.05f, 0), V(2.1f, 0.1f, 2.1f), Color.FromHex("#FF7043"));
            foreach (float x in new[] { -1f, 1f }) k.Box(V(x, 0.5f, 0), V(0.06f, 1f, 2.1f), Color.FromHex("#FFEB3B"));
        }), down.Transform.Position);
        Kinematic(platform);
        var floor = platform.AddComponent<BoxCollider>();
        floor.Center = V(0, -0.05f, 0);
        floor.Size = V(2.1f, 0.1f, 2.1f);
        Elevator = platform.AddComponent<ElevatorSystem>();
        Elevator.up_position = up.Transform;
        Elevator.down_position = down.Transform;
        // The call volume is a child with its own collider, apart from the solid floor.
        // ElevatorCall sits on the platform, so it depends on a child's trigger events reaching
        // the object that carries the Rigidbody.
        var call = new SceneObject("StepOn", platform);
        call.Transform.LocalPosition = V(0, 1, 0);
        Trigger(call, V(1.6f, 1.6f, 1.6f));
        platform.AddComponent<ElevatorCall>().Elevator = Elevator;
    }

    void BuildFlowingWater()
    {
        var root = new SceneObject("FlowingWater", Root);
        // One texture serves all three films, but each gets its own material and its own WaterFlow
        // speed. The meshes hold world coordinates, so their objects must stay at the origin.
        var ripples = RippleTexture();
        var river = Drawn("RiverSurface", root, RiverSurface(), Vector3.Zero);
        river.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Color.White, "RiverFlow") { MainTexture = ripples, Transparent = true };
        RiverFlow = river.AddComponent<WaterFlow>();
        RiverFlow.speed = 0.35f;
        var lake = Drawn("LakeSurface", root, LakeSurface(), Vector3.Zero);
        lake.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Color.White, "LakeFlow") { MainTexture = ripples, Transparent = true };
        LakeFlow = lake.AddComponent<WaterFlow>();
        LakeFlow.speed = 0.04f;
        var flume = Drawn("FlumeSurface", root, FlumeSurface(), Vector3.Zero);
        flume.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Color.White, "FlumeFlow") { MainTexture = ripples, Transparent = true };
        FlumeFlow = flume.AddComponent<WaterFlow>();
        FlumeFlow.speed = 0.8f;
    }

    static Texture? ripples;

    static Texture RippleTexture()
    {
        // Made on first use and kept for the whole process, since the scene can be rebuilt many
        // times.
        if (ripples != null) return ripples;
        var t = new Texture(32, 32, "Ripples");
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // The factors make the pattern tile: over 32 pixels 0.59 gives almost exactly
                // three waves across, and 0.39 and 0.392 give two waves down. Changing one without
                // keeping whole waves shows a seam at every repeat.
                float w = MathF.Sin((x + 3 * MathF.Sin(y * 0.39f)) * 0.59f) * MathF.Sin(y * 0.196f * 2);
                // Two hard steps instead of a smooth fade: 0.6 gives alpha 0.45, 0.4 gives 0.18,
                // and 0.3 or less is clear.
                float a = w > 0.55f ? 0.45f : w > 0.3f ? 0.18f : 0f;
                t[x, y] = new Color(1, 1, 1, a);
            }
        return ripples = t;
    }

    /// <summary>A film of ripples over the river, its texture running along the stream (v is metres / 5 downstream).</summary>
    static Mesh RiverSurface()
    {
        // The film is 0.4 narrower than the river, which leaves 0.2 free along each bank.
        var mesh = Shape("RiverSurface", k =>
        {
            for (int i = 0; i + 1 < ParkLayout.River.Length; i++)
                k.Strip(ParkLayout.River[i], ParkLayout.River[i + 1], ParkLayout.RiverWidth - 0.4f, 0.08f, Color.White);
        });
        var river = ParkLayout.River;
        var uvs = new Vector2[mesh.Vertices.Length];
        // Each vertex is matched to the nearest point of the river's centre line; run is the
        // length of the segments already passed. River points are (x, z) pairs, and two neighbours
        // must differ or the divisions by length fail.
        for (int n = 0; n < uvs.Length; n++)
        {
            var p = new Vector2(mesh.Vertices[n].X, mesh.Vertices[n].Z);
            float best = float.MaxValue, along = 0, run = 0, across = 0;
            for (int i = 0; i + 1 < river.Length; i++)
            {
                var ab = river[i + 1] - river[i];
                float t = Math.Clamp(Vector2.Dot(p - river[i], ab) / ab.LengthSquared(), 0, 1);
                var q = river[i] + ab * t;
                float d = Vector2.Distance(p, q);
                // A later segment has to be nearer by more than 0.01 to win, so a vertex by a
                // joint, equally close to both segments, keeps the earlier one. The cross product
                // over the length gives the signed distance from the centre line, which tells one
                // bank from the other.
                if (d < best - 0.01f) { best = d; along = run + ab.Length() * t; across = (ab.X * (p.Y - q.Y) - ab.Y * (p.X - q.X)) / ab.Length(); }
                run += ab.Length();
            }
            // The centre line maps to u 0.5, and a vertex 10 metres downstream gets v -2. The mesh
            // comes from the cache, and working this out again on a rebuild gives the same values.
            uvs[n] = new Vector2(across / ParkLayout.RiverWidth + 0.5f, -along / 5f);
        }
        mesh.UVs = uvs;
        mesh.Changed();
        return mesh;
    }

    /// <summary>A film of ripples along the flume's trough, in the world, its texture running with the boats.</summary>
    static Mesh FlumeSurface()
    {
        var placement = RideTracks.RootMatrix(ParkLayout.PlotNamed("WaterFlume"));
        // Lifted 0.04 in the plan's own space before the placement turns and moves it into the
        // world.
        var points = RideTracks.FlumePlan.Select(p => Vector3.Transform(p.At + V(0, 0.04f, 0), placement)).ToArray();
        var mesh = Shape("FlumeSurface", k =>
        {
            for (int i = 0; i + 1 < points.Length; i++)
            {
                var a = points[i];
                var b = points[i + 1];
                var along = b - a;
                // A horizontal half-width at right angles to the course, making the film 1 wide
                // even on a slope. A segment that only rose or fell would leave nothing to
                // normalise, so each needs some length on the ground.
                var side = Vector3.Normalize(new Vector3(along.Z, 0, -along.X)) * 0.5f;
                k.Quad(a - side, a + side, b + side, b - side, Color.White, Vector3.UnitY);
            }
        });
        // v runs with the course, metres / 3; each segment's quad is four vertices, in segment order.
        var uvs = new Vector2[mesh.Vertices.Length];
        float run = 0;
        // The second condition keeps the four writes inside the array if the mesh holds fewer
        // vertices than the course implies.
        for (int i = 0; i + 1 < points.Length && i * 4 + 3 < uvs.Length; i++)
        {
            var dir = points[i + 1] - points[i];
            float len = dir.Length();
            dir /= len;
            var side = Vector3.Normalize(new Vector3(dir.Z, 0, -dir.X));
            for (int c = 0; c < 4; c++)
            {
                var v = mesh.Vertices[i * 4 + c] - points[i];
                // Across the trough u goes from 0 to 1. Along it, a first segment of 6 metres ends
                // at v -2 and the next begins there, because run has grown by 6, so the ripples
                // continue over the joint.
                uvs[i * 4 + c] = new Vector2(Vector3.Dot(v, side) + 0.5f, -(run + Vector3.Dot(v, dir)) / 3f);
            }
            run += len;
        }
        mesh.UVs = uvs;
        mesh.Changed();
        return mesh;
    }

    /// <summary>A film of slow ripples over the lake, textured by position.</summary>
    static Mesh LakeSurface()
    {
        // At 0.085 the lake's film lies 0.005 above the river's, so the two do not share a plane
        // where they meet.
        var mesh = Shape("LakeSurface", k => k.FlatPolygon(ParkLayout.LakeOutline, 0.085f, Color.White));
        var uvs = new Vector2[mesh.Vertices.Length];
        // World x and z over 7, so the pattern repeats every 7 metres and needs no stream
        // direction.
        for (int n = 0; n < uvs.Length; n++) uvs[n] = new Vector2(mesh.Vertices[n].X / 7f, mesh.Vertices[n].Z / 7f);
        mesh.UVs = uvs;
        mesh.Changed();
        return mesh;
    }

    void BuildFreeFall(SceneObject park)
    {
        // The rides must already be in the park, under exactly these names. If either lookup fails
        // the method stops quietly and the level has no free-fall ride parts.
        var model = park.Transform.Find("Rides/FreeFall");
        if (model == null) return;
        Tower = model.SceneObject.GetComponent<RideFreefall>();
        var gondel = model.Find("plattform/mast/gondel")?.SceneObject;
        if (gondel == null) return;
        FreeFallGondola = gondel;

        // The gondola's sensor: what the goal counts and the stop volume catches.
        var sensor = new SceneObject("FreeFallSensor", gondel) { Tag = "FreeFall" };
        // Spans 0.7 to 1.3 above the gondola's origin; the heights of the goal and stop volumes
        // below are chosen against this.
        sensor.Transform.LocalPosition = V(0, 1, 0);
        Kinematic(sensor);
        Trigger(sensor, V(3, 0.6f, 3));

        // The rider's seat, on the south side facing out.
        RiderSeat = new SceneObject("RiderSeat", gondel) { Tag = "Player" };
        // The half turn makes the seat's own z axis point away from the mast, so in the children
        // below a positive z means further out.
        RiderSeat.Transform.SetLocalPositionAndRotation(V(0, 0.66f, -1.5f), Maths.FromEuler(0, 180, 0));
        Kinematic(RiderSeat);
        Trigger(RiderSeat, V(0.5f, 0.5f, 0.5f));
        RiderSeat.AddComponent<PlayerSlideController>().slide = AttractionPoses.Seated;
        var feet = new SceneObject("Feet", RiderSeat);
        feet.Transform.LocalPosition = V(0, -SeatDrop, 0.1f);
        RiderFeet = feet.Transform;
        FreeFallCamera = new SceneObject("RideCamera", RiderSeat) { Tag = Camera.MainCameraTag };
        FreeFallCamera.Transform.LocalPosition = V(1.6f, 1.2f, 3.6f);
        // Needs the seat already placed, as the target is a point 0.4 above it in world space. The
        // camera is its child, so the view keeps its aim as the gondola moves.
        FreeFallCamera.Transform.LookAt(RiderSeat.Transform.TransformPoint(V(0, 0.4f, 0)), Vector3.UnitY);
        var rideCam = FreeFallCamera.AddComponent<Camera>();
        rideCam.FieldOfView = 62f;
        rideCam.Far = 600f;
        // It has a switch of its own besides the seat's, and both must be on before this camera
        // can show the ride.
        FreeFallCamera.SetActive(false);
        RiderSeat.SetActive(false);

        // World offsets from here ignore any turn of the tower, so they match the seat only while
        // the model stands unrotated.
        var foot = model.Position + V(0, FreeFallModel.DeckHeight, 0);
        var root = new SceneObject("FreeFallVolumes", Root);
        FreeFallGoalVolume = new SceneObject("FreeFallGoal", root);
        FreeFallGoalVolume.Transform.Position = foot + V(0, 15, 0);
        Trigger(FreeFallGoalVolume, V(6, 1, 6));
        FreeFallGoal = FreeFallGoalVolume.AddComponent<FreeFallComplete>();
        FreeFallGoal.cont = FreeFallPasses;
        FreeFallGoalVolume.SetActive(false);

        FreeFallStopVolume = new SceneObject("FreeFallStop", root);
        // Low on the mast: the gondola's sensor reaches it only in the last few centimetres of its fall.
        FreeFallStopVolume.Transform.Position = foot + V(0, 0.65f, 0);
        // The volume's top is 0.9 above foot and the sensor's underside 0.7 above the gondola's
        // origin, so they meet once that origin is less than 0.2 above foot.
        Trigger(FreeFallStopVolume, V(6, 0.5f, 6));
        FreeFallStop = FreeFallStopVolume.AddComponent<FreeFallDown>();
        FreeFallStop.fR = Tower;
        FreeFallStopVolume.SetActive(false);

        // Where the rider gets off: the seat's place at the bottom of the travel.
        TowerExitVolume = new SceneObject("TowerExit", root);
        // The same offset as the seat's place in the gondola, so the two centres coincide when the
        // gondola's origin is at foot.
        TowerExitVolume.Transform.Position = foot + V(0, 0.66f, -1.5f);
        Trigger(TowerExitVolume, V(1.2f, 0.5f, 1.2f));
        TowerExit = TowerExitVolume.AddComponent<SlideExit>();
        TowerExitVolume.SetActive(false);
    }
}

/// <summary>The elevator's platform: stepping on sends it to the other stop a second later.</summary>
public sealed class ElevatorCall : Behaviour
{
    public ElevatorSystem? Elevator;

    protected override void OnTriggerEnter(Collider other)
    {
        // A second entry while a call is waiting is ignored, so stepping off and on within the
        // second does not send the lift twice. Stepping off does not cancel the call.
        if (other.CompareTag("Player") && !IsCallPending(nameof(Go))) CallAfter(nameof(Go), 1f);
    }

    /// <summary>
    /// Needs Elevator and both of its stops to be set; BuildElevator does this when it creates the
    /// platform.
    /// </summary>
    public void Go()
    {
        var e = Elevator!;
        // The nearer stop counts as the current one. With stops at 0.1 and 8, a platform at 8 goes
        // down and one at 2 goes up; exactly halfway, at 4.05, it would go up because the
        // comparison is strict.
        bool atTop = Vector3.Distance(e.Transform.Position, e.up_position!.Position) < Vector3.Distance(e.Transform.Position, e.down_position!.Position);
        if (atTop) e.Move_Down();
        else e.Move_Up();
    }
}
