using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// After each party round: the players ranked by place and knock-outs with their round wins, over the figures still
/// dancing on the floor; the match's winner gets the crown line. Any confirm goes on (the director decides where).
/// </summary>
public sealed partial class PartyResultsScreen : Panel<PartyResultsScreen>, IPanelId
{
    public static UI_PANEL Id => UI_PANEL.PartyResultsScreen;

    readonly List<(Image Face, Label Place, Label Name, Label Stats)> _rows = new();
    Label? _title, _sub;

    public static PartyResultsScreen? Show(PartyDirector director) => Open(p => p.Fill(director));

    static readonly string[] Places = ["1ST", "2ND", "3RD", "4TH"];

    void Fill(PartyDirector d)
    {
        var m = d.Match;
        var winner = d.Referee?.Winner is { } w ? m.Seats[w] : null;
        if (_title is not null) _title.Text = m.Champion is { } champ ? champ.Name.ToUpperInvariant() + " WINS!" : winner is null ? "NOBODY WINS" : winner.Name.ToUpperInvariant() + "!";
        if (_sub is not null)
            _sub.Text = m.Champion is not null ? "Match over · " + m.ScoreLine() : $"Round {m.RoundNumber.ToString(CultureInfo.InvariantCulture)} · first to {PartyMatch.WinsNeeded} · {m.ScoreLine()}";
        var places = d.LastPlaces;
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var show = i < places.Count;
            row.Face.GameObject.SetActive(show);
            if (!show) continue;
            var seat = m.Seats[places[i]];
            row.Face.Color = seat.Colour;
            row.Place.Text = winner is null && i == 0 ? "–" : Places[i];
            row.Name.Text = seat.Name;
            var ko = seat.KnockOuts;
            row.Stats.Text = $"{ko.ToString(CultureInfo.InvariantCulture)} KO · {seat.Wins.ToString(CultureInfo.InvariantCulture)} {(seat.Wins == 1 ? "WIN" : "WINS")}";
            ScreenKit.PopIn(row.Face.RectTransform, 0.1f + i * 0.12f);
        }
    }
}
