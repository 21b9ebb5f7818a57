using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The party's join screen: four seats, each showing its player's colour, name (editable), device and skin. A keyboard
/// half or a gamepad takes a seat with its join key or A and frees it with its leave key or B; START goes once two or
/// more sit. When a seat's pad is pulled out mid-round it comes back over the paused round, offering that seat.
/// </summary>
public sealed partial class PartyJoinScreen : Panel<PartyJoinScreen>, IPanelId
{
    public static UI_PANEL Id => UI_PANEL.PartyJoinScreen;

    // Shown again over a paused round, it keeps its seats as they are.
    protected override bool StaysWhileShown => true;

    sealed class Card
    {
        public required Image Face;
        public required InputField Name;
        public required Label Device, Skin, Status, Score;
    }

    readonly List<Card> _cards = new();
    PartyDirector? _director;
    Button? _start, _roundPick, _back;
    Label? _title, _hint, _roundLabel;

    public static PartyJoinScreen? Show(PartyDirector director)
    {
        var panel = Open(p => p._director = director);
        if (panel is null) return null;
        panel._director = director;
        panel.Refresh();
        return panel;
    }

    protected override void Update()
    {
        if (_director is { IsDestroyed: false }) Refresh();
    }

    static readonly string[] RoundNames = ["IN TURN", "ORDINARY", "GRAB PACK", "CRUMBLING", "BOMBS"];

    /// <summary>The caption of the round choice: the types in turn, or one type.</summary>
    public static string RoundCaption(LEVEL_TYPE? type) => "ROUNDS: " + (type is { } t ? RoundNames[(int)t + 1] : RoundNames[0]);

    void Refresh()
    {
        if (_director is null) return;
        var match = _director.Match;
        var waiting = _director.WaitingSeat;
        var skins = ConfigManager.Instance?.Skins;
        var input = Engine.Engine.Require().Input;
        for (var i = 0; i < _cards.Count && i < match.Seats.Count; i++)
        {
            var seat = match.Seats[i];
            var card = _cards[i];
            var joined = seat.Joined && !seat.Unplugged;
            card.Face.Color = joined ? Color.White : new Color(1f, 1f, 1f, 0.55f);
            if (!card.Name.IsFocused && card.Name.Text != seat.Name) card.Name.Text = seat.Name;
            card.Device.Text = seat.Joined ? SeatInput.Label(seat.Device) : "FREE SEAT";
            var skin = skins?.FirstOrDefault(s => s.ID == seat.Skin)?.DisplayName ?? seat.Skin.ToString();
            card.Skin.Text = joined ? "< " + skin.ToUpperInvariant() + " >" : "";
            var there = !seat.Joined || input.IsPresent(seat.Device);
            card.Status.Text = seat == waiting ? "PLUGGED OUT!\nPRESS A OR A KEY HALF TO SIT HERE"
                : !there ? "PLUG IN " + SeatInput.Label(seat.Device)
                : joined ? "READY!" : "LEFT SHIFT · RIGHT SHIFT\nOR A TO JOIN";
            card.Status.Color = seat == waiting || !there ? UiPalette.Red : joined ? UiPalette.Green : UiPalette.TextWhite;
            var wins = _director.MatchWins[i];
            card.Score.Text = seat.Joined ? $"ROUNDS {seat.Wins}   MATCHES {wins}" : "";
        }
        if (_title is not null) _title.Text = waiting is null ? "PARTY" : "PAUSED";
        if (_start is not null) _start.GameObject.SetActive(waiting is null && match.CanStart);
        if (_roundPick is not null) _roundPick.GameObject.SetActive(waiting is null);
        if (_back is not null) _back.GameObject.SetActive(waiting is null);
        if (_roundLabel is not null) _roundLabel.Text = RoundCaption(match.PickedType);
        if (_hint is not null)
            _hint.Text = waiting is not null ? $"{waiting.Name} lost their controller: the round waits"
                : match.CanStart ? "Last one standing wins · first to 3 rounds" : "Two players or more to start";
    }

    void NameChanged(int seat, string text)
    {
        if (_director is null) return;
        var s = _director.Match.Seats[seat];
        var t = text.Trim();
        s.Name = t.Length == 0 ? PartySeat.DefaultName(seat) : t;
    }

    void PickRound()
    {
        if (_director is null) return;
        var m = _director.Match;
        // IN TURN, then each type, then IN TURN again.
        m.PickedType = m.PickedType is null ? LEVEL_TYPE.DEFAULT : (int)m.PickedType.Value + 1 < 4 ? m.PickedType.Value + 1 : null;
    }

    void StartPressed() => _director?.StartMatch();

    void BackPressed() => _director?.Close();
}
