/*
 * Builds a panel from each template of a fresh game's catalogue through the panel manager, and
 * checks that it reports the identifier it was asked for, sits under the right layer and has the
 * parts its transitions need.
 */
namespace Gravlo.Game.Tests.UI;

[Collection("game")]
public sealed class PanelCatalogueTests
{
    [Fact]
    public void Every_template_builds_a_panel_that_answers_its_identifier_in_the_layer_of_its_kind()
    {
        using var f = new PanelFixture();
        var ids = f.Gui.Templates!.Instances.Select(PanelCatalogue.IdOf).ToList();
        // Sequence equality also checks order and repeats, so adding, removing or moving a
        // template means changing this list.
        Assert.Equal(new[]
        {
            UI_PANEL.PopupSetting, UI_PANEL.PopupRate, UI_PANEL.PopupNoInternet, UI_PANEL.PopupWarning, UI_PANEL.MainScreen, UI_PANEL.PlayScreen,
            UI_PANEL.VictoryScreen, UI_PANEL.DefeatScreen, UI_PANEL.ContinueScreen, UI_PANEL.PopupUnlockProgress, UI_PANEL.PopupRank, UI_PANEL.PopupShop, UI_PANEL.PopupDailyReward, UI_PANEL.PopupRoulette,
            UI_PANEL.PartyJoinScreen, UI_PANEL.PartyResultsScreen,
        }, ids);
        foreach (var id in ids)
        {
            var panel = f.Gui.NewPanel(id)!;
            Assert.Equal(id, panel.GetID());
            // PartyJoinScreen, for example, is of kind SCREEN and must sit under the screen layer.
            var layer = PanelNames.KindOf(id) == PANEL_TYPE.SCREEN ? f.Gui.LayerScreen : f.Gui.LayerPopup;
            Assert.Same(layer.Transform, panel.Transform.Parent);
            // A fading panel without its transparency group would never fade, nor hide by its own close.
            if (panel.animIn == UIPanel.ANIM_IN.FADE_ALPHA || panel.animOut == UIPanel.ANIM_OUT.FADE_ALPHA) Assert.NotNull(panel.RootGraphic);
            if (panel.animIn == UIPanel.ANIM_IN.FROM_SCALE || panel.animOut == UIPanel.ANIM_OUT.TO_SCALE) Assert.NotNull(panel.Popup);
        }
    }
}
