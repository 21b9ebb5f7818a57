namespace Gravlo.Game;

/// <summary>The identifier of a panel. The member's name gives its kind (see <see cref="GameHelper.GetPanelType"/>).</summary>
public enum UI_PANEL
{
    NONE = 0,
    PopupConfirm = 1,
    MainScreen = 2,
    PopupSetting = 3,
    VictoryScreen = 4,
    DefeatScreen = 5,
    ContinueScreen = 6,
    PopupRate = 7,
    PopupNoInternet = 8,
    PopupWarning = 9,
    PlayScreen = 10,
    PopupUpgradeTool = 11,
    PopupUnlockProgress = 12,
    PopupShop = 13,
    PopupOfflineReward = 14,
    PopupRank = 16,
    PopupRoulette = 17,
    PopupDailyReward = 18,
    NB_Place_Holder = 19,
    PartyJoinScreen = 20,
    PartyResultsScreen = 21,
}

/// <summary>Names of the panel identifiers, made once so classifying a panel allocates nothing.</summary>
public static class PanelNames
{
    static readonly Dictionary<UI_PANEL, string> Names = Enum.GetValues<UI_PANEL>().ToDictionary(v => v, v => v.ToString());

    public static string Of(UI_PANEL id) => Names.TryGetValue(id, out var n) ? n : "";

    /// <summary>The kind (and layer) of a panel identifier.</summary>
    public static PANEL_TYPE KindOf(UI_PANEL id) => GameHelper.GetPanelType(Of(id));
}
