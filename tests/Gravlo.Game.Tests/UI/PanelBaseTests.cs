using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests.UI;

/// <summary>A panel opened through the shared showing, counting its set-ups and what it saw as it closed.</summary>
public abstract class CountingPanel<T> : Panel<T> where T : CountingPanel<T>, IPanelId, new()
{
    public int SetUps;
    public bool WasInstanceWhileClosing;

    public static T? Show(float dismissTimer = 0f) => Open(static p => p.SetUps++, dismissTimer);

    protected override void OnClosing() => WasInstanceWhileClosing = Instance == this;

    public static Template Build(UI_PANEL id) => PanelCatalogue.Make(id, go =>
    {
        var p = go.AddComponent<T>();
        PanelKit.PopupShell(go, p, id.ToString(), new Vector2(800, 800), UiPalette.Purple);
        p.animIn = ANIM_IN.NONE;
        p.animOut = ANIM_OUT.NONE;
        p.unscaleTime = false;
    });
}

/// <summary>Every further show plays it again.</summary>
public sealed class ReplayingPanel : CountingPanel<ReplayingPanel>, IPanelId
{
    public static UI_PANEL Id => UI_PANEL.PopupConfirm;
}

/// <summary>A further show while it is up leaves it as it is.</summary>
public sealed class StayingPanel : CountingPanel<StayingPanel>, IPanelId
{
    public static UI_PANEL Id => UI_PANEL.PopupUpgradeTool;

    protected override bool StaysWhileShown => true;
}

[Collection("game")]
public sealed class PanelBaseTests
{
    static PanelFixture Fixture()
    {
        var f = new PanelFixture();
        f.Gui.Templates!.Instances.Add(ReplayingPanel.Build(ReplayingPanel.Id));
        f.Gui.Templates.Instances.Add(StayingPanel.Build(StayingPanel.Id));
        return f;
    }

    // Each row: shows while up, then the set-ups a panel that replays ran and those of one that stays.
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(3, 3, 1)]
    public void A_show_while_up_sets_the_panel_up_again_unless_it_stays_while_shown(int shows, int replayed, int stayed)
    {
        using var f = Fixture();
        for (var i = 0; i < shows; i++)
        {
            ReplayingPanel.Show();
            StayingPanel.Show();
            f.Step();
        }
        Assert.Equal(replayed, ReplayingPanel.Instance!.SetUps);
        Assert.Equal(stayed, StayingPanel.Instance!.SetUps);
    }

    [Fact]
    public void A_panel_is_the_instance_from_its_show_through_its_closing_and_a_closed_one_opens_afresh()
    {
        using var f = Fixture();
        var p = StayingPanel.Show()!;
        Assert.Same(p, StayingPanel.Instance);
        Assert.Same(p, f.Gui.GetTopPopup());
        Assert.Equal(UI_PANEL.PopupUpgradeTool, p.GetID());

        p.Close();
        Assert.True(p.WasInstanceWhileClosing);
        Assert.Null(StayingPanel.Instance);
        Assert.False(p.GameObject.ActiveSelf);

        // Closed, it no longer counts as up: the next show appears and sets it up again.
        Assert.Same(p, StayingPanel.Show());
        Assert.Equal(2, p.SetUps);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.Same(p, StayingPanel.Instance);
    }

    [Fact]
    public void A_show_with_a_timer_closes_the_panel_when_it_runs_out()
    {
        using var f = Fixture();
        var p = ReplayingPanel.Show(dismissTimer: 1f)!;
        f.Run(0.9f);
        Assert.True(p.GameObject.ActiveSelf);
        f.Run(0.2f);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Null(ReplayingPanel.Instance);
        Assert.Null(f.Gui.GetTopPopup());
    }

    [Fact]
    public void A_show_without_the_panel_in_the_catalogue_opens_nothing()
    {
        using var f = new PanelFixture();
        f.Host.ExpectErrors("no panel for PopupUpgradeTool");
        Assert.Null(StayingPanel.Show());
        Assert.Null(StayingPanel.Instance);
    }
}
