using System.Globalization;
using Gravlo.Desktop.Hosting;
using Gravlo.Engine;
using Gravlo.Game;
using Gravlo.Platform.Ads;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The level loop's screens one after another over the real game and its built level: the lobby, the play screen of
/// each level type, the skin progress, the victory reward (7 knock-outs), the rank ladder, the defeat screen and the
/// continue screen, a few seconds each, then again. GRAVLO_LOOP_AT=n holds step n (for screenshots).
/// </summary>
public sealed class LoopGallery : IGallery
{
    public string Name => "loop";

    public void Build(Engine.Engine engine)
    {
        engine.SetSingleton(AdNetworkSettings.Default with { AutoClose = true });
        Launcher.StartGame(engine);
        new GameObject("Screens Show").AddComponent<LoopGalleryDirector>();
    }
}

/// <summary>Shows one screen per step, on real time.</summary>
public sealed class LoopGalleryDirector : ScriptBehaviour
{
    public const float Slot = 4f;

    public static readonly string[] Steps =
    [
        "lobby", "play", "play bonus", "play fall", "play bomb", "unlock", "victory", "rank", "defeat", "defeat bonus", "continue", "shop", "shop backpacks",
    ];

    static readonly int Hold = int.TryParse(Environment.GetEnvironmentVariable("GRAVLO_LOOP_AT"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;

    float _clock;
    int _step = -1;

    // Made before the game's scenes load; it stays through them.
    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (MainScreen.Instance is null && _step < 0) return;
        if (GameController.Instance is not { CurrentPlayer: not null }) return;
        _clock += Time.UnscaledDeltaTime;
        var step = Hold >= 0 ? Hold % Steps.Length : (int)(_clock / Slot) % Steps.Length;
        if (step == _step) return;
        _step = step;
        Show(Steps[step]);
    }

    static void Show(string step)
    {
        var gui = GUIManager.Instance!;
        foreach (var p in gui.showingPopups.ToArray()) p.Close();
        switch (step)
        {
            case "lobby": MainScreen.Show(LEVEL_TYPE.DEFAULT); break;
            case "play": Play(LEVEL_TYPE.DEFAULT); break;
            case "play bonus": Play(LEVEL_TYPE.BONUS); break;
            case "play fall": Play(LEVEL_TYPE.BONUS_FALL); break;
            case "play bomb": Play(LEVEL_TYPE.BONUS_BOMB); break;
            case "unlock":
                MainScreen.Show(LEVEL_TYPE.DEFAULT);
                if (ConfigManager.Instance?.Skins is { Count: > 1 } skins) PopupUnlockProgress.Show(skins[1], 0.6f);
                break;
            case "victory":
                MainScreen.Show(LEVEL_TYPE.DEFAULT);
                VictoryScreen.Show(7);
                break;
            case "rank":
                MainScreen.Show(LEVEL_TYPE.DEFAULT);
                VictoryScreen.Show(7);
                PopupRank.Show(7);
                break;
            case "defeat":
                MainScreen.Show(LEVEL_TYPE.DEFAULT);
                DefeatScreen.Show();
                break;
            case "defeat bonus":
                MainScreen.Show(LEVEL_TYPE.BONUS);
                DefeatScreen.Show();
                break;
            case "continue":
                MainScreen.Show(LEVEL_TYPE.DEFAULT);
                ReviveScreen.Show(true);
                break;
            case "shop":
            case "shop backpacks":
                MainScreen.Show(LEVEL_TYPE.DEFAULT);
                // The show closes the shop again; its once-a-run interstitial would cover the next step.
                if (GameManager.Instance is { } gm) gm.closeShopAds = false;
                PopupShop.Show()?.SelectTab(step == "shop" ? 0 : PopupShop.BackpackTab);
                break;
        }
    }

    // The level of that type starts and the bots stand by, so the screen is seen over a quiet arena.
    static void Play(LEVEL_TYPE type)
    {
        MainScreen.Show(type);
        MainScreen.Instance?.StartGame();
    }
}
