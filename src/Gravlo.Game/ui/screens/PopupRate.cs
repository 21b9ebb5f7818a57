/*
 * Asks the player for a rating and opens the store page on request. Show gets the panel from the
 * GUI manager, publishes it as Instance and calls OnAppear, which starts the star animation and
 * sets up the buttons by whether StoreAddress yields a link. Both buttons end in Close, and
 * OnDisappear then clears Instance. BuildTemplate fills the star list and button fields that the
 * other methods work on.
 */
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
public sealed class PopupRate : UIPanel
{
    public static PopupRate? Instance
    {
        get => PanelSlot<PopupRate>.Value;
        private set => PanelSlot<PopupRate>.Value = value;
    }

    public readonly List<RectTransform> stars = new();
    public Button? rateButton;
    public Button? laterButton;

    Coroutine? _stars;

    public override UI_PANEL GetID() => UI_PANEL.PopupRate;

    public static PopupRate? Show()
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PopupRate) is not PopupRate panel) return null;
        Instance = panel;
        panel.OnAppear();
        return panel;
    }

    public void OnAppear()
    {
        // A repeated call while the stars still pop in would leave two sequences scaling the same
        // stars, so the earlier one is stopped first.
        if (_stars is not null) StopCoroutine(_stars);
        _stars = StartCoroutine(StarSequence());
        // The base appearance is skipped once isInited is set; the stars and buttons are redone on
        // each call.
        if (!isInited) base.OnAppear(0);
        var hasStore = StoreAddress() is not null;
        rateButton?.GameObject.SetActive(hasStore);
        // With no store to send the player to, the one button left thanks them instead of putting them off.
        if (laterButton?.GameObject.GetComponentInChildren<Label>() is { } later) later.Text = hasStore ? "LATER" : "OK";
    }

    IEnumerator StarSequence()
    {
        // Stopping the coroutine does not end tweens it already started, so they are killed here,
        // before the scale is zeroed. All stars are hidden before the first one pops.
        foreach (var s in stars)
        {
            Tween.KillByTarget(s);
            s.Scale = Vector2.Zero;
        }
        // Pops overlap: each lasts 0.25 + 0.15 = 0.4 s but starts 0.1 s after the one before, so
        // the fifth starts at about 0.4 s and settles at about 0.8 s.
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
        // The game manager's settings win; the current global ones serve when there is no manager
        // or it holds none.
        var setting = GameManager.HasInstance ? GameManager.Instance?.GameSetting : null;
        setting ??= NBGameSetting.Current;
        var format = setting.StoreUrl;
        if (string.IsNullOrWhiteSpace(format)) return null;
        string url;
        try
        {
            // The escaped package name replaces {0}, so "a b" goes in as "a%20b". A pattern asking
            // for {1} throws, as only one argument is given.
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
        // The address is worked out again on the press, and the popup closes even when there is
        // none.
        if (StoreAddress() is { } url) Application.OpenUrl(url);
        Close();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        // Time returns to normal speed whatever the scale was before.
        Time.TimeScale = 1f;
        Instance = null;
    }

    public static Template BuildTemplate() => PanelCatalogue.Make(UI_PANEL.PopupRate, go =>
    {
        var panel = go.AddComponent<PopupRate>();
        var parts = PanelKit.PopupShell(go, panel, "RATE US", new Vector2(920, 900), UiPalette.Gold);
        parts.Title.Color = Color.White;
        var body = parts.Body.Transform;
        var heart = UiFactory.CreateIcon("Heart", body, PanelIcons.Heart, 150, PanelIcons.Atlas);
        heart.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(150));
        var text = PanelKit.BodyText(body, "Enjoying the brawl?\nGive us five stars!", 56, new Vector2(780, 170));
        text.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(780, 170));
        var row = UiFactory.CreateRect("Stars", body, new Vector2(780, 150));
        row.Place(new Vector2(0.5f, 0f), new Vector2(0, 380), new Vector2(780, 150));
        for (var i = 0; i < 5; i++)
        {
            // The middle star (i = 2) is larger and offset by 14; the x positions run -300, -150,
            // 0, 150, 300. The order of adding is the order in which they pop in.
            var size = i == 2 ? 150f : 128f;
            var star = UiFactory.CreateIcon($"Star{i + 1}", row.Transform, Icons.Star, size);
            star.RectTransform.Place(new Vector2(0.5f), new Vector2((i - 2) * 150, i == 2 ? -14 : 0), new Vector2(size));
            panel.stars.Add(star.RectTransform);
        }
        var buttons = UiFactory.CreateRect("Buttons", body, new Vector2(800, 150));
        buttons.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(800, 150));
        var layout = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 30;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        panel.laterButton = PanelKit.Button(buttons.Transform, "LATER", UiPalette.Blue, new Vector2(330, 140));
        panel.rateButton = PanelKit.Button(buttons.Transform, "RATE", UiPalette.Green, new Vector2(330, 140), Icons.Star);
        panel.Bind(panel.laterButton, panel.Refuse);
        panel.Bind(panel.rateButton, panel.Rate);
    });
}
