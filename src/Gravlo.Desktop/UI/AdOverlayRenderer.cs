using System.Numerics;
using Gravlo.Desktop.Hosting;
using Gravlo.Engine;
using Gravlo.Engine.UI;
using Gravlo.Platform;
using Gravlo.Platform.Ads;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineColor = Gravlo.Engine.Color;

namespace Gravlo.Desktop.UI;

/// <summary>
/// Draws the stand-in ad network's full-screen ads and its banner on top of everything, in code: a made-up product
/// card on its own colours, the placement, the countdown that turns into a close button, and a label on every ad that
/// says it is a stand-in. Positions come from <see cref="AdOverlayLayout"/>, the same layout the network hit-tests,
/// so what is drawn is what can be clicked, at any window size.
/// </summary>
public sealed class AdOverlayRenderer : IEngineSystem, IDisposable
{
    /// <summary>
    /// The palette shared by the drawing methods. Ink serves for outlines, frames and dark text,
    /// and Cta also fills the progress bar once the ad can be closed, while Gold marks a countdown
    /// still running.
    /// </summary>
    static readonly Color Ink = new(43, 27, 90, 255);
    static readonly Color Cta = new(46, 204, 113, 255);
    static readonly Color CtaDark = new(22, 140, 80, 255);
    static readonly Color Gold = new(255, 202, 58, 255);

    readonly Engine.Engine _engine;
    UiFontSet? _fonts;
    UiRenderer? _interface;

    AdOverlayRenderer(Engine.Engine engine) => _engine = engine;

    /// <summary>Adds the renderer once.</summary>
    public static AdOverlayRenderer AddTo(Engine.Engine engine)
    {
        // The engine is asked first, so a second call returns the registered renderer and the ads
        // are not drawn twice.
        if (engine.GetSystem<AdOverlayRenderer>() is { } existing) return existing;
        var r = new AdOverlayRenderer(engine);
        engine.AddSystem(r);
        return r;
    }

    /// <summary>Above the interface and the other overlays; only the host's own save-problem notice draws over an ad.</summary>
    public int Order => DrawOrder.Overlay + 40;

    /// <summary>Whether drawing is allowed now; the window host's flag unless a test replaces it.</summary>
    public Func<bool> CanDraw { get; set; } = static () => DesktopWindow.CanDraw;

    /// <summary>
    /// Used both to lay out the drawing and as the network's screen size. If the two came from
    /// different sizes, the drawn buttons and the clickable areas would drift apart.
    /// </summary>
    static Vector2 WindowSize() => new(DesktopWindow.Width, DesktopWindow.Height);

    public void OnDraw()
    {
        // With no network there is nothing to show or to inform, so the frame ends here.
        if (StandInAdNetwork.Current is not { } network) return;
        // A window shows the ads, so they wait for the player to close them.
        network.HasViewer = DesktopWindow.IsOpen;
        // Only an empty source is filled, so one set earlier stays. This and HasViewer come before
        // the CanDraw check, so the network learns about the window even on frames where drawing
        // is not allowed.
        network.ScreenSizeSource ??= WindowSize;
        if (!CanDraw()) return;
        // The banner goes first so that a full-screen ad open at the same time covers it.
        if (network.BannerView is { Visible: true } banner) DrawBanner(banner);
        if (network.Overlay is { } overlay) DrawOverlay(overlay);
    }

    public void OnShutdown() => Dispose();

    public void Dispose()
    {
        // Both OnShutdown and an owner may call this. Clearing the field makes the second call do
        // nothing, and drawing text afterwards would load a new set.
        _fonts?.Dispose();
        _fonts = null;
    }

    // The interface's own font when the interface is drawn (one set of atlases, loaded and logged once a run); a
    // font of its own only where no interface renderer runs.
    UiFontSet Fonts => (_interface ??= _engine.GetSystem<UiRenderer>())?.Fonts
                       ?? (_fonts ??= UiFontSet.Load(_engine.TryGetSingleton<PlatformSettings>(out var s) ? s.GetString("ui_font") : null));

    // The ad's drifting bubbles, bobbing icon, pulsing button and little scenes are posed at one moment and hold
    // still, so between its countdown ticks an ad's picture does not change and the window need not draw it again
    // (see StillKey).
    const float Pose = 2.5f;

    // How long an ad grows in, its close button pops in, and a click on its button answers.
    const float AppearSeconds = 0.3f, PopSeconds = 1f, CtaAnswerSeconds = 1.8f;

