using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// Ticket booths and the shared ticket panel they open. The panel shows the booth's painted ticket, so its
/// placeholder print is put away and the picture is drawn in its own colours.
/// </summary>
public static class TicketScreen
{
    /// <summary>Readies the controller's ticket panel for the booths' pictures.</summary>
    public static void Dress(GameManager gm)
    {
        var picture = gm.ticketPanel;
        if (picture == null) return;
        picture.Color = Color.White;
        picture.PreserveAspect = true;
        var placeholder = picture.Transform.Find("Text");
        placeholder?.SceneObject.SetActive(false);
    }

    /// <summary>A booth selling tickets with <paramref name="picture"/>; wire its <see cref="TicketPanel.AfterTicket"/>.</summary>
    public static TicketPanel Booth(string name, SceneObject? parent, Sprite picture, int price)
    {
        var booth = new SceneObject(name, parent).AddComponent<TicketPanel>();
        booth.TicketImage = picture;
        booth.tPrice = price + "$";
        return booth;
    }
}
