using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The pieces the full screens share, in the panel framework's look: a portrait frame over the whole layer, the coin
/// counter, the title ribbon, round menu buttons with a caption, and the big call-to-action buttons. Sizes are in the
/// 1080x1920 reference.
/// </summary>
public static class ScreenKit
{
    /// <summary>The coin counter: a dark pill with a coin on its left end.</summary>
    public sealed class Counter
    {
        public required Image Pill { get; init; }
        public required Label Text { get; init; }
        public required RectTransform Icon { get; init; }
    }

    /// <summary>The screen's own object stretched over its layer (with its transparency group) and a portrait column.</summary>
    public static RectTransform Frame(GameObject go, UIPanel panel, float fadeTime = 0.25f)
    {
        PanelKit.PanelRoot(go, panel);
        panel.animIn = UIPanel.ANIM_IN.FADE_ALPHA;
        panel.animInTime = fadeTime;
        panel.animOut = UIPanel.ANIM_OUT.NONE;
        var frame = UiFactory.CreateRect("Frame", go.Transform);
        frame.Stretch();
        frame.GameObject.AddComponent<PortraitFrame>();
        return frame;
    }

    /// <summary>A dim cover over the whole layer that takes every press, so nothing beneath reacts.</summary>
    public static Image Dim(Transform parent, Color color)
    {
        var dim = UiFactory.CreateImage("Dim", parent, null, color);
        dim.RectTransform.Stretch();
        return dim;
    }

    /// <summary>The coin counter pinned at <paramref name="anchor"/>; it does not take presses.</summary>
    public static Counter CoinCounter(Transform parent, Vector2 anchor, Vector2 position, float width = 340)
    {
        var pill = UiFactory.CreateImage("Coins", parent, SpriteFactory.Pill(100, new PanelStyle
        {
            Fill = new Color(0.12f, 0.08f, 0.26f, 0.78f), Border = UiPalette.Ink, BorderWidth = 6, Lip = 0, Gradient = 0.15f, ShadowOffset = 6,
        }), Color.White, new Vector2(width, 100));
        pill.RaycastTarget = false;
        pill.RectTransform.Place(anchor, position, new Vector2(width, 100));
        var icon = Icons.Create("Coin", pill.Transform, Icons.Coin, 122);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-18, -4), new Vector2(122));
        icon.RectTransform.Pivot = new Vector2(0.5f);
        icon.RectTransform.AnchoredPosition = new Vector2(40, -4);
        var text = UiFactory.CreateLabel("Amount", pill.Transform, "0", 60, new Vector2(width - 130, 90), UiPalette.Gold);
        text.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-26, -4), new Vector2(width - 130, 90));
        text.Alignment = TextAnchor.MiddleRight;
        text.BestFit = true;
        text.MinFontSize = 30;
        text.Wrap = false;
        return new Counter { Pill = pill, Text = text, Icon = icon.RectTransform };
    }

    /// <summary>A raised ribbon with a bold outlined title; it does not take presses.</summary>
    public static Label Ribbon(Transform parent, string title, Color fill, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 96)
    {
        var ribbon = UiFactory.CreateImage("Ribbon", parent, SpriteFactory.Pill(size.Y, UiPalette.Button(fill) with { Lip = 16 }), Color.White, size);
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Place(anchor, position, size);
        var label = UiFactory.CreateLabel("Title", ribbon.Transform, title, fontSize, new Vector2(size.X - 80, size.Y));
        label.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -8), new Vector2(size.X - 80, size.Y - 10));
        label.BestFit = true;
        label.MinFontSize = 36;
        label.Wrap = false;
        return label;
    }

    /// <summary>A round menu button with an icon and a caption under it.</summary>
    public static Button RoundButton(UIPanel panel, Transform parent, string name, string icon, string caption, Color fill, Vector2 anchor, Vector2 position, Action onClick, float size = 150, IconAtlas? atlas = null)
    {
        var face = UiFactory.CreateImage(name, parent, SpriteFactory.Circle(160, fill, UiPalette.Ink, 8), Color.White, new Vector2(size));
        face.RectTransform.Place(anchor, position, new Vector2(size));
        var button = face.GameObject.AddComponent<Button>();
        var pic = Icons.Create("Icon", face.Transform, icon, size * 0.68f, atlas);
        pic.RectTransform.AnchoredPosition = new Vector2(0, -4);
        if (caption.Length > 0)
        {
            var text = UiFactory.CreateLabel("Caption", face.Transform, caption, 40, new Vector2(size + 70, 60));
            text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 30), new Vector2(size + 70, 60));
            text.BestFit = true;
            text.MinFontSize = 24;
            text.Wrap = false;
        }
        PanelKit.AddFeel(button, circle: true);
        panel.Bind(button, onClick);
        return button;
    }

    /// <summary>A big raised button with a label (and an icon on its left), bound to <paramref name="onClick"/>.</summary>
    public static Button BigButton(UIPanel panel, Transform parent, string text, Color fill, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, string? icon = null, float fontSize = 66)
    {
        var b = PanelKit.Button(parent, text, fill, size, icon, fontSize);
        b.RectTransform.Place(anchor, position, size);
        panel.Bind(b, onClick);
        return b;
    }

    /// <summary>The text of a button made by <see cref="BigButton"/>.</summary>
    public static Label? LabelOf(Button b) => b.GameObject.GetComponentInChildren<Label>(true);

    /// <summary>A gentle endless breathing of an element's scale, to draw the eye.</summary>
    public static void Breathe(RectTransform rt, float to = 1.07f, float period = 0.7f)
    {
        Tween.KillByTarget(rt);
        rt.Scale = Vector2.One;
        rt.TweenScale(new Vector2(Motion.Pop(to)), Motion.Slow(period)).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Pops an element in with a squash and a stretch, after <paramref name="delay"/> seconds.</summary>
    public static void PopIn(RectTransform rt, float delay = 0f, float time = 0.45f)
    {
        Tween.KillByTarget(rt);
        rt.Scale = Vector2.Zero;
        time = Motion.Slow(time);
        Tween.Sequence().SetTarget(rt).SetDelay(delay)
            .Append(rt.TweenScale(Motion.Pop(new Vector2(0.9f, 1.15f)), 0.4f * time))
            .Append(rt.TweenScale(Motion.Pop(new Vector2(1.12f, 0.9f)), 0.2f * time))
            .Append(rt.TweenScale(Motion.Pop(new Vector2(0.96f, 1.04f)), 0.2f * time))
            .Append(rt.TweenScale(Vector2.One, 0.2f * time));
    }

    /// <summary>The title of a level of <paramref name="type"/>: "LEVEL n" for an ordinary one, "BONUS LEVEL" otherwise.</summary>
    public static string Title(LEVEL_TYPE type, int level) => type == LEVEL_TYPE.DEFAULT ? "LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) : "BONUS LEVEL";

    /// <summary>The accent colour of the theme of level <paramref name="level"/>.</summary>
    public static Color ThemeAccent(int level)
    {
        var config = GameController.ConfigFor(ConfigManager.Instance?.Levels, level);
        var name = config?.Theme.CubeType.ToString() ?? "GRASS";
        return Content.Art.ThemeArt.Exists(name) ? Content.Art.ThemeArt.Look(name).Accent : UiPalette.Blue;
    }
}
