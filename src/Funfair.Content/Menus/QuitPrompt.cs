using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// "Quit the game?" with Yes and No over the main menu. Escape or the pad's east button opens it when no
/// panel's back button took the press; Yes closes the window, No (also Escape again) goes back to the menu.
/// </summary>
public sealed class QuitPrompt : Behaviour
{
    public SceneObject? Panel;
    public Button? YesButton;
    public Button? NoButton;
    /// <summary>While this shows (the menu is loading the next scene), the prompt stays shut.</summary>
    public SceneObject? Busy;

    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    public void Open()
    {
        if (Panel == null || (Busy != null && Busy.ActiveInHierarchy)) return;
        Panel.SetActive(true);
    }

    public void Close() => Panel?.SetActive(false);

    public void Quit() => Scenes.Quit();

    protected override void OnUpdate()
    {
        // The UI consumes Escape when it pressed a back button (No, on the open prompt), so this sees only the rest.
        if ((GameInput.GetKeyDown(Key.Escape) || GameInput.GetPadButtonDown(PadButton.East)) && !IsOpen) Open();
    }

    /// <summary>The prompt on <paramref name="canvas"/>, shut; its panel draws over everything else on that canvas.</summary>
    public static QuitPrompt Build(SceneObject canvas, SceneObject? busy = null)
    {
        var panel = MenuKit.Fill(canvas, "QuitPanel");
        MenuKit.Panel(panel, new Color(0.05f, 0.02f, 0.12f, 0.7f));
        var card = MenuKit.Rect(panel.SceneObject, "Card", UIAnchor.Center, 0, 0, 520, 280);
        MenuKit.Panel(card, new Color(0.16f, 0.09f, 0.36f, 0.96f), 32);
        MenuKit.Text(MenuKit.Rect(card.SceneObject, "Question", UIAnchor.Top, 0, 34, 480, 80), "Quit the game?", 52, Color.White);
        var prompt = canvas.AddComponent<QuitPrompt>();
        var yes = MenuKit.Button(card.SceneObject, "Yes", "YES", MenuArt.Candy, UIAnchor.BottomLeft, 50, -36, 190, 84, prompt.Quit, "QuitPrompt.Quit", 40);
        var no = MenuKit.Button(card.SceneObject, "No", "NO", MenuArt.Mint, UIAnchor.BottomRight, -50, -36, 190, 84, prompt.Close, "QuitPrompt.Close", 40);
        // No is where the focus starts, so a stray Enter never closes the game.
        no.IsBack = no.PreferredFocus = true;
        prompt.Panel = panel.SceneObject;
        prompt.YesButton = yes;
        prompt.NoButton = no;
        prompt.Busy = busy;
        panel.SceneObject.SetActive(false);
        return prompt;
    }
}
