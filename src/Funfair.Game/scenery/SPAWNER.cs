using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// Keeps sending random characters out from its own place, one every 1 to 3 s, each a little to the side and turned a
/// little away from the spawner's heading. The first half of the templates walks with <see cref="F_anim"/>, the second
/// with <see cref="M_anim"/>.
/// </summary>
public sealed class SPAWNER : Behaviour
{
    public SceneObject[] characters = [];
    public AnimatorController? F_anim;
    public AnimatorController? M_anim;
    public float randomTime;
    public float timeCounter;
    public float deviation;

    protected override void OnStart()
    {
        int n = characters.Length;
        for (int i = 0; i < n - 1; i++)
        {
            // The middle template and the last one keep their own controllers.
            if (i < n / 2) SetController(characters[i], F_anim);
            else if (i > n / 2) SetController(characters[i], M_anim);
        }
    }

    static void SetController(SceneObject template, AnimatorController? controller)
    {
        var animator = template.GetComponent<Animator>() ?? template.GetComponentInChildren<Animator>(true);
        animator!.Controller = controller;
    }

    protected override void OnUpdate()
    {
        if (timeCounter > randomTime)
        {
            int k = GameRandom.Range(0, characters.Length - 1);
            var t = Transform;
            var position = t.Position + t.Right * GameRandom.Range(-1f, 1f);
            var rotation = t.Rotation * Maths.AngleAxis(GameRandom.Range(-deviation, deviation), Vector3.UnitY);
            SceneObject.Instantiate(characters[k], position, rotation);
            randomTime = GameRandom.Range(1, 4);
            timeCounter = 0f;
        }
        timeCounter += GameTime.FrameTime;
    }
}
