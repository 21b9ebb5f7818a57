using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The coin purse at the top of the calendar and the wheel: it shows the balance, and while a prize's coins fly
/// into it, counts from the figure it showed up to the new balance as they land.
/// </summary>
public sealed class PurseCounter
{
    int _shown;

    static int? Balance => GameManager.HasInstance && GameManager.Instance?.Data is { } d ? d.User.Money : null;

    /// <summary>Builds the purse (a well with a coin and the figure) across the top of a popup's body; returns the figure.</summary>
    public static Label Create(Transform body)
    {
        var purse = UiFactory.CreatePanel("Money", body, UiPalette.Well with { Radius = 40 }, new Vector2(360, 84));
        purse.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(360, 84));
        var purseCoin = Icons.Create("Coin", purse.Transform, Icons.Coin, 96);
        purseCoin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(96));
        var money = UiFactory.CreateLabel("Amount", purse.Transform, "0", 56, new Vector2(240, 80));
        money.RectTransform.Place(new Vector2(0.5f), new Vector2(30, 0), new Vector2(240, 80));
        return money;
    }

    /// <summary>Shows the balance at once (<paramref name="countUp"/> false) or leaves the old figure for the coin flight to count up.</summary>
    public void Show(Label? money, bool countUp)
    {
        if (Balance is not { } balance) return;
        if (!countUp) _shown = balance;
        if (money is not null) money.Text = Utils.ToFormatString(_shown);
    }

    /// <summary>The purse counts from the shown figure up to the balance as the collected coins land.</summary>
    public void CountUp(Label? money, float landed)
    {
        if (Balance is not { } balance || money is null) return;
        var from = _shown;
        var shown = landed >= 1f ? balance : (int)(from + (balance - (long)from) * landed);
        money.Text = Utils.ToFormatString(shown);
        if (landed >= 1f) _shown = balance;
    }
}
