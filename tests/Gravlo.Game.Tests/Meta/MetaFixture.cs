namespace Gravlo.Game.Tests.Meta;

static class MetaFixture
{
    public static GameManager Boot(GameHost g)
    {
        g.RegisterScenes();
        AppOpenAdManager.showedFirstOpenAd = true;
        var gm = GameHost.Make<GameManager>();
        g.Host.RunFrames(30);
        return gm;
    }

    /// <summary>Every skin owned but the ones given (the starting skin always is).</summary>
    public static void OwnAllSkinsBut(GameData data, params SKIN[] locked)
    {
        var s = data.User.SkinStatus;
        for (var i = 0; i < s.Count; i++) s[i] = locked.Contains((SKIN)i) ? 0 : 1;
    }

    public static void OwnAllBackpacks(GameData data)
    {
        var s = data.User.BackPackStatus;
        for (var i = 0; i < s.Count; i++) s[i] = 1;
    }

    /// <summary>The record as saved, read back the way the game reads it.</summary>
    public static GameData.UserData Saved(GameHost g) => Database.Parse(g.Stored).Data!.User;

    public static long Now(GameHost g) => g.Clock.Now.ToUnixTimeSeconds();
}
