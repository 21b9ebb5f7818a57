namespace Gravlo.Game;

/// <summary>
/// Hands the level controller's results to the screens: the unlock progress and victory screen after a win, the
/// defeat screen after a loss, and the play screen back after a revive.
/// </summary>
public static class LevelScreens
{
    /// <summary>Connects <paramref name="controller"/> to the screens (once per gameplay scene).</summary>
    public static void Attach(GameController controller, LevelHud? hud = null)
    {
        // The very first level teaches the drag once it starts; the hint goes at the first move, and with the level:
        // it never shows through a result screen or over the next lobby's own hint.
        if (hud is not null)
        {
            controller.LevelStarted += () =>
            {
                if (controller is { currentLevelType: LEVEL_TYPE.DEFAULT, CurrentLevel: 1 }) hud.tut.GameObject.SetActive(true);
            };
            controller.LevelEnded += _ => hud.tut.GameObject.SetActive(false);
            controller.LevelBuilt += (_, _) => hud.tut.GameObject.SetActive(false);
        }
        controller.VictoryRequested += kills => VictoryScreen.Show(kills);
        // The progress toward the next skin first; its closing opens the victory screen.
        controller.UnlockProgressRequested += (skin, progress, then) =>
        {
            // However often the popup is closed, the victory screen opens once.
            var done = false;
            void Once()
            {
                if (done) return;
                done = true;
                then();
            }
            if (PopupUnlockProgress.Show(skin, progress, Once) is null) Once();
        };
        // A level restarted from the pause menu is lost without its defeat screen: it goes straight to the retry.
        controller.DefeatRequested += () =>
        {
            if (!LevelRetry.Restarting) DefeatScreen.Show();
        };
        // The count-down and the knock-out banner of the level display show through the play overlay again.
        controller.Revived += () => PlayScreen.Show(controller.currentLevelType);
    }
}
