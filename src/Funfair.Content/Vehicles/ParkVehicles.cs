using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>The park's vehicles and the service gate, as the levels reach them (a component of the controller's object).</summary>
public sealed class ParkFleet : Behaviour
{
    public CarSeat? Car;
    public CarSeat? CarLevel5;
    public BoatRig? Boat;
    public HeliRig? Helicopter;
    public ParkGate? Gate;
}

public static class ParkVehicles
{
    /// <summary>Builds the boat, the helicopter and the service gate, and lists them with the two cars on the controller.</summary>
    public static ParkFleet Build(GameManager gm, GameplayHud hud, SceneObject vehicles)
    {
        var fleet = gm.SceneObject.AddComponent<ParkFleet>();
        fleet.Car = gm.car?.GetComponent<CarSeat>();
        fleet.CarLevel5 = gm.carLevel5?.GetComponent<CarSeat>();
        fleet.Boat = ParkBoat.Build(vehicles, hud.Canvas);
        fleet.Helicopter = ParkHelicopter.Build(vehicles, hud.Canvas);
        fleet.Gate = ServiceGate(vehicles);
        return fleet;
    }

    public static ParkFleet Of(GameManager gm) =>
        gm.GetComponent<ParkFleet>() ?? throw new InvalidOperationException("the gameplay scene has no park fleet: build it before the levels");

    /// <summary>The service gate: two leaves that swing open into the park when a car comes up the service road.</summary>
    static ParkGate ServiceGate(SceneObject parent)
    {
        var gap = ParkLayout.ServiceGateGap;
        float z = -ParkLayout.Half;
        var root = new SceneObject("ServiceGate", parent);
        root.Transform.Position = new Vector3((gap.X + gap.Y) * 0.5f, 0, z);
        var model = new SceneObject("GateModel", root);
        float half = (gap.Y - gap.X) * 0.5f;
        var left = new SceneObject("LeafLeft", model);
        left.Transform.LocalPosition = new Vector3(-half, 0, 0);
        var right = new SceneObject("LeafRight", model);
        right.Transform.LocalPosition = new Vector3(half, 0, 0);
        right.Transform.LocalRotation = Maths.FromEuler(0, 180, 0);
        foreach (var leaf in new[] { left, right })
        {
            leaf.AddComponent<MeshFilter>().Mesh = VehicleArt.GateLeaf;
            leaf.AddComponent<MeshRenderer>().SharedMaterial = Props.Material;
        }
        var animator = model.AddComponent<Animator>();
        animator.Controller = GateController;

        // The volume reaches down the service road outside and a little way in, so the gate is open before the car arrives.
        var zone = root.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0, 1.5f, -5f);
        zone.Size = new Vector3(10f, 3f, 22f);
        var gate = root.AddComponent<ParkGate>();
        gate.go = model;
        return gate;
    }

    static readonly AnimatorController GateController = MakeGateController();

    static AnimatorController MakeGateController()
    {
        var c = new AnimatorController("ServiceGate");
        AnimationClip Swing(string name, float from, float to) =>
            new AnimationClip(name) { KeyInterpolation = CurveInterpolation.Smooth }
                .KeyEuler("LeafLeft", 0, new Vector3(0, from, 0)).KeyEuler("LeafLeft", 1.6f, new Vector3(0, to, 0))
                .KeyEuler("LeafRight", 0, new Vector3(0, 180 - from, 0)).KeyEuler("LeafRight", 1.6f, new Vector3(0, 180 - to, 0));
        // Shut from the start; closing after a car swings back from open.
        c.AddState("Shut", Swing("GateShut", 0, 0));
        c.AddState("Armature|Close", Swing("GateClose", -90, 0));
        c.AddState("Armature|Open", Swing("GateOpen", 0, -90));
        return c;
    }
}
