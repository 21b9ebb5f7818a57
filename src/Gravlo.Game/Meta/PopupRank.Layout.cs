/*
 * Builds the rank popup's object tree as a template and hands its pieces to the PopupRank fields
 * that the ladder and button code works on. BuildTemplate stacks the kill count, the progress bar
 * and the ladder down from the body's top, sets the buttons at its bottom, then wires clicks and
 * scrolling. View makes the two halves of the ladder, whose contents start empty until Build adds
 * rows. Positions count downwards, and the ladder's sizes rest on Step and RankListItem.Height,
 * which the snapping code uses too.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class PopupRank
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<PopupRank>();
        var parts = PanelKit.PopupShell(go, panel, "RANK", new Vector2(980, 1640), UiPalette.Purple, closeButton: false);
        var body = parts.Body.Transform;
        var width = 868f;
        panel.rowWidth = width - 40;

        var line = UiFactory.CreateRect("Level Kills", body, new Vector2(width, 120));
        line.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(width, 120));
        var caption = UiFactory.CreateLabel("Caption", line.Transform, "KILLS", 60, new Vector2(300, 110), UiPalette.Ink);
        caption.OutlineWidth = 0;
        caption.ShadowOffset = Vector2.Zero;
        caption.Alignment = TextAnchor.MiddleRight;
        caption.RectTransform.Place(new Vector2(0.5f), new Vector2(-120, 0), new Vector2(300, 110));
        var skull = Icons.Create("Skull", line.Transform, Icons.Skull, 100);
        skull.RectTransform.AnchoredPosition = new Vector2(80, 0);
        var kills = UiFactory.CreateLabel("Kill Count", line.Transform, "0", 92, new Vector2(260, 120), UiPalette.Gold);
        kills.Alignment = TextAnchor.MiddleLeft;
        kills.RectTransform.Place(new Vector2(0.5f), new Vector2(270, 0), new Vector2(260, 120));

        var progress = ProgressRank.Create(body, width);
        progress.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(width, 200));

        // The ladder is stacked from this offset: the view ahead, the player's row 4 units below
        // its end, then the view behind 18 units below that row, since Step is the row height plus
        // 8.
        var ladderTop = 380f;
        // Room for four rows, which is what Build supplies ahead of the final rank: two from
        // LadderRanks and two extra above them. A taller view would show a gap once the climb
        // ends.
        var topView = View(body, "Ladder Ahead", width, 4 * Step + 10, ladderTop, top: true, out var topContent);
        var me = RankListItem.Create(body, width - 10, isPlayer: true);
        me.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, ladderTop + 4 * Step + 14), new Vector2(width - 10, RankListItem.Height));
        // With a centred pivot the position names the row's middle, hence the added half height
        // below; the pulse in SnapTo then grows it evenly around that point.
        me.RectTransform.Pivot = new Vector2(0.5f);
        me.RectTransform.AnchoredPosition = new Vector2(0, ladderTop + 4 * Step + 14 + RankListItem.Height / 2);
        var bottomView = View(body, "Ladder Behind", width, 2 * Step + 10, ladderTop + 5 * Step + 24, top: false, out var bottomContent);
        // Puts the row above the view behind, which was added after it and would otherwise cover
        // its edge while the row is scaled to 1.1.
        me.Transform.SetAsLastSibling();

        var buttons = UiFactory.CreateRect("Buttons", body, new Vector2(width, 160));
        buttons.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, 160));
        var get = PanelKit.Button(buttons.Transform, "TAKE", UiPalette.Blue, new Vector2(390, 150), Icons.Skull, 50);
        get.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(390, 150));
        var x3 = PanelKit.Button(buttons.Transform, "x3", UiPalette.Orange, new Vector2(440, 160), Icons.Video, 54);
        x3.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(0, 0), new Vector2(440, 160));
        var ok = PanelKit.Button(buttons.Transform, "OK", UiPalette.Green, new Vector2(440, 160), Icons.Check, 64);
        ok.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(440, 160));
        ok.RectTransform.Pivot = new Vector2(0.5f);

        panel.killText = kills;
        panel.scrollRectTop = topView;
        panel.scrollRectBottom = bottomView;
        panel.topContent = topContent;
        panel.bottomContent = bottomContent;
        panel.playerRank = me;
        panel.progressRank = progress;
        panel.okButton = ok.GameObject;
        panel.getKillButton = get.GameObject;
        panel.getX3KillButton = x3.GameObject;
        panel.getKillLabel = get.GameObject.GetComponentInChildren<Label>(includeInactive: true);
        panel.getX3KillLabel = x3.GameObject.GetComponentInChildren<Label>(includeInactive: true);
        panel.Bind(ok, panel.Close);
        panel.Bind(get, panel.GetKill);
        panel.Bind(x3, panel.GetX3Kill);
        // Either view can lead: Sync sets the other content one row height away from the one that
        // moved, and its _syncing flag keeps the two listeners from answering each other.
        topView.OnValueChanged.AddListener(_ => panel.Sync(topView, bottomView));
        bottomView.OnValueChanged.AddListener(_ => panel.Sync(bottomView, topView));
        // Close does nothing while OK is inactive, so the popup stays open until the climb
        // animation started by taking the kills turns the button on.
        ok.GameObject.SetActive(false);
    });

    static ScrollRect View(Transform body, string name, float width, float height, float y, bool top, out RectTransform content)
    {
        var view = UiFactory.CreateImage(name, body, SpriteFactory.RoundedPanel(UiPalette.Well), Color.White, new Vector2(width, height));
        view.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(width, height));
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        // Snapping parks the content beyond the view's edges, which a clamped scroller would pull
        // back; LateUpdate keeps the limits instead.
        scroll.MovementType = ScrollMovement.Unrestricted;
        scroll.ScrollSensitivity = Step;
        content = UiFactory.CreateRect("Content", view.Transform);
        // The content's top edge sits at the view's bottom (ahead) or top (behind) edge, moved by its position.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, top ? 1f : 0f);
        // Makes the content's top edge its zero point, which SnapTarget relies on: row 3 lies at 3
        // * Step, so moving the content to -3 * Step brings that row's top to the anchored edge.
        content.Pivot = new Vector2(0.5f, 0f);
        content.SizeDelta = new Vector2(width, Step);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return scroll;
    }
}
