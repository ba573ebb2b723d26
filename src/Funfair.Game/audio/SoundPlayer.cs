using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Plays a sound whenever anything enters its trigger volume, at once or after a delay.</summary>
public class SoundPlayer : Behaviour
{
    public AudioSource Audio = null!;
    public bool delayTime;
    public float timer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (delayTime) CallAfter(nameof(PlaySound), timer);
        else Audio.Play();
    }

    public void PlaySound() => Audio.Play();
}
