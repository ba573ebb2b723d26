using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// One buoy of the boat course: the boat passing it gives a coin burst and a sound, hides it and counts it.
/// </summary>
public sealed class ChkPt : Behaviour
{
    public CheckPoints? comp;
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public SceneObject? coinParticle;
    public SceneObject? temp;

    /// <summary>Seconds between the pass and the checkpoint switching off.</summary>
    public const float HideDelay = 0.005f;

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Boat") return;
        var at = Transform.Position;
        if (coinParticle != null) temp = SceneObject.Instantiate(coinParticle, at, System.Numerics.Quaternion.Identity);
        PlayPassSound(at);
        CallAfter(nameof(Delay), HideDelay);
        if (temp != null) SceneObject.Destroy(temp, 1f);
        comp!.checkPoint_Count--;
    }

    /// <summary>
    /// The checkpoint and its own source switch off 5 ms after the pass, which would cut the sound at once:
    /// it plays on a source of its own at the checkpoint, which goes when the clip has played to its end.
    /// </summary>
    void PlayPassSound(System.Numerics.Vector3 at)
    {
        if (audioClip == null) return;
        var sound = new SceneObject(Name + "Sound", SceneObject.Transform.Root.SceneObject == SceneObject ? null : Transform.Parent?.SceneObject);
        sound.Transform.Position = at;
        var source = sound.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        if (audioSource != null) { source.Volume = audioSource.Volume; source.Pitch = audioSource.Pitch; }
        source.PlayOneShot(audioClip);
        SceneObject.Destroy(sound, audioClip.Length + 0.05f);
    }

    public void Delay()
    {
        SceneObject.SetActive(false);
    }
}
