using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// A ticket booth. Opening the shared ticket panel charges the price straight away; the buy button then
/// closes the panel and runs what the ticket was bought for. There is no cancel.
/// </summary>
public class TicketPanel : Behaviour
{
    public EventList AfterTicket = new();
    public string tPrice = "";
    public Sprite? TicketImage;

    Action? buy;

    /// <summary>Opens the ticket panel for this booth and charges <paramref name="price"/>, even past zero.</summary>
    public void setTicketPrice(int price)
    {
        var gm = GameManager.instance!;

        // The buy button serves whichever booth opened the panel last; scene bindings on it stay.
        buy ??= Buy;
        gm.buyTicket!.OnClick.RemoveAllListeners();
        gm.buyTicket!.OnClick.AddListener(buy);

        gm.ticketPanel!.Sprite = TicketImage;
        gm.TicketPanel!.SetActive(true);

        int cash = ProgressManager.CashPref - price;
        ProgressManager.CashPref = cash;

        gm.priceTicketText!.Text = price + "$";
        gm.cashBox!.Text = cash + "$";
        Log.Info("Cash " + cash);
    }

    /// <summary>Closes the ticket panel and runs <see cref="AfterTicket"/>.</summary>
    public void Buy()
    {
        try
        {
            GameManager.instance!.TicketPanel!.SetActive(false);
            AfterTicket.Invoke();
        }
        catch (Exception)
        {
            // Swallowed on purpose: a failure here ends the purchase quietly, with nothing after it run.
        }
    }
}
