namespace Gravlo.Game;

/// <summary>
/// Deployment values the services need. They are account settings, so they come from the settings file in the
/// data folder (see <see cref="NBGameSetting"/>), never from the code.
/// </summary>
public static class GameConst
{
    /// <summary>The game's package identifier (only the optional revenue report sends it).</summary>
    public static string PACKAGE_NAME => NBGameSetting.Current.PackageName;

    /// <summary>The install-attribution developer key, 22 letters and digits when set.</summary>
    public static string ATTRIBUTION_APP_KEY => NBGameSetting.Current.AttributionAppKey;
}
