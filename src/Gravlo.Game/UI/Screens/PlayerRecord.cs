namespace Gravlo.Game;

/// <summary>
/// The saved record the reward screens pay into: the game manager's, or (with no game manager, as in a gallery) a
/// record of this run's own that is never written.
/// </summary>
public static class PlayerRecord
{
    public static GameData Data => GameManager.HasInstance && GameManager.Instance is { Data: { } d } ? d : RunState<GameData>.Get();

    public static GameData.UserData User => Data.User;

    /// <summary>Writes the record now, when it is the game's own.</summary>
    public static void Save()
    {
        if (GameManager.HasInstance && GameManager.Instance is { Data: { } d }) Database.SaveData(d);
    }

    /// <summary>Marks a skin owned (growing the list if an older record is short of it).</summary>
    public static void OwnSkin(SKIN id)
    {
        var list = User.SkinStatus;
        while (list.Count <= (int)id) list.Add(list.Count == 0 ? 1 : 0);
        list[(int)id] = 1;
    }

    public static bool OwnsSkin(SKIN id) => (int)id < User.SkinStatus.Count && User.SkinStatus[(int)id] == 1;

    public static void OwnBackpack(BACKPACK id)
    {
        if (id < 0) return;
        var list = User.BackPackStatus;
        while (list.Count <= (int)id) list.Add(0);
        list[(int)id] = 1;
    }
}
