using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Platform.Ads;

/// <summary>
/// One full-screen stand-in ad on screen: the placement, a made-up product, a countdown in real time and, when it
/// ends, a close button. A rewarded ad pays only when its countdown has run out; its skip button closes it early
/// with no reward. It takes input only through <see cref="Tick"/>, which the network calls while the game is frozen.
/// </summary>
public sealed class AdOverlay
{
    /// <summary>The countdown of each full-screen format, in real seconds.</summary>
    public static float DurationOf(AdKind kind) => kind switch
    {
        AdKind.Rewarded => 5f,
        AdKind.Interstitial => 3f,
        AdKind.AppOpen => 2f,
        _ => 0f,
    };

    enum Target { None, Close, Skip, Cta }

    Target _pressed;

    internal AdOverlay(AdInfo info)
    {
        Info = info;
        Duration = DurationOf(info.Kind);
    }

    public AdInfo Info { get; }
    public AdKind Kind => Info.Kind;
    public string Placement => Info.Placement;
    public AdProduct? Product => Info.Product;

    /// <summary>Length of the countdown in real seconds.</summary>
    public float Duration { get; }

    /// <summary>Real seconds the ad has been on screen.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Whole seconds left on the countdown, as shown.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, Duration - Elapsed) - 1e-4f);

    /// <summary>The countdown has run out: the close button shows and Escape, Enter or a pad button close.</summary>
    public bool CanClose => Elapsed >= Duration - 1e-4f;

    /// <summary>A rewarded ad watched to the end.</summary>
    public bool RewardEarned => Kind == AdKind.Rewarded && CanClose;

    /// <summary>Rewarded ads offer a way out before the end, which forfeits the reward.</summary>
    public bool CanSkip => Kind == AdKind.Rewarded && !CanClose;

    /// <summary>Real seconds since the product's button was last pressed (for its "nothing opens" note); null if never.</summary>
    public float? SinceCtaClick { get; private set; }

    /// <summary>Set when the overlay has been asked to close (by the player or by <see cref="Dismiss"/>).</summary>
    public bool IsClosing { get; private set; }

    internal enum Action { None, Close, Click }

    /// <summary>Closes the ad now, countdown or not (a rewarded ad pays only if it was watched to the end).</summary>
    public void Dismiss() => IsClosing = true;

    internal Action Tick(float dt, InputState input, Vector2 screen)
    {
        Elapsed += dt;
        if (SinceCtaClick is { } c) SinceCtaClick = c + dt;
        if (IsClosing) return Action.Close;
        var layout = AdOverlayLayout.For(screen);
        var pos = input.PointerPosition;
        if (input.PointerDown) _pressed = HitTest(layout, pos);
        if (input.PointerUp)
        {
            var released = HitTest(layout, pos);
            var target = _pressed;
            _pressed = Target.None;
            if (released == target)
            {
                switch (target)
                {
                    case Target.Close when CanClose:
                    case Target.Skip when CanSkip:
                        IsClosing = true;
                        return Action.Close;
                    case Target.Cta:
                        SinceCtaClick = 0f;
                        return Action.Click;
                }
            }
        }
        if (CanClose && (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.South)
                         || input.GetGamepadButtonDown(GamepadButton.East) || input.GetGamepadButtonDown(GamepadButton.Start)))
        {
            IsClosing = true;
            return Action.Close;
        }
        return Action.None;
    }

    Target HitTest(AdOverlayLayout layout, Vector2 p)
    {
        // The close button's corner is a little larger than it looks: it is small and the player wants out.
        var close = layout.Close;
        var pad = close.Width * 0.25f;
        if (new Gravlo.Engine.UI.UiRect(close.X - pad, close.Y - pad, close.Width + 2 * pad, close.Height + 2 * pad).Contains(p)) return Target.Close;
        if (CanSkip && layout.Skip.Contains(p)) return Target.Skip;
        if (layout.Cta.Contains(p)) return Target.Cta;
        return Target.None;
    }
}
