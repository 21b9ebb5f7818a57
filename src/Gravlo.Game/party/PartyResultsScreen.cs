/*
 * Shows the outcome of one party round as a title, a score line and up to four ranked rows.
 * BuildTemplate lays out the rows and keeps their parts in _rows; Show opens the panel and calls
 * Fill once. There is no refresh afterwards, so the director's referee, match and LastPlaces must
 * be up to date before Show is called. Moving on from the screen is not handled here.
 */
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// After each party round: the players ranked by place and knock-outs with their round wins, over the figures still
/// dancing on the floor; the match's winner gets the crown line. Any confirm goes on (the director decides where).
/// </summary>
public sealed class PartyResultsScreen : UIPanel
{
    public static PartyResultsScreen? Instance
    {
        get => PanelSlot<PartyResultsScreen>.Value;
        private set => PanelSlot<PartyResultsScreen>.Value = value;
    }

    public override UI_PANEL GetID() => UI_PANEL.PartyResultsScreen;

    /// <summary>
    /// Ordered from first place down; the index is the rank, not the seat.
    /// </summary>
    readonly List<(Image Face, Label Place, Label Name, Label Stats)> _rows = new();
    Label? _title, _sub;

    /// <summary>
    /// Returns null when the panel can't be opened. Fill comes after OnAppear, so the rows are
    /// written and animated on a panel that is already set up.
    /// </summary>
    public static PartyResultsScreen? Show(PartyDirector director)
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PartyResultsScreen) is not PartyResultsScreen panel) return null;
        Instance = panel;
        if (!panel.isInited) panel.OnAppear(0);
        panel.Fill(director);
        return panel;
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        Instance = null;
    }

    static readonly string[] Places = ["1ST", "2ND", "3RD", "4TH"];

    /// <summary>
    /// Winner is a seat index, turned into the seat here; it is null when there is no referee or
    /// nobody won. A match champion takes precedence over the round's winner in the title, and also
    /// replaces the round number in the line below.
    /// </summary>
    void Fill(PartyDirector d)
    {
        var m = d.Match;
        var winner = d.Referee?.Winner is { } w ? m.Seats[w] : null;
        if (_title is not null) _title.Text = m.Champion is { } champ ? champ.Name.ToUpperInvariant() + " WINS!" : winner is null ? "NOBODY WINS" : winner.Name.ToUpperInvariant() + "!";
        if (_sub is not null)
            _sub.Text = m.Champion is not null ? "Match over · " + m.ScoreLine() : $"Round {m.RoundNumber.ToString(CultureInfo.InvariantCulture)} · first to {PartyMatch.WinsNeeded} · {m.ScoreLine()}";
        var places = d.LastPlaces;
        // LastPlaces holds seat indices, best first. With [2, 0, 1], row 0 shows seat 2, row 1
        // seat 0, row 2 seat 1, and the fourth row is hidden.
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var show = i < places.Count;
            row.Face.GameObject.SetActive(show);
            if (!show) continue;
            var seat = m.Seats[places[i]];
            row.Face.Color = seat.Colour;
            // Without a winner the top row gets a dash instead of "1ST"; the rows below keep their
            // usual places.
            row.Place.Text = winner is null && i == 0 ? "–" : Places[i];
            row.Name.Text = seat.Name;
            var ko = seat.KnockOuts;
            row.Stats.Text = $"{ko.ToString(CultureInfo.InvariantCulture)} KO · {seat.Wins.ToString(CultureInfo.InvariantCulture)} WINS";
            // The value grows by 0.12 per row (0.1, 0.22, 0.34, 0.46), so the rows don't all pop
            // in alike.
            ScreenKit.PopIn(row.Face.RectTransform, 0.1f + i * 0.12f);
        }
    }

    public static Template BuildTemplate() => PanelCatalogue.Make(UI_PANEL.PartyResultsScreen, go =>
    {
        var panel = go.AddComponent<PartyResultsScreen>();
        panel.typeOpenSound = TYPE_SOUND.WIN;
        var frame = ScreenKit.Frame(go, panel).Transform;
        panel._title = ScreenKit.Ribbon(frame, "RESULTS", UiPalette.Gold, new Vector2(0.5f, 0f), new Vector2(0, 180), new Vector2(900, 170), 90);
        var sub = UiFactory.CreateLabel("Score", frame, "", 50, new Vector2(960, 80));
        sub.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 320), new Vector2(960, 80));
        sub.OutlineWidth = 5;
        panel._sub = sub;
        // The rows sit low, leaving the dancing figures above them in view.
        for (var i = 0; i < 4; i++)
        {
            var size = new Vector2(900, 112);
            var face = UiFactory.CreatePanel("Row " + (i + 1), frame, UiPalette.Button(UiPalette.Cream) with { Radius = 40 }, size);
            face.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -560 + i * 128), size);
            var place = Cell(face.Transform, "Place", 70, -340, 180);
            var name = Cell(face.Transform, "Name", 58, -40, 400);
            var stats = Cell(face.Transform, "Stats", 44, 290, 300);
            panel._rows.Add((face, place, name, stats));
        }
    });

    /// <summary>
    /// With wrapping off and BestFit on, a long name shrinks towards size 22 on one line instead of
    /// breaking into a second that the row has no room for.
    /// </summary>
    static Label Cell(Transform parent, string name, float font, float x, float width)
    {
        var l = UiFactory.CreateLabel(name, parent, "", font, new Vector2(width, 110));
        l.RectTransform.Place(new Vector2(0.5f), new Vector2(x, -6), new Vector2(width, 110));
        l.OutlineWidth = 6;
        l.BestFit = true;
        l.MinFontSize = 22;
        l.Wrap = false;
        return l;
    }
}
