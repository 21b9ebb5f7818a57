/*
 * Builds the continue screen and hands the countdown bar and the buttons to the panel, whose Init
 * and Update switch them as the offer runs out. Clicks are not bound here: RegisterEvent does it
 * through these properties and passes over a null one, so they must be set before it runs.
 */
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class ReviveScreen
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<ReviveScreen>();
        ScreenKit.Dim(go.Transform, new Color(0.05f, 0.03f, 0.2f, 0.55f)).Transform.SetAsFirstSibling();
        var frame = ScreenKit.Frame(go, panel).Transform;
        ScreenKit.Ribbon(frame, "CONTINUE?", UiPalette.Purple, new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(760, 180), 110);
        var clock = Icons.Create("Clock", frame, Icons.Clock, 280);
        clock.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 470), new Vector2(280));
        var bar = UiFactory.CreateFillBar("Time Remain", frame, new Vector2(680, 80), UiPalette.Gold);
        // The returned image is the fill inside the bar, so its parent is placed to move the whole
        // bar.
        bar.RectTransform.ParentRect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 800), new Vector2(680, 80));
        bar.FillAmount = 1f;
        panel.timeRemainBar = bar;
        panel.ReviveBtn = PanelKit.Button(frame, "REVIVE", UiPalette.Green, new Vector2(620, 180), Icons.Video, 80);
        panel.ReviveBtn.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 960), new Vector2(620, 180));
        panel.SkipBtn = PanelKit.Button(frame, "SKIP", UiPalette.Blue, new Vector2(440, 150), Icons.Video, 66);
        // Shares REVIVE's spot: Init and Update hide one when they show the other.
        panel.SkipBtn.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 960), new Vector2(440, 150));
        panel.RetryBtn = PanelKit.Button(frame, "RETRY", UiPalette.Orange, new Vector2(440, 140), Icons.Arrow, 64);
        panel.RetryBtn.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 1190), new Vector2(440, 140));
    });
}
