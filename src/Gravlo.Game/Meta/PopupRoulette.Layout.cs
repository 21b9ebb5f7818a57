/*
 * Builds the lucky wheel popup as a template: a painted wedge sprite shared by the cells, the
 * turning wheel, the still parts around it, the bonus bar and the two spin buttons. BuildTemplate
 * stores the pieces in the panel's fields and binds the buttons to SpinFree and SpinAds.
 * WedgeSprite paints one wedge per cell count and keeps it in a locked static cache. Siblings are
 * created from back to front, so the order of the blocks is also the drawing order, and the angles
 * follow from Cells.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

// The wheel and its popup, drawn in code: bright wedges with their prizes, a studded gold rim, a hub, a fixed pointer.
public sealed partial class PopupRoulette
{
    const int Cells = 8;
    const float WheelSize = 760f;

    /// <summary>
    /// Cell i takes colour i, wrapped by the array's length; with eight colours for eight cells
    /// none repeats.
    /// </summary>
    static readonly Color[] Wedges =
    [
        Color.FromHex("#FF4D5E"), Color.FromHex("#FF9A2E"), Color.FromHex("#FFD23F"), Color.FromHex("#4BD865"),
        Color.FromHex("#35C4E8"), Color.FromHex("#3F7BFF"), Color.FromHex("#8E5BFF"), Color.FromHex("#FF6FA8"),
    ];

    static readonly Dictionary<int, Sprite> WedgeSprites = new();

    /// <summary>One wedge of a wheel of <paramref name="cells"/>, pointing up from the centre, white so each cell tints it; lighter towards the rim.</summary>
    static Sprite WedgeSprite(int cells)
    {
        // Held while painting too, so a second caller asking for the same count waits and gets the
        // finished sprite instead of painting its own.
        lock (WedgeSprites)
        {
            if (WedgeSprites.TryGetValue(cells, out var made)) return made;
            const int size = 512;
            var tex = new Texture2D(size, size, "wedge");
            var c = new Vector2(size * 0.5f);
            var r = size * 0.5f - 1;
            // Half the wedge's angle, measured from straight up: 22.5 degrees for eight cells. The
            // floor of 2 keeps it at a quarter turn or less and avoids a division by zero.
            var half = MathF.PI / Math.Max(2, cells);
            // Only the wedge's own box is painted: a fifth of the square for eight cells.
            var reach = half >= MathF.PI / 2 ? r : r * MathF.Sin(half);
            // For eight cells reach is about 97.6, so the box starts at x 156 and is 200 wide and
            // 258 high, with a small margin for the edges. The texture itself stays a full square,
            // so its middle is the wheel's centre and a turned wedge needs no offset.
            var x0 = Math.Max(0, (int)MathF.Floor(c.X - reach) - 2);
            var w = Math.Min(size - x0, (int)MathF.Ceiling(2 * reach) + 4);
            var h = half >= MathF.PI / 2 ? size : Math.Min(size, (int)MathF.Ceiling(c.Y) + 2);
            var p = new PixelPainter(tex, new RectInt(x0, 0, w, h));
            // The painter's points count from the box's corner, while the centre, radius and
            // triangle are in texture coordinates; adding this offset brings them together.
            var o = new Vector2(x0, 0);
            // Pushes the triangle's outer side beyond the circle, at 1.2 times the radius for
            // eight cells, so the rim is cut by the arc and not by a straight line. The cap of 1.2
            // radians keeps the cosine well away from zero.
            var far = r / MathF.Cos(MathF.Min(half, 1.2f)) * 1.2f;
            Vector2[] tri = [c, c + new Vector2(MathF.Sin(-half), -MathF.Cos(-half)) * far, c + new Vector2(MathF.Sin(half), -MathF.Cos(half)) * far];
            float Shape(Vector2 q) => Sdf.Intersect(Sdf.Circle(q + o, c, r), Sdf.Polygon(q + o, tri));
            p.Fill(Shape, q =>
            {
                var t = Math.Clamp(Vector2.Distance(q + o, c) / r, 0f, 1f);
                var v = 0.78f + 0.22f * t;
                return new Color(v, v, v);
            });
            // A bright band just inside the rim, for a glossy edge.
            p.Fill(q => Sdf.Intersect(Shape(q), -(Vector2.Distance(q + o, c) - (r - 26))), new Color(1f, 1f, 1f, 0.9f));
            tex.Apply();
            made = new Sprite(tex, "wedge");
            WedgeSprites[cells] = made;
            return made;
        }
    }

    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<PopupRoulette>();
        var size = new Vector2(1000, 1560);
        var parts = PanelKit.PopupShell(go, panel, "LUCKY WHEEL", size, UiPalette.Purple);
        MetaRewards.TuckCloseButton(parts);
        panel.closeButton = parts.CloseButton;
        if (panel.closeButton is not null) panel.closeButton.GreyWhenDisabled = true;
        var body = parts.Body.Transform;

        panel.money = PurseCounter.Create(body);

        // The rim and its studs stay still; only the wedges turn.
        var centre = new Vector2(0, 130 + WheelSize / 2 + 48);
        var rim = UiFactory.CreateImage("Rim", body, SpriteFactory.Circle(256, UiPalette.Gold, UiPalette.Ink, 10), Color.White, new Vector2(WheelSize + 70));
        rim.RaycastTarget = false;
        rim.RectTransform.Place(new Vector2(0.5f, 0f), centre, new Vector2(WheelSize + 70));
        // The position now names the rim's middle, 558 below the body's top; the bar further down
        // is placed from the same centre.
        rim.RectTransform.Pivot = new Vector2(0.5f);
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16;
            var stud = UiFactory.CreateImage($"Stud{i}", rim.Transform, SpriteFactory.Circle(48, Color.White, UiPalette.Ink, 4), Color.White, new Vector2(30));
            stud.RaycastTarget = false;
            // Radius 398, the middle of the 35-unit ring between the wheel (380) and the rim's
            // edge (415). The angle starts at the top in steps of 22.5 degrees, so studs fall in
            // turn on a cell's middle and on a border.
            var r = WheelSize / 2 + 18;
            stud.RectTransform.Place(new Vector2(0.5f), new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r), new Vector2(30));
            panel._studs.Add(stud);
        }

        var wheel = UiFactory.CreateRect("Wheel", rim.Transform, new Vector2(WheelSize));
        wheel.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(WheelSize));
        wheel.Pivot = new Vector2(0.5f);
        // Wedges, edges and prizes are children of this rect and turn with it about its centre;
        // hub and pointer hang on the rim, so they stay still.
        panel.spin = wheel;
        var step = 360f / Cells;
        var wedgeSprite = WedgeSprite(Cells);
        for (var i = 0; i < Cells; i++)
        {
            // Cell i sits at -step*i clockwise, so turning the wheel by step*(i + whole turns) brings it to the top.
            var wedge = UiFactory.CreateImage($"Wedge{i}", wheel.Transform, wedgeSprite, Wedges[i % Wedges.Length], new Vector2(WheelSize));
            wedge.RaycastTarget = false;
            wedge.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(WheelSize));
            wedge.RectTransform.Pivot = new Vector2(0.5f);
            // Cell 3 stands at -135 degrees, so a wheel rotation of 135 plus full turns sets it
            // upright under the pointer.
            wedge.RectTransform.Rotation = -step * i;
        }
        // A separate loop after the wedges, so that no later wedge covers a line.
        for (var i = 0; i < Cells; i++)
        {
            var line = UiFactory.CreateImage($"Edge{i}", wheel.Transform, null, UiPalette.Ink with { A = 0.75f }, new Vector2(8, WheelSize / 2));
            line.RaycastTarget = false;
            line.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(8, WheelSize / 2));
            // The pivot is the line's lower end, fixed at the wheel's centre, so it reaches
            // outwards like a clock hand. The extra half step puts it on the border between two
            // cells: -22.5 degrees for the first.
            line.RectTransform.Pivot = new Vector2(0.5f, 1f);
            line.RectTransform.Rotation = -step * i - step / 2;
        }
        for (var i = 0; i < Cells; i++)
        {
            var spoke = UiFactory.CreateRect($"Cell{i}", wheel.Transform, new Vector2(200, WheelSize / 2));
            // As tall as the whole wheel and turned about its centre, so the prizes are placed as
            // if their cell were at the top: the icon 205 above the centre, the value 310.
            spoke.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, WheelSize));
            spoke.Pivot = new Vector2(0.5f);
            spoke.Rotation = -step * i;
            var item = spoke.GameObject.AddComponent<RouletteItem>();
            var coin = Icons.Create("Coin", spoke.Transform, Icons.Coin, 110);
            coin.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -WheelSize / 2 + 175), new Vector2(110));
            item.coin = coin.GameObject;
            var skinHalo = UiFactory.CreateImage("Skin", spoke.Transform, SpriteFactory.RadialGlow(new Color(1f, 1f, 0.8f, 0.95f)), Color.White, new Vector2(190));
            skinHalo.RaycastTarget = false;
            skinHalo.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -WheelSize / 2 + 175), new Vector2(190));
            var skinIcon = Icons.Create("Figure", skinHalo.Transform, Icons.Crown, 150);
            skinIcon.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(150));
            item.skin = skinHalo.GameObject;
            item.skinImage = skinIcon;
            // Coin and skin share one spot, so a cell starts with only the coin showing.
            skinHalo.GameObject.SetActive(false);
            var value = UiFactory.CreateLabel("Value", spoke.Transform, "", 50, new Vector2(190, 64));
            value.OutlineWidth = 7;
            value.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -WheelSize / 2 + 70), new Vector2(190, 64));
            value.BestFit = true;
            value.MinFontSize = 30;
            item.valueText = value;
            // The list order must match the angles: items[i] is the prize at -45 * i degrees, so
            // an index also tells how far to turn the wheel.
            panel.items.Add(item);
        }
        var hub = UiFactory.CreateImage("Hub", rim.Transform, SpriteFactory.Circle(192, UiPalette.Cream, UiPalette.Ink, 10), Color.White, new Vector2(150));
        hub.RaycastTarget = false;
        hub.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(150));
        Icons.Create("Star", hub.Transform, Icons.Star, 100);

        // The fixed pointer over the top of the rim; it flicks as each edge passes.
        var pointer = UiFactory.CreateRect("Pointer", rim.Transform, new Vector2(120, 150));
        pointer.Place(new Vector2(0.5f, 0f), new Vector2(0, -34), new Vector2(120, 150));
        // The swing point lies 45 units down the 150-unit pointer, close to the knob, so a flick
        // moves the tip and leaves the top nearly in place.
        pointer.Pivot = new Vector2(0.5f, 0.3f);
        var pin = Icons.Create("Arrow", pointer.Transform, Icons.Arrow, 110);
        pin.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 16), new Vector2(110));
        pin.RectTransform.Rotation = 90f;
        pin.Color = UiPalette.Red;
        var knob = UiFactory.CreateImage("Knob", pointer.Transform, SpriteFactory.Circle(96, UiPalette.Red, UiPalette.Ink, 8), Color.White, new Vector2(64));
        knob.RaycastTarget = false;
        knob.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -20), new Vector2(64));
        panel.pointer = pointer;

        // Progress: ten steps, gifts at 3, 5 and 10 that tick when reached.
        var barTop = centre.Y + WheelSize / 2 + 70;
        panel.progressText = PanelKit.BodyText(body, "Progress: 0/10", 50, new Vector2(500, 60));
        panel.progressText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, barTop - 20), new Vector2(500, 60));
        var fill = UiFactory.CreateFillBar("Bar", body, new Vector2(760, 56), UiPalette.Green);
        // The bar helper returns the inner fill; its parent is the frame, and that has to be
        // placed for both to move together.
        var track = fill.RectTransform.ParentRect!;
        track.Place(new Vector2(0.5f, 0f), new Vector2(0, barTop + 110), new Vector2(760, 56));
        fill.FillAmount = 0;
        panel.progressBar = fill;
        var marks = new RectTransform?[3];
        int[] steps = [3, 5, 10];
        for (var k = 0; k < steps.Length; k++)
        {
            var holder = UiFactory.CreateRect($"Bonus{steps[k]}", track.Transform, new Vector2(96));
            // The anchor is the step's share of the track, so step 3 sits at 228 of 760 units. The
            // last gift is pulled 20 back from the end.
            holder.Place(new Vector2(steps[k] / 10f, 0.5f), new Vector2(steps[k] == 10 ? -20 : 0, -56), new Vector2(96));
            holder.Pivot = new Vector2(0.5f);
            Icons.Create("Gift", holder.Transform, steps[k] == 10 ? Icons.Crown : Icons.Gift, 96);
            var tick = UiFactory.CreateImage("Done", holder.Transform, SpriteFactory.Circle(96, UiPalette.Green, UiPalette.Ink, 6), Color.White, new Vector2(50));
            tick.RaycastTarget = false;
            tick.RectTransform.Place(new Vector2(0.5f), new Vector2(30, 30), new Vector2(50));
            Icons.Create("Check", tick.Transform, Icons.Check, 36);
            // The panel keeps the tick and not the gift, so switching a mark on or off leaves its
            // gift visible.
            marks[k] = tick.RectTransform;
            tick.GameObject.SetActive(false);
        }
        (panel.progressReward1, panel.progressReward2, panel.progressReward3) = (marks[0], marks[1], marks[2]);

        var buttons = UiFactory.CreateRect("Buttons", body, new Vector2(860, 150));
        buttons.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(860, 150));
        panel.spinButton = PanelKit.Button(buttons.Transform, "SPIN", UiPalette.Green, new Vector2(420, 150), null, 64);
        panel.spinButton.RectTransform.Place(new Vector2(0.5f), new Vector2(-215, 0), new Vector2(420, 150));
        panel.spinText = panel.spinButton.GameObject.GetComponentInChildren<Label>(includeInactive: true);
        var clock = Icons.Create("Clock", panel.spinButton.Transform, Icons.Clock, 70);
        clock.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(56, -6), new Vector2(70));
        // The label centres in the room the clock leaves.
        panel._spinContent = panel.spinText?.RectTransform.ParentRect;
        panel.clockIcon = clock.GameObject;
        panel.Bind(panel.spinButton, panel.SpinFree);
        panel.spinButtonAds = PanelKit.Button(buttons.Transform, "SPIN", UiPalette.Orange, new Vector2(400, 150), Icons.Video, 64);
        panel.spinButtonAds.RectTransform.Place(new Vector2(0.5f), new Vector2(220, 0), new Vector2(400, 150));
        panel.Bind(panel.spinButtonAds, panel.SpinAds);

        panel.reveal = PrizeReveal.Build(panel, parts.Box.RectTransform);
        // Measured from the middle of the popup box: -780 + 168 = -612, which is 168 below its top
        // edge. Deriving it from size keeps that distance when the popup's height changes.
        panel.reveal.PurseAt = new Vector2(0, -size.Y / 2 + 110 + 16 + 42);
        panel.reveal.PurseProgress = panel.CountUp;
    });
}
