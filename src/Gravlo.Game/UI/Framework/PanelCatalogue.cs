using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// The panel catalogue: one template per panel the game shows, each named after its <see cref="UI_PANEL"/> member.
/// A panel joins by adding its template builder to <see cref="Builders"/>.
/// </summary>
public static class PanelCatalogue
{
    static readonly Func<Template>[] Builders =
    [
        PopupSetting.BuildTemplate,
        PopupRate.BuildTemplate,
        PopupNoInternet.BuildTemplate,
        PopupWarning.BuildTemplate,
        MainScreen.BuildTemplate,
        PlayScreen.BuildTemplate,
        VictoryScreen.BuildTemplate,
        DefeatScreen.BuildTemplate,
        ReviveScreen.BuildTemplate,
        PopupUnlockProgress.BuildTemplate,
        PopupRank.BuildTemplate,
        PopupShop.BuildTemplate,
        PopupDailyReward.BuildTemplate,
        PopupRoulette.BuildTemplate,
        PartyJoinScreen.BuildTemplate,
        PartyResultsScreen.BuildTemplate,
    ];

    /// <summary>A fresh catalogue with every template.</summary>
    public static PanelInstance Create()
    {
        var catalogue = new PanelInstance();
        foreach (var build in Builders) catalogue.Instances.Add(build());
        return catalogue;
    }

    /// <summary>A template for the panel <paramref name="id"/>.</summary>
    public static Template Make(UI_PANEL id, Action<GameObject> build) => new(PanelNames.Of(id), build);

    /// <summary>The panel identifier a template answers, from its name; <see cref="UI_PANEL.NONE"/> when it names none.</summary>
    public static UI_PANEL IdOf(Template t) => Enum.TryParse<UI_PANEL>(t.Name, ignoreCase: false, out var id) && Enum.IsDefined(id) ? id : UI_PANEL.NONE;
}
