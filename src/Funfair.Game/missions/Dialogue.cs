using Funfair.Engine;

namespace Funfair.Game;

/// <summary>One line of dialogue: activating its object opens the panel and types the line; deactivating closes it.</summary>
public sealed class Dialogue : Behaviour
{
    public string _Dialogue = "";

    protected override void OnEnable()
    {
        var manager = DialogueManager.instance!;
        manager.ShowInfoPanel(true);
        manager.ShowObjective(_Dialogue);
    }

    protected override void OnDisable()
    {
        // The typing goes on on the manager; only the panel closes, and only while it still exists.
        var manager = DialogueManager.instance;
        if (manager != null && !manager.IsDestroyed && manager.DialoguePanel != null && !manager.DialoguePanel.IsDestroyed)
            manager.ShowInfoPanel(false);
    }
}
