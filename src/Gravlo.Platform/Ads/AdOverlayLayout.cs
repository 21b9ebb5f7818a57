using System.Numerics;
using Gravlo.Engine.UI;

namespace Gravlo.Platform.Ads;

/// <summary>
/// Where the parts of a full-screen stand-in ad sit in a window of a given size. The overlay hit-tests with it and
/// the window's renderer draws into it, so what is clicked is what is seen, at any size or in full screen.
/// </summary>
public readonly record struct AdOverlayLayout(
    Vector2 Screen, float Scale, UiRect Badge, UiRect Close, UiRect Skip, UiRect Card, UiRect Icon, UiRect Cta, UiRect Progress)
{
    /// <summary>The layout for a window of <paramref name="screen"/> pixels (portrait or landscape).</summary>
    public static AdOverlayLayout For(Vector2 screen)
    {
        var w = MathF.Max(1f, screen.X);
        var h = MathF.Max(1f, screen.Y);
        // Portrait windows scale from the 540-wide layout; wide ones are held by their height, a little more generously.
        var s = MathF.Min(w / 540f, h / 820f);
        var margin = 22f * s;
        var badge = new UiRect(margin, margin, 250f * s, 46f * s);
        var closeSize = 64f * s;
        var close = new UiRect(w - margin - closeSize, margin - 4f * s, closeSize, closeSize);
        var cardW = MathF.Min(w - 2f * margin, 440f * s);
        var cardH = MathF.Min(h - 300f * s, 560f * s);
        var card = new UiRect((w - cardW) * 0.5f, h * 0.5f - cardH * 0.5f + 10f * s, cardW, cardH);
        var iconSize = MathF.Min(cardW * 0.42f, cardH * 0.27f);
        var icon = new UiRect(card.Center.X - iconSize * 0.5f, card.Y + 36f * s, iconSize, iconSize);
        var ctaW = cardW * 0.72f;
        var ctaH = 76f * s;
        var cta = new UiRect(card.Center.X - ctaW * 0.5f, card.YMax - ctaH - 58f * s, ctaW, ctaH);
        // Below the card, clear of the title and the countdown.
        var skipW = 210f * s;
        var skip = new UiRect((w - skipW) * 0.5f, card.YMax + 22f * s, skipW, 44f * s);
        var barW = MathF.Min(w - 2f * margin, 440f * s);
        var progress = new UiRect((w - barW) * 0.5f, h - margin - 26f * s, barW, 20f * s);
        return new AdOverlayLayout(new Vector2(w, h), s, badge, close, skip, card, icon, cta, progress);
    }

    /// <summary>The banner strip's height in a window this size: about 7 % of it, between 50 and 90 pixels.</summary>
    public static float BannerHeight(Vector2 screen) => Math.Clamp(MathF.Round(screen.Y * 0.07f), 50f, 90f);

    /// <summary>The banner strip along the bottom of the window.</summary>
    public static UiRect BannerRect(Vector2 screen)
    {
        var h = BannerHeight(screen);
        return new UiRect(0, screen.Y - h, screen.X, h);
    }

    /// <summary>Where the banner's parts sit in a window of <paramref name="screen"/> pixels (see <see cref="BannerLayout"/>).</summary>
    public static BannerLayout Banner(Vector2 screen) => BannerLayout.For(BannerRect(screen));
}

/// <summary>
/// The banner's parts: the game's icon on the left, its name and tagline beside it, and on the right a column with
/// the stand-in's label above the call to action. The words get the room between the icon and that column, so no
/// part ever runs under another, however narrow the window (the renderer shrinks or shortens the words to fit).
/// </summary>
public readonly record struct BannerLayout(UiRect Strip, float Scale, UiRect Icon, UiRect Name, UiRect Tagline, UiRect Tag, UiRect Cta)
{
    public static BannerLayout For(UiRect strip)
    {
        var h = strip.Height;
        var s = h / 70f;
        var pad = 10f * s;
        var icon = new UiRect(strip.X + pad, strip.Y + pad, h - 2 * pad, h - 2 * pad);
        // The right column: never more than a third of a narrow strip.
        var column = MathF.Min(136f * s, strip.Width * 0.34f);
        var columnX = strip.XMax - 8f * s - column;
        var tag = new UiRect(columnX, strip.Y + 6f * s, column, 19f * s);
        var ctaW = MathF.Min(column, 110f * s);
        var cta = new UiRect(strip.XMax - 8f * s - ctaW, strip.YMax - 8f * s - 28f * s, ctaW, 28f * s);
        var textX = icon.XMax + 12f * s;
        var textW = MathF.Max(0f, columnX - 10f * s - textX);
        var name = new UiRect(textX, strip.Y + 9f * s, textW, 26f * s);
        var tagline = new UiRect(textX, name.YMax + 4f * s, textW, 19f * s);
        return new BannerLayout(strip, s, icon, name, tagline, tag, cta);
    }
}
