using System.Numerics;
using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.UI;

/// <summary>
/// Builds interface objects in the game's look with one call each: canvases, panels, icons, labels (bold white with a
/// dark outline), buttons, toggles, a text field, scroll views and bars. Everything goes on the UI layer.
/// </summary>
public static class UiFactory
{
    /// <summary>A canvas on a root object.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.MatchWidthOrHeight = matchWidthOrHeight;
        return c;
    }

    /// <summary>The game's panel layers, back to front (see <see cref="CanvasLayers"/>).</summary>
    public static Canvas[] CreatePanelLayers()
    {
        var all = CanvasLayers.All;
        var result = new Canvas[all.Count];
        for (var i = 0; i < all.Count; i++) result[i] = CreateCanvas(all[i].Name, all[i].SortOrder);
        return result;
    }

    /// <summary>An empty element under <paramref name="parent"/>, centred at the given size.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2? size = null)
    {
        var go = new GameObject(name, parent) { Layer = Layers.UI };
        var rt = go.AddComponent<RectTransform>();
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Sprite? sprite, Color color, Vector2? size = null)
    {
        var rt = CreateRect(name, parent, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        if (sprite is not null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A rounded panel in <paramref name="style"/>.</summary>
    public static Image CreatePanel(string name, Transform parent, PanelStyle style, Vector2 size) =>
        CreateImage(name, parent, SpriteFactory.RoundedPanel(style), Color.White, size);

    /// <summary>An icon from <paramref name="atlas"/> (the engine's glyphs when none is given), keeping its shape. It does not stop the pointer.</summary>
    public static Image CreateIcon(string name, Transform parent, string icon, float size, IconAtlas? atlas = null)
    {
        var img = CreateImage(name, parent, (atlas ?? IconAtlas.Shared).Get(icon), Color.White, new Vector2(size));
        img.KeepProportions = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A label in the game's look: bold white, dark outline, a soft drop shadow.</summary>
    public static Label CreateLabel(string name, Transform parent, string text, float fontSize, Vector2? size = null, Color? color = null)
    {
        var rt = CreateRect(name, parent, size);
        var l = rt.GameObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? UiPalette.TextWhite;
        l.OutlineColor = UiPalette.Ink;
        l.OutlineWidth = MathF.Max(2f, fontSize * 0.09f);
        l.ShadowOffset = new Vector2(0, MathF.Max(2f, fontSize * 0.08f));
        l.ShadowColor = UiPalette.Ink with { A = 0.6f };
        return l;
    }

    /// <summary>A raised button with a centred label (and an icon to its left when given).</summary>
    public static Button CreateButton(string name, Transform parent, string text, Color fill, Vector2 size, string? icon = null, float fontSize = 56, IconAtlas? atlas = null)
    {
        var bg = CreateImage(name, parent, SpriteFactory.RoundedPanel(UiPalette.Button(fill)), Color.White, size);
        var button = bg.GameObject.AddComponent<Button>();
        var content = CreateRect("Content", bg.Transform);
        content.Stretch();
        content.OffsetMin = new Vector2(16, 4);
        content.OffsetMax = new Vector2(-16, -14);
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        if (icon is not null) CreateIcon("Icon", content.Transform, icon, MathF.Min(size.Y * 0.62f, 96), atlas);
        var label = CreateLabel("Label", content.Transform, text, fontSize, new Vector2(size.X - 40, size.Y - 20));
        label.BestFit = true;
        label.MinFontSize = 20;
        label.Wrap = false;
        var fit = label.GameObject.AddComponent<ContentSizeFitter>();
        fit.FitWidth = true;
        fit.FitHeight = false;
        return button;
    }

    /// <summary>A round check box with a label to its right; the tick shows while on.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string text, Vector2 size, float fontSize = 48)
    {
        var root = CreateRect(name, parent, size);
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var toggle = root.GameObject.AddComponent<Toggle>();
        var box = CreateImage("Box", root.Transform, SpriteFactory.RoundedPanel(UiPalette.Button(UiPalette.Cream) with { Radius = 24, Lip = 6, ShadowOffset = 6 }), Color.White, new Vector2(size.Y));
        box.RaycastTarget = false;
        box.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y));
        var tick = CreateIcon("Check", box.Transform, IconGlyphs.Check, size.Y * 0.8f);
        tick.RectTransform.AnchoredPosition = new Vector2(4, -6);
        var label = CreateLabel("Label", root.Transform, text, fontSize);
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMin = new Vector2(size.Y + 20, 0);
        label.RectTransform.OffsetMax = Vector2.Zero;
        toggle.Checkmark = tick;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>A one-line text field in a light well, with a grey-blue placeholder and a caret.</summary>
    public static InputField CreateInputField(string name, Transform parent, string placeholder, Vector2 size, int characterLimit = 16, float fontSize = 52)
    {
        var bg = CreateImage(name, parent, SpriteFactory.RoundedPanel(new PanelStyle
        {
            Fill = Color.White, Border = UiPalette.Ink, BorderWidth = 6, Radius = 28, Lip = 0, Gradient = -0.06f, ShadowOffset = 0,
        }), Color.White, size);
        var field = bg.GameObject.AddComponent<InputField>();
        field.CharacterLimit = characterLimit;
        var text = CreateLabel("Text", bg.Transform, "", fontSize, color: UiPalette.Ink);
        text.OutlineWidth = 0;
        text.ShadowOffset = Vector2.Zero;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        text.RectTransform.Stretch(28);
        var hint = CreateLabel("Placeholder", bg.Transform, placeholder, fontSize, color: Color.FromHex("#8A9BC0"));
        hint.OutlineWidth = 0;
        hint.ShadowOffset = Vector2.Zero;
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.Wrap = false;
        hint.RectTransform.Stretch(28);
        var caret = CreateImage("Caret", text.Transform, null, UiPalette.Blue);
        caret.RaycastTarget = false;
        field.Placeholder = hint;
        field.TextComponent = text;
        field.Caret = caret;
        return field;
    }

    /// <summary>
    /// A clipped vertical (or horizontal) scroll view whose content stacks its children with a layout group and grows
    /// to fit them. Add rows under <see cref="ScrollRect.Content"/>.
    /// </summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, bool vertical = true, float spacing = 12)
    {
        var view = CreateImage(name, parent, SpriteFactory.RoundedPanel(UiPalette.Well), Color.White, size);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        var content = CreateRect("Content", view.Transform);
        var fit = content.GameObject.AddComponent<ContentSizeFitter>();
        if (vertical)
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(1, 0);
            content.Pivot = new Vector2(0.5f, 0);
            content.SizeDelta = new Vector2(0, size.Y);
            var g = content.GameObject.AddComponent<VerticalLayoutGroup>();
            g.Spacing = spacing;
            g.Padding = new UiPadding(16);
            fit.FitHeight = true;
        }
        else
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(size.X, 0);
            var g = content.GameObject.AddComponent<HorizontalLayoutGroup>();
            g.Spacing = spacing;
            g.Padding = new UiPadding(16);
            g.ControlChildHeight = true;
            fit.FitWidth = true;
            fit.FitHeight = false;
        }
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A pill-shaped bar: a dark track and a filled image (its <see cref="Image.FillAmount"/> sets the level).</summary>
    public static Image CreateFillBar(string name, Transform parent, Vector2 size, Color fill)
    {
        var track = CreateImage(name, parent, SpriteFactory.Pill(size.Y, new PanelStyle
        {
            Fill = Color.FromHex("#2B2350"), Border = UiPalette.Ink, BorderWidth = 6, Lip = 0, Gradient = -0.2f, ShadowOffset = 0,
        }), Color.White, size);
        var bar = CreateImage("Fill", track.Transform, SpriteFactory.Pill(size.Y - 16, UiPalette.Button(fill) with { BorderWidth = 0, ShadowOffset = 0, Lip = 8 }), Color.White);
        bar.RectTransform.Stretch(8);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        track.RaycastTarget = false;
        return bar;
    }
}
