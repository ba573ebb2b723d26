using System.Numerics;
using Funfair.Engine;
using Funfair.Game;

namespace Funfair.Content;

/// <summary>
/// The shared ticket panel of the gameplay screen: the booth's ticket picture, the price already paid and the
/// buy button. Booths (<see cref="TicketPanel"/>) open it and arm the button.
/// </summary>
public static class TicketScreen
{
    /// <summary>Builds the panel under <paramref name="canvas"/> (closed) and hands its parts to the controller.</summary>
    public static SceneObject Build(GameManager gm, SceneObject canvas)
    {
        var panel = UIRect.Create("TicketPanel", canvas).SceneObject;
        var dim = panel.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.45f); // blocks the park behind while the panel is open

        var card = UIBuilder.Image(panel, "Card", Color.FromHex("#FFFDF5"));
        card.CornerRadius = 18;
        card.Rect.SetFixed(UIAnchor.Center, 0, 0, 560, 440);
        var header = UIBuilder.Image(card.SceneObject, "Header", Color.FromHex("#1976D2"));
        header.CornerRadius = 18;
        header.RaycastTarget = false;
        header.Rect.SetFixed(UIAnchor.Top, 0, 0, 560, 70);
        UIBuilder.Label(header.SceneObject, "Title", "RIDE TICKET", 34, Color.White);

        var picture = UIBuilder.Image(card.SceneObject, "TicketImage", Color.White);
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        picture.Rect.SetFixed(UIAnchor.Top, 0, 88, 384, 192);

        var priceRow = UIRect.Create("PriceRow", card.SceneObject);
        priceRow.SetFixed(UIAnchor.Top, 0, 290, 480, 50);
        var caption = UIBuilder.Label(priceRow.SceneObject, "Caption", "Paid:", 28, Color.FromHex("#546E7A"), TextAlign.MiddleRight);
        caption.Rect.SetFixed(UIAnchor.Left, 0, 0, 230, 50);
        var price = UIBuilder.Label(priceRow.SceneObject, "Price", "0$", 40, Color.FromHex("#E5484D"), TextAlign.MiddleLeft);
        price.Rect.SetFixed(UIAnchor.Right, 0, 0, 230, 50);

        var buy = UIBuilder.Button(card.SceneObject, "BuyTicket", "BUY", Color.FromHex("#43A047"), 32, Color.White, 16);
        buy.Rect.SetFixed(UIAnchor.Bottom, 0, -24, 240, 72);

        panel.SetActive(false);
        gm.TicketPanel = panel;
        gm.ticketPanel = picture;
        gm.priceTicketText = price;
        gm.buyTicket = buy;
        return panel;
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
