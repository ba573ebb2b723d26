/*
 * Pays out from a single trigger callback, which relies on OnStart having fetched the audio source
 * and on GameManager.instance holding a cash box.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>A floating apple: the boat touching it pays 5$, bursts coins, plays the pick-up and the apple goes.</summary>
public sealed class AppleCollector : Behaviour
{
    public SceneObject? coinParticle;
    public SceneObject? temp;
    public AudioSource? audioSource;
    public AudioClip? audioClip;

    public const int Reward = 5;

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Boat") return;
        // With 20 stored, 25 is written back and the box shows "25$".
        int cash = ProgressManager.CashPref + Reward;
        ProgressManager.CashPref = cash;
        Log.Info(cash.ToString());
        GameManager.instance!.cashBox!.Text = cash + "$";
        temp = SceneObject.Instantiate(coinParticle!, Transform.Position, Quaternion.Identity);
        audioSource!.PlayOneShot(audioClip);
        // Waits out the clip because the audio source playing it sits on this same object.
        SceneObject.Destroy(SceneObject, audioClip!.Length);
        SceneObject.Destroy(temp, 1f);
    }
}
