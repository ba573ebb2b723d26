using Funfair.Content;
using Funfair.Game;

/// <summary>
/// Sets the park's vehicles moving for a measurement: the car circling in the car park, the boat circling on the
/// lake with two of its buttons held, the helicopter hovering and turning over the helipad.
/// </summary>
static class VehicleRun
{
    static ParkFleet? running;
    static System.Numerics.Vector3 car0, boat0, heli0;

    public static bool Start(GameManager gm)
    {
        running = gm.GetComponent<ParkFleet>();
        if (gm.GetComponent<ParkFleet>() is not { } fleet) return false;
        if (fleet.Car is { } car)
        {
            car.Driver!.ControlsEnabled = true;
            car.Driver.Throttle = 0.6f;
            car.Driver.Steer = 1f;
        }
        if (fleet.Boat is { } boat)
        {
            boat.Body.IsKinematic = false;
            boat.Drive.Enabled = true;
            boat.Panel.SetActive(true);   // the held buttons act from their panel
            boat.Buttons[0].Press();
            boat.Buttons[2].Press();
        }
        if (fleet.Helicopter is { } heli)
        {
            heli.Controls.SetActive(true);
            heli.Flight.EngineForce = 12f;
            heli.Panel.SetKey(7);
        }
        car0 = fleet.Car?.Transform.Position ?? default;
        boat0 = fleet.Boat?.Boat.Transform.Position ?? default;
        heli0 = fleet.Helicopter?.Helicopter.Transform.Position ?? default;
        return true;
    }

    /// <summary>How far each vehicle got and where the helicopter hovers, so a run that stood still shows.</summary>
    public static string Report()
    {
        if (running == null) return "no vehicles";
        var car = running.Car!.Transform.Position;
        var boat = running.Boat!.Boat.Transform.Position;
        var heli = running.Helicopter!.Helicopter.Transform;
        return $"vehicles: car {System.Numerics.Vector3.Distance(car0, car):0.0} m from its start, boat {System.Numerics.Vector3.Distance(boat0, boat):0.0} m, " +
            $"helicopter at {heli.Position.Y:0.0} m up, heading {heli.EulerAngles.Y:0} degrees, main rotor {running.Helicopter.MainRotor.RotarSpeed:0} deg/s";
    }
}
