/*
 * Shows the four party seats and passes the players' choices on to the director and its match.
 * BuildTemplate creates the widgets and stores them on the component; Show opens the panel, gives
 * it a director and fills it. From then on Update runs Refresh, which rereads the match, the seats
 * and the devices, so the button and name handlers change state without redrawing anything
 * themselves. The same panel serves as lobby and as pause screen: the director's WaitingSeat, when
 * not null, switches it to the second.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The party's join screen: four seats, each showing its player's colour, name (editable), device and skin. A keyboard
/// half or a gamepad takes a seat with its join key or A and frees it with its leave key or B; START goes once two or
/// more sit. When a seat's pad is pulled out mid-round it comes back over the paused round, offering that seat.
/// </summary>
public sealed class PartyJoinScreen : UIPanel
{
    public static PartyJoinScreen? Instance
    {
        get => PanelSlot<PartyJoinScreen>.Value;
        private set => PanelSlot<PartyJoinScreen>.Value = value;
    }

    public override UI_PANEL GetID() => UI_PANEL.PartyJoinScreen;

    sealed class Card
    {
        public required Image Face;
        public required InputField Name;
        public required Label Device, Skin, Status, Score;
    }

    /// <summary>
    /// A card's place in this list is its seat's index in the match, so the cards have to be added
    /// in seat order.
    /// </summary>
    readonly List<Card> _cards = new();
    PartyDirector? _director;
    Button? _start, _roundPick, _back;
    Label? _title, _hint, _roundLabel;

    /// <summary>
    /// Returns null, leaving Instance as it was, when there is no GUIManager or it gives no panel
    /// of this type. The director is set before Refresh because Refresh returns at once without
    /// one; the isInited test keeps OnAppear from running again on a panel already set up.
    /// </summary>
    public static PartyJoinScreen? Show(PartyDirector director)
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PartyJoinScreen) is not PartyJoinScreen panel) return null;
        Instance = panel;
        panel._director = director;
        if (!panel.isInited) panel.OnAppear(0);
        panel.Refresh();
        return panel;
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        Instance = null;
    }

    /// <summary>
    /// Once the director is destroyed the panel keeps its last contents instead of reading from it.
    /// </summary>
    protected override void Update()
    {
        if (_director is { IsDestroyed: false }) Refresh();
    }

    /// <summary>
    /// Indexed by the LEVEL_TYPE value plus one, entry 0 standing for no picked type. The order
    /// must follow the enum's numbers: value 3 reads entry 4, "BOMBS".
    /// </summary>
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
        // Stops at the shorter of the two lists, so a card without a seat keeps the look it was
        // built with.
        for (var i = 0; i < _cards.Count && i < match.Seats.Count; i++)
        {
            var seat = match.Seats[i];
            var card = _cards[i];
            // An unplugged seat still counts as Joined: its card fades and loses the skin line,
            // but keeps its device and score, which test seat.Joined alone.
            var joined = seat.Joined && !seat.Unplugged;
            card.Face.Color = joined ? Color.White : new Color(1f, 1f, 1f, 0.55f);
            // A focused field is left alone, or the stored name would overwrite the player's
            // typing on the next frame. The text is assigned only when it differs.
            if (!card.Name.IsFocused && card.Name.Text != seat.Name) card.Name.Text = seat.Name;
            card.Device.Text = seat.Joined ? SeatInput.Label(seat.Device) : "FREE SEAT";
            // Falls back to the skin's enum name when there is no configuration or it has no entry
            // with that ID.
            var skin = skins?.FirstOrDefault(s => s.ID == seat.Skin)?.DisplayName ?? seat.Skin.ToString();
            card.Skin.Text = joined ? "< " + skin.ToUpperInvariant() + " >" : "";
            // A free seat has no device to miss, so it counts as present and shows the join hint
            // rather than a request to plug in.
            var there = !seat.Joined || input.IsPresent(seat.Device);
            // The order of the tests matters: the waiting seat comes first, so it shows "PLUGGED
            // OUT!" even though its device may also be absent. The colour below repeats the same
            // order and has to change along with it.
            card.Status.Text = seat == waiting ? "PLUGGED OUT!\nPRESS A OR A KEY HALF TO SIT HERE"
                : !there ? "PLUG IN " + SeatInput.Label(seat.Device)
                : joined ? "READY!" : "LEFT SHIFT · RIGHT SHIFT\nOR A TO JOIN";
            card.Status.Color = seat == waiting || !there ? UiPalette.Red : joined ? UiPalette.Green : UiPalette.TextWhite;
            var wins = _director.MatchWins[i];
            card.Score.Text = seat.Joined ? $"ROUNDS {seat.Wins}   MATCHES {wins}" : "";
        }
        if (_title is not null) _title.Text = waiting is null ? "PARTY" : "PAUSED";
        // While a seat waits, START, the round choice and BACK are all hidden, leaving only the
        // seats to act on.
        if (_start is not null) _start.GameObject.SetActive(waiting is null && match.CanStart);
        if (_roundPick is not null) _roundPick.GameObject.SetActive(waiting is null);
        if (_back is not null) _back.GameObject.SetActive(waiting is null);
        if (_roundLabel is not null) _roundLabel.Text = RoundCaption(match.PickedType);
        if (_hint is not null)
            _hint.Text = waiting is not null ? $"{waiting.Name} lost their controller: the round waits"
                : match.CanStart ? "Last one standing wins · first to 3 rounds" : "Two players or more to start";
    }

    /// <summary>
    /// Runs when editing ends. Spaces around the name are dropped, and a blank entry brings back
    /// the seat's default name, so "  Ann " is stored as "Ann" and "   " as the default. The field
    /// itself catches up in Refresh once it has lost focus.
    /// </summary>
    void NameChanged(int seat, string text)
    {
        if (_director is null) return;
        var s = _director.Match.Seats[seat];
        var t = text.Trim();
        s.Name = t.Length == 0 ? PartySeat.DefaultName(seat) : t;
    }

    /// <summary>
    /// Steps through the values below 4: from 3, 3 + 1 fails the test and the pick returns to null.
    /// A further type needs this limit raised and a name added to RoundNames, or RoundCaption would
    /// index past its end.
    /// </summary>
    void PickRound()
    {
        if (_director is null) return;
        var m = _director.Match;
        // IN TURN, then each type, then IN TURN again.
        m.PickedType = m.PickedType is null ? LEVEL_TYPE.DEFAULT : (int)m.PickedType.Value + 1 < 4 ? m.PickedType.Value + 1 : null;
    }

    void StartPressed() => _director?.StartMatch();

    void BackPressed() => _director?.Close();

    // ---- template ---------------------------------------------------------------------------------------------

    public static Template BuildTemplate() => PanelCatalogue.Make(UI_PANEL.PartyJoinScreen, go =>
    {
        var panel = go.AddComponent<PartyJoinScreen>();
        panel.unscaleTime = true;
        ScreenKit.Dim(go.Transform, new Color(0.1f, 0.05f, 0.3f, 0.6f)).Transform.SetAsFirstSibling();
        var frame = ScreenKit.Frame(go, panel).Transform;
        panel._title = ScreenKit.Ribbon(frame, "PARTY", UiPalette.Purple, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(700, 170), 104);
        var hint = UiFactory.CreateLabel("Hint", frame, "", 46, new Vector2(980, 70), UiPalette.Gold);
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 280), new Vector2(980, 70));
        hint.OutlineWidth = 4;
        panel._hint = hint;
        // Two columns by two rows: seats 0 and 1 at y 380, seats 2 and 3 at y 880. The steps of
        // 510 across and 500 down leave gaps of 20 and 30 between cards of 490 by 470.
        for (var i = 0; i < 4; i++)
        {
            var pos = new Vector2(i % 2 == 0 ? -255 : 255, 380 + (i / 2) * 500);
            panel._cards.Add(BuildCard(panel, frame, i, pos));
        }
        panel._roundPick = ScreenKit.BigButton(panel, frame, "ROUNDS: IN TURN", UiPalette.Blue, new Vector2(0.5f, 0f), new Vector2(0, 1390), new Vector2(680, 120), panel.PickRound, null, 50);
        // Refresh rewrites this caption through RoundCaption, so the text given to the button
        // above is only its first one.
        panel._roundLabel = ScreenKit.LabelOf(panel._roundPick);
        panel._start = ScreenKit.BigButton(panel, frame, "START", UiPalette.Green, new Vector2(0.5f, 0f), new Vector2(150, 1550), new Vector2(520, 160), panel.StartPressed, null, 80);
        panel._back = ScreenKit.BigButton(panel, frame, "BACK", UiPalette.Orange, new Vector2(0.5f, 0f), new Vector2(-330, 1560), new Vector2(300, 140), panel.BackPressed, null, 60);
    });

    /// <summary>
    /// Builds one seat's card and ties its name field to that seat. The index must be valid in
    /// PartySeat.Colours.
    /// </summary>
    static Card BuildCard(PartyJoinScreen panel, Transform frame, int index, Vector2 pos)
    {
        var colour = PartySeat.Colours[index];
        var size = new Vector2(490, 470);
        var face = UiFactory.CreatePanel("Seat " + (index + 1), frame, UiPalette.Button(colour) with { Radius = 44 }, size);
        face.RectTransform.Place(new Vector2(0.5f, 0f), pos, size);
        var t = face.Transform;
        var number = UiFactory.CreateLabel("Number", t, "P" + (index + 1), 84, new Vector2(200, 100));
        number.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(200, 100));
        number.OutlineWidth = 6;
        var name = UiFactory.CreateInputField("Name", t, PartySeat.DefaultName(index), new Vector2(420, 96), 14, 48);
        name.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 118), new Vector2(420, 96));
        var seat = index;
        name.OnEndEdit.AddListener(text => panel.NameChanged(seat, text));
        var device = Line(t, "Device", 44, 222);
        var skin = Line(t, "Skin", 42, 276);
        var status = Line(t, "Status", 34, 330);
        // Taller than the other lines because some status texts have two rows. From y 330 it
        // reaches 406, just short of the score at 408.
        status.RectTransform.SizeDelta = new Vector2(460, 76);
        var score = Line(t, "Score", 30, 408);
        return new Card { Face = face, Name = name, Device = device, Skin = skin, Status = status, Score = score };
    }

    /// <summary>
    /// BestFit lets a long device or skin name shrink to fit the line, down to size 20.
    /// </summary>
    static Label Line(Transform parent, string name, float font, float y)
    {
        var l = UiFactory.CreateLabel(name, parent, "", font, new Vector2(460, 60));
        l.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(460, 60));
        l.OutlineWidth = 5;
        l.BestFit = true;
        l.MinFontSize = 20;
        return l;
    }
}