    /// <summary>
    /// A key for the picture of the full-screen ad showing now, which covers the whole window: while the key stays
    /// the same, so does the picture (the countdown's seconds, the close button, the window's size). Null when no
    /// ad is up or it is moving (growing in, its close button popping, answering a click, closing).
    /// </summary>
    public static long? StillKey(AdOverlay? ad, float width, float height)
    {
        if (ad is null || ad.IsClosing || ad.Elapsed < AppearSeconds) return null;
        if (ad.CanClose && ad.Elapsed - ad.Duration < PopSeconds) return null;
        if (ad.SinceCtaClick is < CtaAnswerSeconds) return null;
        return HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(ad), ad.SecondsLeft, ad.CanClose, ad.CanSkip, width, height);
    }

    /// <summary>The still key of the ad this renderer shows (see <see cref="StillKey(AdOverlay?, float, float)"/>).</summary>
    public long? StillKey() => StillKey(StandInAdNetwork.Current?.Overlay, DesktopWindow.Width, DesktopWindow.Height);

    // ---- the full-screen ad ----------------------------------------------------------------------------------

    void DrawOverlay(AdOverlay ad)
    {
        var layout = AdOverlayLayout.For(WindowSize());
        var s = layout.Scale;
        var w = layout.Screen.X;
        var h = layout.Screen.Y;
        var product = ad.Product ?? AdProduct.Catalogue[0];
        var top = ToRaylib(product.Top);
        var bottom = ToRaylib(product.Bottom);
        var t = ad.Elapsed;
        var appear = Ease(Math.Clamp(t / AppearSeconds, 0f, 1f));

        // Backdrop: the product's colours, soft light and bubbles drifting up.
        Raylib.DrawRectangleGradientV(0, 0, (int)w + 1, (int)h + 1, top, bottom);
        Raylib.DrawCircleGradient((int)(w * 0.5f), (int)(h * 0.42f), MathF.Max(w, h) * 0.55f, new Color(255, 255, 255, 80), new Color(255, 255, 255, 0));
        for (var i = 0; i < 16; i++)
        {
            var r = (8f + (i * 37 % 26)) * s;
            var x = w * ((i * 0.618034f) % 1f) + MathF.Sin(Pose * 0.9f + i) * 12f * s;
            var span = h + 4 * r;
            var y = h + 2 * r - (Pose * (20f + i * 7 % 23) * s + i * 97f) % span;
            Raylib.DrawCircleV(new Vector2(x, y), r, new Color(255, 255, 255, 46));
            Raylib.DrawCircleV(new Vector2(x - r * 0.3f, y - r * 0.3f), r * 0.3f, new Color(255, 255, 255, 90));
        }

        DrawBadge(layout, ad);
        DrawPlacement(layout, ad);
        DrawCloseOrCountdown(layout, ad);
        if (ad.CanSkip) DrawSkip(layout);
        DrawCard(layout, ad, product, appear);
        DrawFooter(layout, ad);
    }

    void DrawBadge(AdOverlayLayout layout, AdOverlay ad)
    {
        var s = layout.Scale;
        var text = "AD  ·  " + PlatformInfo.StandInLabel;
        var size = 22f * s;
        var dim = Measure(text, size);
        // Position and height come from the layout, but the width follows the measured text. The
        // 40 units are 30 on the left, where the dot sits, and 10 on the right.
        var rect = new Rectangle(layout.Badge.X, layout.Badge.Y, dim.X + 40f * s, layout.Badge.Height);
        Raylib.DrawRectangleRounded(rect, 1f, 16, new Color(20, 12, 50, 170));
        Raylib.DrawCircleV(new Vector2(rect.X + 18f * s, rect.Y + rect.Height * 0.5f), 6f * s, Gold);
        Text(text, new Vector2(rect.X + 30f * s, rect.Y + (rect.Height - dim.Y) * 0.5f), size, Color.White);
    }

    void DrawPlacement(AdOverlayLayout layout, AdOverlay ad)
    {
        var s = layout.Scale;
        var name = StandInAdNetwork.Describe(ad.Kind).ToUpperInvariant();
        var size = 34f * s;
        // Hung from the card's final top edge rather than its growing one, so the title stays put
        // while the card appears.
        var y = layout.Card.Y - 96f * s;
        var dim = Measure(name, size);
        Outlined(name, new Vector2((layout.Screen.X - dim.X) * 0.5f, y), size, 4f * s, Ink, Color.White);
        // A named placement wins. Without one, an app-open ad explains when it appears, and other
        // kinds say that there is none.
        var placement = ad.Placement.Length > 0 ? "placement  " + ad.Placement : ad.Kind == AdKind.AppOpen ? "shown as the game opens or comes back" : "no placement";
        var small = 20f * s;
        var pd = Measure(placement, small);
        var pill = new Rectangle((layout.Screen.X - pd.X) * 0.5f - 16f * s, y + dim.Y + 8f * s, pd.X + 32f * s, pd.Y + 10f * s);
        Raylib.DrawRectangleRounded(pill, 1f, 12, new Color(20, 12, 50, 120));
        Text(placement, new Vector2(pill.X + 16f * s, pill.Y + 5f * s), small, new Color(255, 255, 255, 230));
    }

    void DrawCloseOrCountdown(AdOverlayLayout layout, AdOverlay ad)
    {
        var s = layout.Scale;
        var c = layout.Close.Center;
        var r = layout.Close.Width * 0.5f;
        if (!ad.CanClose)
        {
            // A ring that empties as the countdown runs, with the seconds left inside.
            Raylib.DrawCircleV(c, r, new Color(20, 12, 50, 160));
            // Emptying a step a second, with the number inside.
            var left = Math.Clamp(ad.SecondsLeft / MathF.Max(0.01f, ad.Duration), 0f, 1f);
            Raylib.DrawRing(c, r * 0.74f, r * 0.92f, -90f, -90f + 360f * left, 48, Gold);
            var num = ad.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var size = 30f * s;
            var d = Measure(num, size);
            Text(num, c - d * 0.5f, size, Color.White);
            return;
        }
        // The close button pops in when it becomes available.
        var since = ad.Elapsed - ad.Duration;
        var pop = since >= PopSeconds ? 1f : 1f + 0.25f * MathF.Exp(-since * 6f) * MathF.Sin(since * 18f);
        var rr = r * pop;
        Raylib.DrawCircleV(c + new Vector2(0, 4f * s), rr, new Color(20, 12, 50, 90));
        Raylib.DrawCircleV(c, rr, Ink);
        Raylib.DrawCircleV(c, rr - 4f * s, Color.White);
        var arm = rr * 0.42f;
        var thick = 7f * s;
        Raylib.DrawLineEx(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), thick, Ink);
        Raylib.DrawLineEx(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), thick, Ink);
        Raylib.DrawCircleV(c + new Vector2(-arm, -arm), thick * 0.5f, Ink);
        Raylib.DrawCircleV(c + new Vector2(arm, arm), thick * 0.5f, Ink);
        Raylib.DrawCircleV(c + new Vector2(-arm, arm), thick * 0.5f, Ink);
        Raylib.DrawCircleV(c + new Vector2(arm, -arm), thick * 0.5f, Ink);
    }

    /// <summary>
    /// Called only while the ad's CanSkip is true. The text is centred on the layout's rectangle,
    /// which is drawn unscaled.
    /// </summary>
    void DrawSkip(AdOverlayLayout layout)
    {
        var s = layout.Scale;
        var r = layout.Skip;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Raylib.DrawRectangleRounded(rect, 1f, 12, new Color(20, 12, 50, 110));
        Raylib.DrawRectangleRoundedLinesEx(rect, 1f, 12, 2f * s, new Color(255, 255, 255, 170));
        const string text = "Skip  ·  no reward";
        var size = 19f * s;
        var d = Measure(text, size);
        Text(text, new Vector2(r.Center.X - d.X * 0.5f, r.Center.Y - d.Y * 0.5f), size, Color.White);
    }

    void DrawCard(AdOverlayLayout layout, AdOverlay ad, AdProduct product, float appear)
    {
        var s = layout.Scale;
        var card = layout.Card;
        // Grows in from the middle as the ad appears.
        var k = 0.85f + 0.15f * appear;
        var cx = card.Center.X;
        var cy = card.Center.Y;
        Rectangle Scale(UiRect r) => new(cx + (r.X - cx) * k, cy + (r.Y - cy) * k, r.Width * k, r.Height * k);

        var shadow = Scale(card);
        shadow.Y += 14f * s;
        Raylib.DrawRectangleRounded(shadow, 0.12f, 16, new Color(20, 12, 50, 70));
        var body = Scale(card);
        Raylib.DrawRectangleRounded(body, 0.12f, 16, Ink);
        var inner = new Rectangle(body.X + 5f * s, body.Y + 5f * s, body.Width - 10f * s, body.Height - 10f * s);
        Raylib.DrawRectangleRounded(inner, 0.11f, 16, new Color(255, 252, 246, 255));

        // The icon bobs gently.
        var icon = Scale(layout.Icon);
        icon.Y += MathF.Sin(Pose * 2.4f) * 5f * s;
        DrawIcon(icon, product, s);

        var y = icon.Y + icon.Height + 20f * s;
        var nameSize = 40f * s;
        var nd = Measure(product.Name, nameSize);
        Text(product.Name, new Vector2(cx - nd.X * 0.5f, y), nameSize, Ink);
        y += nd.Y + 6f * s;

        // Genre, then five drawn stars and the rating.
        var rating = product.Rating.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        var genre = product.Genre + "  ·  ";
        var starSize = 22f * s;
        var gd = Measure(genre, starSize);
        var rd = Measure(rating, starSize);
        var starStep = 24f * s;
        var rowW = gd.X + 5 * starStep + 8f * s + rd.X;
        var rx = cx - rowW * 0.5f;
        Text(genre, new Vector2(rx, y), starSize, new Color(120, 100, 160, 255));
        for (var i = 0; i < 5; i++)
        {
            var sc = new Vector2(rx + gd.X + starStep * (i + 0.5f), y + gd.Y * 0.5f);
            Star(sc, 10.5f * s, 4.6f * s, new Color(210, 200, 225, 255));
            if (product.Rating >= i + 0.75f) Star(sc, 10.5f * s, 4.6f * s, Gold);
        }
        Text(rating, new Vector2(rx + gd.X + 5 * starStep + 8f * s, y), starSize, new Color(120, 100, 160, 255));
        y += gd.Y + 12f * s;

        var tagSize = 22f * s;
        foreach (var line in Wrap(product.Tagline, tagSize, inner.Width - 40f * s))
        {
            var td = Measure(line, tagSize);
            Text(line, new Vector2(cx - td.X * 0.5f, y), tagSize, new Color(70, 60, 100, 255));
            y += td.Y + 2f * s;
        }

        var ctaRect = Scale(layout.Cta);
        // Three little "screenshots" of the made-up game where there is room for them (a one-line tagline in a
        // full-screen window leaves a little under 60 units, still enough for a shorter strip).
        var room = ctaRect.Y - 18f * s - (y + 8f * s);
        if (room > 40f * s) DrawPreviews(new Rectangle(inner.X + 26f * s, y + 8f * s, inner.Width - 52f * s, MathF.Min(room, 110f * s)), product, s);

        // The call to action pulses like a real one.
        var pulse = 1f + 0.035f * MathF.Sin(Pose * 5f);
        var cc = new Vector2(ctaRect.X + ctaRect.Width * 0.5f, ctaRect.Y + ctaRect.Height * 0.5f);
        var cta = new Rectangle(cc.X - ctaRect.Width * 0.5f * pulse, cc.Y - ctaRect.Height * 0.5f * pulse, ctaRect.Width * pulse, ctaRect.Height * pulse);
        Raylib.DrawRectangleRounded(cta with { Y = cta.Y + 6f * s }, 1f, 16, CtaDark);
        Raylib.DrawRectangleRounded(cta, 1f, 16, Cta);
        Raylib.DrawRectangleRounded(new Rectangle(cta.X + 14f * s, cta.Y + 6f * s, cta.Width - 28f * s, cta.Height * 0.36f), 1f, 16, new Color(255, 255, 255, 80));
        var ctaSize = 34f * s;
        var cd = Measure(product.CallToAction, ctaSize);
        Outlined(product.CallToAction, cc - cd * 0.5f, ctaSize, 3f * s, CtaDark, Color.White);

        var note = "A made-up game · nothing to install";
        var noteSize = 17f * s;
        var ntd = Measure(note, noteSize);
        Text(note, new Vector2(cx - ntd.X * 0.5f, cta.Y + cta.Height + 16f * s), noteSize, new Color(150, 140, 170, 255));

        if (ad.SinceCtaClick is { } since && since < CtaAnswerSeconds)
        {
            // A little bubble saying why nothing happened.
            var msg = "Stand-in ad: nothing opens";
            var ms = 20f * s;
            var md = Measure(msg, ms);
            var alpha = (byte)(255 * Math.Clamp((1.8f - since) / 0.4f, 0f, 1f));
            var bubble = new Rectangle(cx - md.X * 0.5f - 18f * s, cta.Y - md.Y - 34f * s - since * 10f * s, md.X + 36f * s, md.Y + 16f * s);
            Raylib.DrawRectangleRounded(bubble, 1f, 12, new Color(Ink.R, Ink.G, Ink.B, alpha));
            Text(msg, new Vector2(bubble.X + 18f * s, bubble.Y + 8f * s), ms, new Color((byte)255, (byte)255, (byte)255, alpha));
        }
    }

    /// <summary>A strip of three tiles in the product's colours, each with a little scene of shapes that moves.</summary>
    void DrawPreviews(Rectangle area, AdProduct product, float s)
    {
        var top = ToRaylib(product.Top);
        var bottom = ToRaylib(product.Bottom);
        var gap = 12f * s;
        var tileW = (area.Width - 2 * gap) / 3f;
        var tileH = MathF.Min(area.Height, tileW * 0.75f);
        var y0 = area.Y + (area.Height - tileH) * 0.5f;
        for (var i = 0; i < 3; i++)
        {
            var tile = new Rectangle(area.X + i * (tileW + gap), y0, tileW, tileH);
            Raylib.DrawRectangleRounded(tile with { Y = tile.Y + 4f * s }, 0.25f, 12, new Color(20, 12, 50, 40));
            Raylib.DrawRectangleRounded(tile, 0.25f, 12, i % 2 == 0 ? top : bottom);
            var c = new Vector2(tile.X + tile.Width * 0.5f, tile.Y + tile.Height * 0.5f);
            var u = tile.Height * 0.5f;
            var t = Pose * 1.6f + i * 2.1f;
            switch (i)
            {
                case 0:
                    // A stack of bobbing blocks.
                    for (var k = 0; k < 3; k++)
                    {
                        var bx = c.X + (k - 1) * u * 0.62f;
                        var by = c.Y + u * 0.35f - MathF.Abs(MathF.Sin(t + k)) * u * 0.35f;
                        Raylib.DrawRectangleRounded(new Rectangle(bx - u * 0.25f, by - u * 0.25f, u * 0.5f, u * 0.5f), 0.35f, 8, Color.White);
                    }
                    break;
                case 1:
                    // A star that turns, with sparkles.
                    Star(c, u * 0.55f, u * 0.24f, Gold);
                    Raylib.DrawCircleV(c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * u * 0.75f, u * 0.09f, Color.White);
                    Raylib.DrawCircleV(c - new Vector2(MathF.Cos(t), MathF.Sin(t)) * u * 0.7f, u * 0.07f, Color.White);
                    break;
                default:
                    // A path of dots and a runner along it.
                    for (var k = 0; k < 5; k++) Raylib.DrawCircleV(new Vector2(tile.X + tile.Width * (0.15f + k * 0.175f), c.Y + u * 0.45f), u * 0.07f, new Color(255, 255, 255, 170));
                    var run = (t * 0.25f) % 1f;
                    Raylib.DrawCircleV(new Vector2(tile.X + tile.Width * (0.15f + run * 0.7f), c.Y + u * 0.05f - MathF.Abs(MathF.Sin(t * 3f)) * u * 0.3f), u * 0.22f, Color.White);
                    break;
            }
        }
    }

    void DrawFooter(AdOverlayLayout layout, AdOverlay ad)
    {
        var s = layout.Scale;
        var bar = layout.Progress;
        var caption = ad.Kind switch
        {
            AdKind.Rewarded when ad.CanClose => "Reward earned! Close to collect it",
            AdKind.Rewarded => $"Watch to the end for your reward · {ad.SecondsLeft} s",
            _ when ad.CanClose => "You can close the ad now",
            _ => $"The ad can be closed in {ad.SecondsLeft} s",
        };
        var size = 22f * s;
        var d = Measure(caption, size);
        Outlined(caption, new Vector2(bar.Center.X - d.X * 0.5f, bar.Y - d.Y - 12f * s), size, 3f * s, Ink, Color.White);
        var track = new Rectangle(bar.X, bar.Y, bar.Width, bar.Height);
        Raylib.DrawRectangleRounded(track, 1f, 12, new Color(20, 12, 50, 150));
        // Filling a step a second, with the countdown.
        var fillK = ad.CanClose ? 1f : Math.Clamp(1f - ad.SecondsLeft / MathF.Max(0.01f, ad.Duration), 0f, 1f);
        var pad = 4f * s;
        if (fillK > 0.01f)
        {
            var fill = new Rectangle(track.X + pad, track.Y + pad, (track.Width - 2 * pad) * fillK, track.Height - 2 * pad);
            Raylib.DrawRectangleRounded(fill, 1f, 12, ad.CanClose ? Cta : Gold);
            Raylib.DrawRectangleRounded(fill with { Height = fill.Height * 0.4f }, 1f, 12, new Color(255, 255, 255, 110));
        }
    }

    // ---- the banner ------------------------------------------------------------------------------------------

    void DrawBanner(AdBanner banner)
    {
        var screen = WindowSize();
        var r = AdOverlayLayout.BannerRect(screen);
        var product = banner.Product ?? AdProduct.Catalogue[0];
        var h = r.Height;
        // Slides up a little when a new creative arrives.
        var slide = (1f - Ease(Math.Clamp(banner.Age / 0.35f, 0f, 1f))) * h * 0.5f;
        var l = BannerLayout.For(r with { Y = r.Y + slide });
        var s = l.Scale;
        Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)r.Width + 1, (int)h + 1, ToRaylib(product.Top), ToRaylib(product.Bottom));
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width + 1, (int)MathF.Max(2f, 3f * s), Ink);
        DrawIcon(new Rectangle(l.Icon.X, l.Icon.Y, l.Icon.Width, l.Icon.Height), product, s * 0.55f);
        var (name, nameSize) = Fit(product.Name, l.Name.Width, 22f * s);
        Outlined(name, new Vector2(l.Name.X, l.Name.Y), nameSize, 2.5f * s * nameSize / (22f * s), Ink, Color.White);
        var (tagline, tagSize) = Fit(product.Tagline, l.Tagline.Width, 15f * s);
        Text(tagline, new Vector2(l.Tagline.X, l.Tagline.Y), tagSize, new Color(255, 255, 255, 235));

        // The stand-in's label and the call to action, in their own column on the right.
        var (label, ls) = Fit("AD · " + PlatformInfo.StandInLabel, l.Tag.Width - 12f * s, 13f * s);
        var ld = Measure(label, ls);
        var tag = new Rectangle(l.Tag.XMax - ld.X - 12f * s, r.Y + 6f * s, ld.X + 12f * s, ld.Y + 6f * s);
        Raylib.DrawRectangleRounded(tag, 1f, 8, new Color(20, 12, 50, 170));
        Text(label, new Vector2(tag.X + 6f * s, tag.Y + 3f * s), ls, Color.White);
        var cta = new Rectangle(l.Cta.X, l.Cta.Y, l.Cta.Width, l.Cta.Height);
        Raylib.DrawRectangleRounded(cta, 1f, 12, Cta);
        var (call, cs) = Fit(product.CallToAction, l.Cta.Width - 10f * s, 17f * s);
        var cd = Measure(call, cs);
        Text(call, new Vector2(cta.X + (cta.Width - cd.X) * 0.5f, cta.Y + (cta.Height - cd.Y) * 0.5f), cs, Color.White);
    }

    /// <summary>
    /// The words at <paramref name="size"/>, or smaller (down to three quarters) so they fit
    /// <paramref name="width"/> pixels, shortened with an ellipsis when even that is too wide.
    /// </summary>
    (string Text, float Size) Fit(string text, float width, float size)
    {
        if (width <= 0) return ("", size);
        if (Measure(text, size).X <= width) return (text, size);
        var small = size * 0.75f;
        var fitted = size * width / MathF.Max(1f, Measure(text, size).X);
        if (fitted >= small) return (text, fitted);
        for (var n = text.Length - 1; n > 0; n--)
        {
            var cut = text[..n].TrimEnd() + "…";
            if (Measure(cut, small).X <= width) return (cut, small);
        }
        return ("", small);
    }

    // ---- product icons ---------------------------------------------------------------------------------------

    void DrawIcon(Rectangle r, AdProduct product, float s)
    {
        var top = ToRaylib(product.Top);
        var bottom = ToRaylib(product.Bottom);
        Raylib.DrawRectangleRounded(r with { Y = r.Y + 6f * s }, 0.3f, 16, new Color(20, 12, 50, 60));
        Raylib.DrawRectangleRounded(r, 0.3f, 16, Ink);
        var inner = new Rectangle(r.X + 4f * s, r.Y + 4f * s, r.Width - 8f * s, r.Height - 8f * s);
        // A vertical gradient inside a rounded square: solid ends whose rounded corners match the frame, and a smooth
        // gradient between them.
        const float roundness = 0.3f;
        // Raylib rounds by a share of half the shorter side, so this is the corner radius in
        // pixels: 15 for an inner square of 100.
        var radius = roundness * MathF.Min(inner.Width, inner.Height) * 0.5f;
        // Each solid part is only about half as high as the square, so the same roundness would
        // give smaller corners. For a square of 100 the part is 65 high, and 0.48 of half of that
        // is 15.6, close to the frame's 15.
        Raylib.DrawRectangleRounded(inner with { Height = inner.Height * 0.5f + radius }, roundness * 1.6f, 16, top);
        Raylib.DrawRectangleRounded(new Rectangle(inner.X, inner.Y + inner.Height * 0.5f - radius, inner.Width, inner.Height * 0.5f + radius), roundness * 1.6f, 16, bottom);
        // Must come after both solid parts. It covers the stretch between the outer corners, 15 to
        // 85 in a square of 100, and so hides the rounded ends where the two parts overlap in the
        // middle.
        Raylib.DrawRectangleGradientV((int)inner.X, (int)(inner.Y + radius), (int)MathF.Ceiling(inner.Width), (int)(inner.Height - 2 * radius), top, bottom);
        Raylib.DrawRectangleRounded(new Rectangle(inner.X + inner.Width * 0.1f, inner.Y + inner.Height * 0.06f, inner.Width * 0.8f, inner.Height * 0.22f), 1f, 12, new Color(255, 255, 255, 70));
        var c0 = new Vector2(inner.X + inner.Width * 0.5f, inner.Y + inner.Height * 0.54f);
        // Half the inner width is the unit for the symbols below. Their offsets are shares of it
        // from c0, which lies slightly below the middle, and a negative y points up.
        var u = inner.Width * 0.5f;
        var white = Color.White;
        switch (product.Icon)
        {
            case AdIcon.Bubble:
                Raylib.DrawCircleV(c0 + new Vector2(-0.18f, 0.08f) * u, 0.34f * u, white);
                Raylib.DrawCircleV(c0 + new Vector2(0.28f, -0.18f) * u, 0.22f * u, new Color(255, 255, 255, 210));
                Raylib.DrawCircleV(c0 + new Vector2(0.22f, 0.34f) * u, 0.14f * u, new Color(255, 255, 255, 190));
                Raylib.DrawCircleV(c0 + new Vector2(-0.28f, -0.04f) * u, 0.09f * u, top);
                break;
            case AdIcon.Rocket:
                Raylib.DrawEllipse((int)c0.X, (int)c0.Y, 0.22f * u, 0.5f * u, white);
                Tri(c0 + new Vector2(-0.22f, 0.2f) * u, c0 + new Vector2(-0.44f, 0.5f) * u, c0 + new Vector2(-0.16f, 0.44f) * u, white);
                Tri(c0 + new Vector2(0.22f, 0.2f) * u, c0 + new Vector2(0.44f, 0.5f) * u, c0 + new Vector2(0.16f, 0.44f) * u, white);
                Raylib.DrawCircleV(c0 + new Vector2(0, -0.1f) * u, 0.1f * u, bottom);
                Tri(c0 + new Vector2(-0.12f, 0.5f) * u, c0 + new Vector2(0.12f, 0.5f) * u, c0 + new Vector2(0, 0.78f) * u, Gold);
                break;
            case AdIcon.Leaf:
                Raylib.DrawEllipse((int)c0.X, (int)(c0.Y - 0.05f * u), 0.32f * u, 0.5f * u, white);
                Raylib.DrawLineEx(c0 + new Vector2(0, 0.62f) * u, c0 + new Vector2(0, -0.35f) * u, 0.07f * u, top);
                Raylib.DrawLineEx(c0 + new Vector2(0, 0.1f) * u, c0 + new Vector2(0.2f, -0.1f) * u, 0.05f * u, top);
                Raylib.DrawLineEx(c0 + new Vector2(0, 0.25f) * u, c0 + new Vector2(-0.2f, 0.05f) * u, 0.05f * u, top);
                break;
            case AdIcon.Paw:
                Raylib.DrawEllipse((int)c0.X, (int)(c0.Y + 0.18f * u), 0.3f * u, 0.24f * u, white);
                for (var i = 0; i < 4; i++)
                {
                    // The four toes fan from 207 to about 333 degrees. Screen y grows downwards,
                    // so these angles lie above the pad.
                    var a = MathF.PI * (1.15f + i * 0.233f);
                    Raylib.DrawCircleV(c0 + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.42f * u + new Vector2(0, 0.1f * u), 0.12f * u, white);
                }
                break;
            case AdIcon.Star:
                Star(c0, 0.5f * u, 0.22f * u, white);
                Raylib.DrawCircleV(c0 + new Vector2(0.45f, -0.45f) * u, 0.07f * u, Gold);
                break;
            // Any icon without a case of its own gets this gem, so a new AdIcon value still draws
            // something.
            default:
                Tri(c0 + new Vector2(-0.45f, -0.12f) * u, c0 + new Vector2(0.45f, -0.12f) * u, c0 + new Vector2(0, 0.55f) * u, white);
                Tri(c0 + new Vector2(-0.45f, -0.12f) * u, c0 + new Vector2(-0.22f, -0.42f) * u, c0 + new Vector2(0.45f, -0.12f) * u, white);
                Tri(c0 + new Vector2(-0.22f, -0.42f) * u, c0 + new Vector2(0.22f, -0.42f) * u, c0 + new Vector2(0.45f, -0.12f) * u, new Color(255, 255, 255, 200));
                Tri(c0 + new Vector2(-0.15f, -0.12f) * u, c0 + new Vector2(0.15f, -0.12f) * u, c0 + new Vector2(0, 0.45f) * u, new Color(255, 255, 255, 150));
                break;
        }
    }

    /// <summary>
    /// Ten points alternate between the outer and inner radius, starting with a tip straight up.
    /// Each neighbouring pair forms a triangle with the centre, and the remainder joins the last
    /// point back to the first.
    /// </summary>
    static void Star(Vector2 c, float outer, float inner, Color colour)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (var i = 0; i < 10; i++) Tri(c, p[i], p[(i + 1) % 10], colour);
    }

    /// <summary>Raylib culls triangles wound the wrong way round; put each one the right way first.</summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        // The sign of the cross product tells the winding. For (0,0), (1,0), (0,1) it is 1, which
        // is clockwise on a screen where y grows downwards, so b and c are swapped before drawing.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, colour);
        else Raylib.DrawTriangle(a, b, c, colour);
    }

    // ---- text ------------------------------------------------------------------------------------------------

    Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Fonts.Pick(size), text, size, size * 0.04f);

    /// <summary>
    /// Positions are rounded to whole pixels to keep the letters sharp, so slowly moving text
    /// advances a pixel at a time.
    /// </summary>
    void Text(string text, Vector2 pos, float size, Color colour) =>
        Raylib.DrawTextEx(Fonts.Pick(size), text, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), size, size * 0.04f, colour);

    /// <summary>
    /// Builds the outline from 12 ink copies in a circle and one more below, then puts the fill on
    /// top. The fill has to come last or the ink would cover it. Each call draws the text 14 times.
    /// </summary>
    void Outlined(string text, Vector2 pos, float size, float outline, Color ink, Color fill)
    {
        const int steps = 12;
        for (var i = 0; i < steps; i++)
        {
            var (sn, cs) = MathF.SinCos(i * MathF.Tau / steps);
            Text(text, pos + new Vector2(cs, sn) * outline, size, ink);
        }
        Text(text, pos + new Vector2(0, outline * 0.8f), size, ink);
        Text(text, pos, size, fill);
    }

    /// <summary>
    /// Fills each line with as many words as fit in the width, in pixels. A single word that is too
    /// wide gets a line of its own and is not split. Empty text yields no lines. Lines are produced
    /// as the caller's loop asks for them.
    /// </summary>
    IEnumerable<string> Wrap(string text, float size, float width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(next, size).X > width)
            {
                yield return line;
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }

    // ---- colour ----------------------------------------------------------------------------------------------

    static Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)Math.Clamp(c.A * 255f, 0f, 255f));

    /// <summary>
    /// Fast at first and slow at the end: 0 stays 0, 0.5 becomes 0.875 and 1 stays 1. It does not
    /// limit its input, so callers clamp to 0..1 first.
    /// </summary>
    static float Ease(float t) => 1f - (1f - t) * (1f - t) * (1f - t);
}
