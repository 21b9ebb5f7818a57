using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>Playing a lost level again: the defeat screen's retry, and the pause menu's restart that leads to it.</summary>
public static class LevelRetry
{
    /// <summary>True while a restart ends its level as lost (the defeat screen is not shown for it).</summary>
    public static bool Restarting { get; private set; }

    /// <summary>The retry: an interstitial when ads are on, then the same level again from its lobby.</summary>
    public static void Retry()
    {
        if (GameManager.EnableAds) AdManager.Instance?.ShowInterstitial("Gravlo_ClaimNormal", AdEnums.ShowType.INTERSTITIAL);
        GameManager.Instance?.Retry();
    }

    /// <summary>Ends the level in play as lost (saved as the defeat screen saves it), then retries it.</summary>
    public static void Restart()
    {
        if (GameController.Instance is not { isGameStart: true, isLevelPass: false } gc) return;
        Log.Info("level restarted from the pause menu: counted as lost");
        Restarting = true;
        try { gc.LevelFail(); }
        finally { Restarting = false; }
        Wallet.Current?.Save();
        Retry();
    }
}
