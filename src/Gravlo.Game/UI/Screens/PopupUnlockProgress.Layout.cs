/*
 * Builds the new-skin popup: a stage with the figure and its dark overlay, then the name, progress
 * bar, percentage and buttons. The parts are created first and handed to the panel's fields at the
 * end, together with the button handlers and the unlock animation's event. The shell gets no close
 * button, so closing by hand goes through the buttons.
 */
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Events;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class PopupUnlockProgress
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<PopupUnlockProgress>();
        var parts = PanelKit.PopupShell(go, panel, "NEW SKIN", new Vector2(940, 1380), UiPalette.Blue, closeButton: false);
        var body = parts.Body.Transform;

        var stageBox = UiFactory.CreatePanel("Stage", body, UiPalette.Well with { Radius = 44 }, new Vector2(760, 720));
        stageBox.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(760, 720));
        stageBox.RaycastTarget = false;
        // The stage's layers are created from back to front: glow, floor, figure, overlay. None is
        // a raycast target, so the decoration takes no presses.
        var rays = UiFactory.CreateImage("Glow", stageBox.Transform, SpriteFactory.RadialGlow(new Color(1f, 0.95f, 0.7f, 0.9f)), Color.White, new Vector2(760));
        rays.RaycastTarget = false;
        var floor = UiFactory.CreateImage("Floor", stageBox.Transform, SpriteFactory.Circle(128, new Color(0.2f, 0.15f, 0.4f, 0.35f)), Color.White, new Vector2(380, 90));
        floor.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(380, 90));
        floor.RaycastTarget = false;
        var pic = UiFactory.CreateImage("Figure", stageBox.Transform, null, Color.White, new Vector2(700));
        pic.KeepProportions = true;
        pic.RaycastTarget = false;
        // Same size and proportions rule as the figure, so the two line up when they show the same
        // picture. The vertical fill lets the dark part cover only a share of the figure. Neither
        // image has a sprite yet; both are handed to the PreviewStage below.
        var shade = UiFactory.CreateImage("Overlay", stageBox.Transform, null, new Color(0.12f, 0.08f, 0.3f, 0.92f), new Vector2(700));
        shade.KeepProportions = true;
        shade.RaycastTarget = false;
        shade.Type = ImageType.Filled;
        shade.FillMethod = FillMethod.Vertical;
        shade.FillFromEnd = true;
        var stage = stageBox.GameObject.AddComponent<PreviewStage>();
        stage.picture = pic;
        stage.silhouette = shade;

        // The rows under the stage are stacked by hand with gaps of 10: the stage ends at 40 + 720
        // = 760, the name takes 770 to 860, the bar 870 to 940 and the percentage 950 to 1070. A
        // change to one height means moving the rows below it.
        var name = UiFactory.CreateLabel("Skin Name", body, "", 60, new Vector2(760, 90), UiPalette.Gold);
        name.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 770), new Vector2(760, 90));
        name.BestFit = true;
        name.Wrap = false;

        var fill = UiFactory.CreateFillBar("Progress", body, new Vector2(700, 70), UiPalette.Green);
        // CreateFillBar returns the inner fill, so the bar as a whole is placed through the fill's
        // parent.
        fill.RectTransform.ParentRect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 870), new Vector2(700, 70));
        var text = UiFactory.CreateLabel("Percent", body, "0%", 92, new Vector2(800, 120));
        text.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(800, 120));
        text.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 950), new Vector2(800, 120));
        // With the pivot in the middle, the label scales about its centre. The position must then
        // name the centre instead of the top edge: 950 + 120 / 2 = 1010.
        text.RectTransform.Pivot = new Vector2(0.5f);
        text.RectTransform.AnchoredPosition = new Vector2(0, 1010);
        text.BestFit = true;
        text.Wrap = false;

        // An empty marker near the stage's centre (40 + 720 / 2 = 400) that gives the unlock
        // effect its place.
        var fxAnchor = UiFactory.CreateRect("Unlock FX", body, new Vector2(10));
        fxAnchor.Place(new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(10));
        fxAnchor.Pivot = new Vector2(0.5f);

        var buttons = UiFactory.CreateRect("Buttons", body, new Vector2(820, 150));
        buttons.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(820, 150));
        // OK spans 200 to 620 of the 820 row, NO THANKS 10 to 350 and GET IT 380 to 810. OK
        // overlaps the other two, so it has to be shown alone or not at all.
        var ok = PanelKit.Button(buttons.Transform, "OK", UiPalette.Green, new Vector2(420, 150), Icons.Check);
        ok.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(420, 150));
        var refuse = PanelKit.Button(buttons.Transform, "NO THANKS", UiPalette.Blue, new Vector2(340, 140), null, 46);
        refuse.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(340, 140));
        var get = PanelKit.Button(buttons.Transform, "GET IT", UiPalette.Orange, new Vector2(430, 150), Icons.Video);
        get.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(430, 150));

        panel.overlay = shade;
        panel.progressText = text;
        // The buttons are kept as objects, so they can be switched on and off whole.
        panel.okButton = ok.GameObject;
        panel.getButton = get.GameObject;
        panel.refuseButton = refuse.GameObject;
        panel.unlockFX = fxAnchor;
        panel.skinName = name;
        panel.bar = fill;
        panel.stage = stage;
        panel.Bind(ok, panel.Close);
        panel.Bind(refuse, panel.Close);
        panel.Bind(get, panel.GetSkin);
        // Hooked up once while building, so showing the same panel again does not add a second
        // call.
        panel.animInCompletedEvent.Add(panel.UnlockAnimation);
    });
}
