/*
 * Builds the rating popup: a heart, a message, a row of five stars and two buttons, with the stars
 * and buttons handed to the panel. On each show, Init runs StarSequence over the star list and
 * hides the rate button when StoreAddress gives no link.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class PopupRate
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<PopupRate>();
        var parts = PanelKit.PopupShell(go, panel, "RATE US", new Vector2(920, 900), UiPalette.Gold);
        parts.Title.Color = Color.White;
        var body = parts.Body.Transform;
        var heart = Icons.Create("Heart", body, PanelIcons.Heart, 150, PanelIcons.Atlas);
        heart.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(150));
        var text = PanelKit.BodyText(body, "Enjoying the brawl?\nGive us five stars!", 56, new Vector2(780, 170));
        text.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(780, 170));
        var row = UiFactory.CreateRect("Stars", body, new Vector2(780, 150));
        row.Place(new Vector2(0.5f, 0f), new Vector2(0, 380), new Vector2(780, 150));
        // Stars are added left to right, which is also the order StarSequence pops them in. Their
        // centres lie at (i - 2) * 150, so -300, -150, 0, 150 and 300; the middle one is larger
        // and raised by 14.
        for (var i = 0; i < 5; i++)
        {
            var size = i == 2 ? 150f : 128f;
            var star = Icons.Create($"Star{i + 1}", row.Transform, Icons.Star, size);
            star.RectTransform.Place(new Vector2(0.5f), new Vector2((i - 2) * 150, i == 2 ? -14 : 0), new Vector2(size));
            panel.stars.Add(star.RectTransform);
        }
        var buttons = UiFactory.CreateRect("Buttons", body, new Vector2(800, 150));
        buttons.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(800, 150));
        // The group places the buttons, so neither has a Place call: 330 + 30 + 330 = 690 fits in
        // the 800 row.
        var layout = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 30;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        panel.laterButton = PanelKit.Button(buttons.Transform, "LATER", UiPalette.Blue, new Vector2(330, 140));
        panel.rateButton = PanelKit.Button(buttons.Transform, "RATE", UiPalette.Green, new Vector2(330, 140), Icons.Star);
        // Both handlers close the popup; Rate first looks the store address up again.
        panel.Bind(panel.laterButton, panel.Refuse);
        panel.Bind(panel.rateButton, panel.Rate);
    });
}
