/*
 * Builds the results panel once as a template, with a ribbon, a score line and four rows of labels
 * whose text stays blank or provisional until Fill writes the round's result and hides the rows
 * without a player.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class PartyResultsScreen
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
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
            // Measured from the bottom edge, the rows sit at -560, -432, -304 and -176; the step
            // of 128 leaves 16 between faces 112 high.
            face.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -560 + i * 128), size);
            var place = Cell(face.Transform, "Place", 70, -340, 180);
            var name = Cell(face.Transform, "Name", 58, -40, 400);
            var stats = Cell(face.Transform, "Stats", 44, 290, 300);
            // Fill puts the seat in place i on row i, so the rows must be added from first place
            // down.
            panel._rows.Add((face, place, name, stats));
        }
    });

    static Label Cell(Transform parent, string name, float font, float x, float width)
    {
        var l = UiFactory.CreateLabel(name, parent, "", font, new Vector2(width, 110));
        l.RectTransform.Place(new Vector2(0.5f), new Vector2(x, -6), new Vector2(width, 110));
        l.OutlineWidth = 6;
        // Names are typed by players, so a long one shrinks towards size 22 on its single line.
        l.BestFit = true;
        l.MinFontSize = 22;
        l.Wrap = false;
        return l;
    }
}
