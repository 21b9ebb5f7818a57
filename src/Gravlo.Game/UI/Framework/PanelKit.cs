using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The parts of a popup built by <see cref="PanelKit.PopupShell"/>.</summary>
public sealed class PopupParts
{
    public required RectTransform Frame { get; init; }
    public required Image Backdrop { get; init; }
    public required Image Box { get; init; }
    public required Label Title { get; init; }
    public required RectTransform Body { get; init; }
    public Button? CloseButton { get; init; }
}

/// <summary>
/// The one look every panel is built in: a dimmed, press-taking backdrop, a rounded light box that pops in with a
/// squash and a stretch, a coloured ribbon with a bold outlined title across its top edge, a round red close button,
/// and chunky raised buttons that light up under the mouse. Sizes are in the 1080x1920 reference.
/// </summary>
public static class PanelKit
{
    public static readonly Color Dim = new(0.05f, 0.03f, 0.18f, 0.5f);

    /// <summary>How far a popup's ribbon reaches above its box (half its height, less the overlap).</summary>
    public const float RibbonAbove = 83f;

    // Canvas units the backdrop reaches past each side of its panel: more than the widest window's width.
    const float BackdropReach = 4000f;

    /// <summary>The panel's own object: stretched over its layer, with a transparency group.</summary>
    public static void PanelRoot(GameObject go, UIPanel panel)
    {
        go.Layer = Layers.UI;
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.Stretch();
        panel.Root = rt;
        panel.RootGraphic = go.AddComponent<CanvasGroup>();
    }

    /// <summary>A modal popup: backdrop, portrait frame, box, ribbon, title and (optionally) a close button.</summary>
    public static PopupParts PopupShell(GameObject go, UIPanel panel, string title, Vector2 size, Color ribbon, bool closeButton = true, float dim = 1f)
    {
        PanelRoot(go, panel);
        panel.animIn = UIPanel.ANIM_IN.FROM_SCALE;
        panel.animInTime = 0.5f;
        panel.animOut = UIPanel.ANIM_OUT.TO_SCALE;
        panel.animOutTime = 0.3f;
        // Popups play on while the game is paused beneath them.
        panel.unscaleTime = true;

        // Takes every press, so nothing beneath the popup reacts. It reaches well past the window on every side, so
        // it still covers the whole window while the popup slides in or out.
        var backdrop = UiFactory.CreateImage("Backdrop", go.Transform, null, Dim with { A = Dim.A * dim });
        backdrop.RectTransform.Stretch(-BackdropReach);

        var frame = UiFactory.CreateRect("Frame", go.Transform);
        frame.Stretch();
        // The box and its ribbon stay whole, below the lobby's coins and gear, in any window.
        var fit = frame.GameObject.AddComponent<PortraitFrame>();
        fit.FitBox = size;
        fit.FitAbove = RibbonAbove;

        var glow = UiFactory.CreateImage("Glow", frame.Transform, SpriteFactory.RadialGlow(new Color(1f, 0.92f, 0.6f, 0.55f)), Color.White, size * 1.45f);
        glow.RaycastTarget = false;

        var box = UiFactory.CreatePanel("Popup", frame.Transform, UiPalette.Popup, size);
        panel.Popup = box.RectTransform;

        var headerStyle = UiPalette.Header with { Fill = ribbon };
        var header = UiFactory.CreatePanel("Header", box.Transform, headerStyle, new Vector2(size.X * 0.8f, 150));
        header.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, -8), new Vector2(size.X * 0.8f, 150));
        header.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        header.RaycastTarget = false;
        var titleLabel = UiFactory.CreateLabel("Title", header.Transform, title, 84);
        titleLabel.RectTransform.Stretch();
        titleLabel.RectTransform.OffsetMin = new Vector2(30, 0);
        titleLabel.RectTransform.OffsetMax = new Vector2(-30, -12);
        titleLabel.BestFit = true;
        titleLabel.MinFontSize = 40;
        titleLabel.Wrap = false;

        var body = UiFactory.CreateRect("Body", box.Transform);
        body.Stretch();
        body.OffsetMin = new Vector2(56, 110);
        body.OffsetMax = new Vector2(-56, -56);

        Button? close = null;
        if (closeButton)
        {
            var c = UiFactory.CreateImage("Close", box.Transform, SpriteFactory.Circle(128, UiPalette.Red, UiPalette.Ink, 8), Color.White, new Vector2(124));
            c.RectTransform.Place(new Vector2(1, 0), new Vector2(26, -26), new Vector2(124));
            close = c.GameObject.AddComponent<Button>();
            // The keys land on the popup's content first, not on the way out.
            close.FocusLast = true;
            var x = Icons.Create("X", c.Transform, Icons.Close, 76);
            x.RaycastTarget = false;
            AddFeel(close, circle: true);
            panel.Bind(close, panel.Close);
        }
        return new PopupParts { Frame = frame, Backdrop = backdrop, Box = box, Title = titleLabel, Body = body, CloseButton = close };
    }

    /// <summary>A chunky raised button in the game's look that swells when pressed and lights up under the mouse.</summary>
    public static Button Button(Transform parent, string text, Color fill, Vector2 size, string? icon = null, float fontSize = 60)
    {
        var b = UiFactory.CreateButton(text, parent, text, fill, size, icon, fontSize, Icons.Atlas);
        AddFeel(b, circle: false);
        return b;
    }

    /// <summary>The press swell and the hover sheen.</summary>
    public static ButtonAnimation AddFeel(Button b, bool circle)
    {
        var rt = b.RectTransform;
        var size = rt.SizeDelta;
        var sprite = circle
            ? SpriteFactory.Circle(128, Color.White)
            : SpriteFactory.RoundedPanel(new PanelStyle { Fill = Color.White, Gradient = 0.3f, BorderWidth = 0, Lip = 0, ShadowOffset = 0, Radius = 30 });
        var sheen = UiFactory.CreateImage("Sheen", b.Transform, sprite, Color.White with { A = 0f });
        sheen.RaycastTarget = false;
        sheen.RectTransform.Stretch();
        if (circle)
        {
            sheen.RectTransform.OffsetMin = new Vector2(8, 8);
            sheen.RectTransform.OffsetMax = new Vector2(-8, -8);
        }
        else
        {
            sheen.RectTransform.OffsetMin = new Vector2(7, 7);
            sheen.RectTransform.OffsetMax = new Vector2(-7, -7 - MathF.Min(22f, size.Y * 0.15f));
        }
        sheen.Transform.SetAsFirstSibling();
        var feel = b.GameObject.AddComponent<ButtonAnimation>();
        feel.btnGraphic = rt;
        feel.sheen = sheen;
        return feel;
    }

    /// <summary>A label in the body's ink colour, without an outline (for running text on the light box).</summary>
    public static Label BodyText(Transform parent, string text, float fontSize, Vector2 size)
    {
        var l = UiFactory.CreateLabel("Text", parent, text, fontSize, size, UiPalette.Ink);
        l.OutlineWidth = 0;
        l.ShadowOffset = Vector2.Zero;
        l.BestFit = true;
        l.MinFontSize = 28;
        return l;
    }
}
