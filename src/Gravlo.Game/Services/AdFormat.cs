namespace Gravlo.Game;

/// <summary>The ad formats that earn revenue; the member names are part of the revenue preference keys.</summary>
public enum AdFormat
{
    interstitial = 0,
    video_rewarded = 1,
    banner = 2,
}
