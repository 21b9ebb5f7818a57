/*
 * Builds the join screen's panel template: a dimmed backdrop, a title and hint, one card per seat
 * and the buttons below them. BuildTemplate passes PanelCatalogue.Make a callback that adds the
 * component, then stores the widgets it creates in that component's fields. BuildCard makes one
 * seat's card and uses Line for its text rows; the hint and these rows start empty. Button presses
 * and name edits go back to methods of the same component.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class PartyJoinScreen
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<PartyJoinScreen>();
        // PartyDirector shows this screen with TimeScale at 0 while a seat waits for its device,
        // so the panel cannot depend on scaled time.
        panel.unscaleTime = true;
        ScreenKit.Dim(go.Transform, new Color(0.1f, 0.05f, 0.3f, 0.6f)).Transform.SetAsFirstSibling();
        var frame = ScreenKit.Frame(go, panel).Transform;
        panel._title = ScreenKit.Ribbon(frame, "PARTY", UiPalette.Purple, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(700, 170), 104);
        var hint = UiFactory.CreateLabel("Hint", frame, "", 46, new Vector2(980, 70), UiPalette.Gold);
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 280), new Vector2(980, 70));
        hint.OutlineWidth = 4;
        panel._hint = hint;
        for (var i = 0; i < 4; i++)
        {
            // Two columns, two rows: seats 0 and 1 sit at y 380, seats 2 and 3 at 880. Steps of
            // 510 and 500 leave gaps of 20 and 30 around a 490 by 470 card.
            var pos = new Vector2(i % 2 == 0 ? -255 : 255, 380 + (i / 2) * 500);
            // Added in seat order, so a card's index in the list is its seat's index.
            panel._cards.Add(BuildCard(panel, frame, i, pos));
        }
        panel._roundPick = ScreenKit.BigButton(panel, frame, "ROUNDS: IN TURN", UiPalette.Blue, new Vector2(0.5f, 0f), new Vector2(0, 1390), new Vector2(680, 120), panel.PickRound, null, 50);
        panel._roundLabel = ScreenKit.LabelOf(panel._roundPick);
        panel._start = ScreenKit.BigButton(panel, frame, "START", UiPalette.Green, new Vector2(0.5f, 0f), new Vector2(150, 1550), new Vector2(520, 160), panel.StartPressed, null, 80);
        panel._back = ScreenKit.BigButton(panel, frame, "BACK", UiPalette.Orange, new Vector2(0.5f, 0f), new Vector2(-330, 1560), new Vector2(300, 140), panel.BackPressed, null, 60);
    });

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
        // The handler carries the seat index, so an edited name reaches the seat whose card was
        // typed in.
        name.OnEndEdit.AddListener(text => panel.NameChanged(seat, text));
        var device = Line(t, "Device", 44, 222);
        var skin = Line(t, "Skin", 42, 276);
        var status = Line(t, "Status", 34, 330);
        // Taller than the 60 that Line gives; 330 + 76 = 406 stays short of the score row's 408.
        status.RectTransform.SizeDelta = new Vector2(460, 76);
        var score = Line(t, "Score", 30, 408);
        return new Card { Face = face, Name = name, Device = device, Skin = skin, Status = status, Score = score };
    }

    static Label Line(Transform parent, string name, float font, float y)
    {
        var l = UiFactory.CreateLabel(name, parent, "", font, new Vector2(460, 60));
        l.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(460, 60));
        l.OutlineWidth = 5;
        // Long text shrinks to fit the row, but not below size 20.
        l.BestFit = true;
        l.MinFontSize = 20;
        return l;
    }
}
