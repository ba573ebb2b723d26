using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Wobbles its object around where it started, along world X and Y, with a slow wide and a fast narrow signal.
/// With the player's camera-shake setting off it holds the object still where it started.
/// </summary>
public class CameraShake : Behaviour
{
    public Transform myTransform = null!;
    public Vector3 initPos;
    public float bigRadius = 3f;
    public float bigSpeed = 0.5f;
    public float smallRadius = 0.5f;
    public float smallSpeed = 2f;
    public Noise noiseBigX = null!;
    public Noise noiseBigY = null!;
    public Noise noiseSmallX = null!;
    public Noise noiseSmallY = null!;

    protected override void OnStart()
    {
        myTransform = Transform;
        initPos = myTransform.Position;
        noiseBigX = new Noise(bigSpeed);
        noiseBigY = new Noise(bigSpeed);
        noiseSmallX = new Noise(smallSpeed);
        noiseSmallY = new Noise(smallSpeed);
    }

    protected override void OnUpdate()
    {
        if (!GameSettings.CameraShake)
        {
            myTransform.Position = initPos;
            return;
        }
        float bigX = noiseBigX.Update();
        float bigY = noiseBigY.Update();
        float smallX = noiseSmallX.Update();
        float smallY = noiseSmallY.Update();
        myTransform.Position = initPos + new Vector3(
            bigX * bigRadius + smallX * smallRadius,
            bigY * bigRadius + smallY * smallRadius,
            0f);
    }
}
