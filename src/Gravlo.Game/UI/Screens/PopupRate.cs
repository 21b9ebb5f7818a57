using System.Collections;
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// Offered once, when level 5 is reached: five stars pop in one after another; Rate opens the game's store page
/// (an http or https address from the settings, built from the package identifier) and is left out when there is none.
/// </summary>
public sealed partial class PopupRate : Panel<PopupRate>, IPanelId
{
    public readonly List<RectTransform> stars = new();
    public Button? rateButton { get; private set; }
    public Button? laterButton { get; private set; }

    Coroutine? _stars;

    public static UI_PANEL Id => UI_PANEL.PopupRate;

    public static PopupRate? Show() => Open(static p => p.Init());

    void Init()
    {
        if (_stars is not null) StopCoroutine(_stars);
        _stars = StartCoroutine(StarSequence());
        var hasStore = StoreAddress() is not null;
        rateButton?.GameObject.SetActive(hasStore);
        // With no store to send the player to, the one button left thanks them instead of putting them off.
        if (laterButton?.GameObject.GetComponentInChildren<Label>() is { } later) later.Text = hasStore ? "LATER" : "OK";
    }

    IEnumerator StarSequence()
    {
        foreach (var s in stars)
        {
            Tween.KillByTarget(s);
            s.Scale = Vector2.Zero;
        }
        var wait = new WaitForSeconds(0.1f);
        foreach (var s in stars)
        {
            var star = s;
            star.TweenScale(new Vector2(1.2f), 0.25f).OnComplete(() => star.TweenScale(Vector2.One, 0.15f));
            yield return wait;
        }
        _stars = null;
    }

    /// <summary>The store page from the settings, or null when none is set or it is not an http or https address.</summary>
    public static string? StoreAddress()
    {
        var setting = GameManager.HasInstance ? GameManager.Instance?.GameSetting : null;
        setting ??= NBGameSetting.Current;
        var format = setting.StoreUrl;
        if (string.IsNullOrWhiteSpace(format)) return null;
        string url;
        try
        {
            url = string.Format(CultureInfo.InvariantCulture, format, Uri.EscapeDataString(setting.PackageName ?? ""));
        }
        catch (FormatException)
        {
            Log.Warning($"the store address '{format}' is not a valid pattern; the rate popup offers no link");
            return null;
        }
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri.AbsoluteUri : null;
    }

    public void Refuse() => Close();

    public void Rate()
    {
        if (StoreAddress() is { } url) Application.OpenUrl(url);
        Close();
    }

    protected override void OnClosing()
    {
        Time.TimeScale = 1f;
    }
}
