/*
 * Smoothly moves a camera and its look-at point from one waypoint to the next. Arrow keys or the
 * public paging methods only change the waypoint index; the per-frame update then recomputes both
 * goals from that index and eases the stored current values toward them. Creation must run first,
 * since it seeds those current values and saves the offsets that can be restored later.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// A camera that glides between fixed viewpoints: it sits at (<see cref="decalX"/>, <see cref="decalY"/>,
/// <see cref="zoomValue"/>) in the current waypoint's frame and looks at <see cref="slidepivot"/>, which follows
/// the waypoint; both ease there with a critically damped step. The arrow keys step through the waypoints.
/// </summary>
public sealed class Slided : Behaviour
{
    public SceneObject? slidepivot;
    public float camspeed = 14.5f;
    public float pivotspeed = 12.5f;
    public float decalX, decalY;
    public float zoomValue = 0.9f;
    public int currentWaypoint;
    public SceneObject[] waypoints = [];
    public int previoustWaypoint;
    /// <summary>
    /// The current values hold the smoothed position carried from frame to frame; the next values
    /// hold the goal and are overwritten on each update.
    /// </summary>
    public float currentPivotX, currentPivotY, currentPivotZ, nextPivotX, nextPivotY, nextPivotZ;
    public float currentSlideX, currentSlideY, currentSlideZ, nextslideX, nextslideY, nextslideZ;
    public float cameraSmooth, pivotSmooth;
    public float oldDecalX, oldDecalY;

    protected override void OnCreate()
    {
        // Saved ahead of the early return, so Set3DView has offsets to restore even with no
        // waypoints.
        oldDecalX = decalX;
        oldDecalY = decalY;
        if (waypoints.Length == 0) return;
        // The camera starts at waypoint 0 whatever currentWaypoint is, while the pivot starts at
        // currentWaypoint; with a start index of 2 the camera glides over from the first view.
        var cam = Viewpoint(0);
        (currentSlideX, currentSlideY, currentSlideZ) = (cam.X, cam.Y, cam.Z);
        (nextslideX, nextslideY, nextslideZ) = (cam.X, cam.Y, cam.Z);
        (nextPivotX, nextPivotY, nextPivotZ) = (cam.X, cam.Y, cam.Z);
        var pivot = waypoints[Math.Clamp(currentWaypoint, 0, waypoints.Length - 1)].Transform.Position;
        (currentPivotX, currentPivotY, currentPivotZ) = (pivot.X, pivot.Y, pivot.Z);
    }

    Vector3 Viewpoint(int index) => waypoints[index].Transform.TransformPoint(new Vector3(decalX, decalY, zoomValue));

    public void GoToNextSlide() => GoToSlideNumber(currentWaypoint + 1);

    public void GoToPrevSlide() => GoToSlideNumber(currentWaypoint - 1);

    public void GoToSlideNumber(int num)
    {
        // Recorded even when the clamp below keeps the index in place, so paging past the end
        // leaves both indices equal.
        previoustWaypoint = currentWaypoint;
        // With 5 waypoints, 5 becomes 4 and -1 becomes 0. The inner Max keeps the upper bound from
        // being -1 on an empty array, which would make Math.Clamp throw.
        currentWaypoint = Math.Clamp(num, 0, Math.Max(0, waypoints.Length - 1));
    }

    public void Reset3DView()
    {
        // Only the goal shifts, as Viewpoint reads the offsets on every update, so the camera
        // eases to the centred view instead of jumping.
        decalX = 0f;
        decalY = 0f;
    }

    public void Set3DView()
    {
        decalX = oldDecalX;
        decalY = oldDecalY;
    }

    protected override void OnUpdate()
    {
        UISystem.GameplayUsesKeys(); // the arrows page the views here, not the HUD's focus
        if (GameInput.GetKeyDown(Key.RightArrow)) GoToNextSlide();
        if (GameInput.GetKeyDown(Key.LeftArrow)) GoToPrevSlide();
        float dt = GameTime.FrameTime;
        // This is a smoothing time, so a larger camspeed eases more slowly. At 60 frames per
        // second 14.5 gives about 0.24 s and the pivot's 12.5 about 0.21 s, so the pivot settles
        // first.
        cameraSmooth = dt * camspeed;
        pivotSmooth = dt * pivotspeed;

        // Read again each frame, so a waypoint that moves is followed.
        var pivotGoal = waypoints[currentWaypoint].Transform.Position;
        (nextPivotX, nextPivotY, nextPivotZ) = (pivotGoal.X, pivotGoal.Y, pivotGoal.Z);
        var camGoal = Viewpoint(currentWaypoint);
        (nextslideX, nextslideY, nextslideZ) = (camGoal.X, camGoal.Y, camGoal.Z);

        currentPivotX = InterpolateValue(currentPivotX, nextPivotX, pivotSmooth, 0f);
        currentPivotY = InterpolateValue(currentPivotY, nextPivotY, pivotSmooth, 0f);
        currentPivotZ = InterpolateValue(currentPivotZ, nextPivotZ, pivotSmooth, 0f);
        var pivot = new Vector3(currentPivotX, currentPivotY, currentPivotZ);
        if (slidepivot != null) slidepivot.Transform.Position = pivot;

        currentSlideX = InterpolateValue(currentSlideX, nextslideX, cameraSmooth, 0f);
        currentSlideY = InterpolateValue(currentSlideY, nextslideY, cameraSmooth, 0f);
        currentSlideZ = InterpolateValue(currentSlideZ, nextslideZ, cameraSmooth, 0f);
        Transform.Position = new Vector3(currentSlideX, currentSlideY, currentSlideZ);
        var look = slidepivot?.Transform.Position ?? pivot;
        // Skipped when the two points are within 0.0001 units (the limit is squared), where no
        // usable view direction exists.
        if (Vector3.DistanceSquared(look, Transform.Position) > 1e-8f) Transform.LookAt(look, Vector3.UnitY);
    }

    /// <summary>One critically damped smoothing step over this frame, the velocity starting at <paramref name="Velocity"/>.</summary>
    public float InterpolateValue(float ValueA, float ValueB, float Smooth, float Velocity)
    {
        // The updated velocity is dropped on return and callers pass 0, so each frame's step
        // starts from rest.
        float velocity = Velocity;
        return Maths.SmoothDamp(ValueA, ValueB, ref velocity, Smooth, GameTime.FrameTime);
    }

    /// <summary>
    /// The index changes as soon as a key is pressed, so this logs the view being headed for, even
    /// in mid-glide.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => Log.Info("Slide enter " + currentWaypoint);

    protected override void OnTriggerExit(Collider other) => Log.Info("Slide exit " + previoustWaypoint);
}
