namespace Gravlo.Platform;

/// <summary>
/// The local stand-ins for the outside services a released game would talk to (ad network, analytics, attribution,
/// notifications). Each is small and says plainly in its own output that it is a stand-in.
/// </summary>
public static class PlatformInfo
{
    /// <summary>Shown beside anything a stand-in draws or writes, so nobody mistakes it for the real service.</summary>
    public const string StandInLabel = "local stand-in";
}
