using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Puts the boat back at its place and lets go of a held boat button.</summary>
public sealed class BoatPositionAdjustment : Behaviour
{
    public Transform? boatPos;
    public UpDownRightLeft? scrpt;

    public void SetPosition()
    {
        Transform.SetPositionAndRotation(boatPos!.Position, boatPos.Rotation);
        scrpt!.ispressed = false;
    }
}
