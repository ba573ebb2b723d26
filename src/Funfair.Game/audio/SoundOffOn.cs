using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Hides one icon image.</summary>
public class SoundOffOn : Behaviour
{
    public Image img = null!;

    public void IconOff() => img.Enabled = false;
}
