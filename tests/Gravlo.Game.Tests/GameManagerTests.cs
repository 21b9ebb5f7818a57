/*
 * Runs the game manager in a headless host and checks level progression, retry, logout stamps,
 * play-time counters, the graphics setting and start-up values. Boot takes a test as far as the
 * gameplay scene: it registers the scenes, makes the manager, starts the services and steps until
 * the level controller exists. A Recorder made after that collects the screens, popups and
 * analytics events that the next calls cause. Tests of the first frame or of start-up values skip
 * Boot and make the manager themselves. Ad state, time and services are static, so the class
 * belongs to the collection that runs its tests one after another.
 */
using Gravlo.Engine;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class GameManagerTests
{
    /// <summary>Stands where the level controller of the gameplay scene will stand.</summary>
    public sealed class LevelStandIn : ScriptBehaviour, ILevelController
    {
        public LEVEL_TYPE currentLevelType { get; set; }

        /// <summary>
        /// Registers under the interface and not the concrete type, so a lookup of ILevelController
        /// finds this component.
        /// </summary>
        protected override void Awake() => Services.Register<ILevelController>(this);
    }

    /// <summary>
    /// Make it after Boot: it sees just what happens from its construction on, so the events of
    /// start-up stay out of the assertions. Reading Events throws if a recorded event has no
    /// parameter or more than one, because of the Single calls.
    /// </summary>
    sealed class Recorder
    {
        readonly GameHost _g;
        readonly int _linesBefore;
        public readonly List<LEVEL_TYPE> Screens = new();
        public int RatePopups;

        public Recorder(GameHost g, GameManager gm)
        {
            _g = g;
            gm.MainScreenRequested += Screens.Add;
            gm.RatePopupRequested += () => RatePopups++;
            // Marks how far the analytics output had come; Events passes this count on to skip
            // what was there before.
            _linesBefore = g.Lines().Count;
        }

        /// <summary>The one-parameter events that reached the analytics file since the recorder was made.</summary>
        public List<(string Name, string Param, string Value)> Events
            => _g.Events(_linesBefore).Select(e => (e.Name, e.Params.Single().Key, e.Params.Single().Value)).ToList();
    }

    /// <summary>
    /// The scenes must be registered before the manager is made, because making it starts the
    /// gameplay load. The limit of 60 * 8 steps is eight seconds at 60 steps a second, enough to
    /// outlast the six-second hold.
    /// </summary>
    static (GameManager Gm, LevelStandIn Level) Boot(GameHost g)
    {
        g.RegisterScenes(s => new GameObject("Level").AddComponent<LevelStandIn>());
        var gm = GameHost.Make<GameManager>();
        g.StartServices();
        // Held back 6 s for the first app-open ad, then loaded.
        Assert.True(g.Host.RunUntil(() => EngineObject.FindObjectOfType<LevelStandIn>() is not null, 60 * 8));
        return (gm, EngineObject.FindObjectOfType<LevelStandIn>()!);
    }

    /// <summary>
    /// Short names keep the tables below readable; being constants, they can also stand in the
    /// InlineData attributes.
    /// </summary>
    const LEVEL_TYPE D = LEVEL_TYPE.DEFAULT, B = LEVEL_TYPE.BONUS, F = LEVEL_TYPE.BONUS_FALL, X = LEVEL_TYPE.BONUS_BOMB;

    /// <summary>
    /// Starting at level 1, twenty wins end at level 18: seventeen raise the number and three, at
    /// 5, 10 and 15, lead into a bonus level that keeps it.
    /// </summary>
    [Fact]
    public void Twenty_wins_go_through_the_levels_with_a_bonus_level_of_each_type_in_turn()
    {
        using var g = new GameHost();
        var (gm, level) = Boot(g);
        // The table below holds only for an interval of 5, so a changed configuration fails here
        // with a clear cause.
        Assert.Equal(5, ConfigManager.Instance!.Game.UnlockSkinInterval);
        var rec = new Recorder(g, gm);
        (int, LEVEL_TYPE)[] expected =
        {
            (2, D), (3, D), (4, D), (5, D), (5, B), (6, D), (7, D), (8, D), (9, D), (10, D),
            (10, F), (11, D), (12, D), (13, D), (14, D), (15, D), (15, X), (16, D), (17, D), (18, D),
        };
        var seen = new List<(int, LEVEL_TYPE)>();
        for (var win = 0; win < expected.Length; win++)
        {
            // No frame runs between the win and the reads, so NextLevel has to change the record
            // and the level controller before it returns.
            gm.NextLevel();
            seen.Add((gm.Data.User.Level, level.currentLevelType));
        }
        Assert.Equal(expected, seen);
        Assert.Equal(expected.Select(e => e.Item2), rec.Screens);
        // Level 5 is reached twice (the ordinary level and its bonus level), but the rate popup is offered once.
        Assert.Equal(1, rec.RatePopups);
        var passes = rec.Events.Where(e => e.Name == "Gravlo_LevelPass").Select(e => e.Value).Take(6);
        // Each event names the level just played: level 5 and its bonus level both pass as 5.
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "5" }, passes);
    }

    /// <summary>
    /// An ordinary level whose number divides by the interval leads to a bonus level of the same
    /// number; a bonus level leads to the next number as an ordinary one. The bonus type goes by
    /// the multiple: 5 gives B, 10 gives F, 15 gives X, and 20 starts again at B.
    /// </summary>
    [Theory]
    [InlineData(4, D, 5, D)]
    [InlineData(5, D, 5, B)]
    [InlineData(5, B, 6, D)]
    [InlineData(10, D, 10, F)]
    [InlineData(15, D, 15, X)]
    [InlineData(20, D, 20, B)]
    [InlineData(15, X, 16, D)]
    public void The_next_level_and_type_follow_from_the_level_just_won(int level, LEVEL_TYPE played, int nextLevel, LEVEL_TYPE nextType)
        => Assert.Equal((nextLevel, nextType), GameManager.NextLevelOf(level, played, 5));

    [Fact]
    public void The_level_pass_reports_the_whole_seconds_the_level_took()
    {
        using var g = new GameHost();
        var (gm, _) = Boot(g);
        var rec = new Recorder(g, gm);
        // Clears whatever time Boot left on the counter, so that 2.5 s are measured and must be
        // reported as 2.
        gm.levelPlaytime = 0;
        g.Host.RunSeconds(2.5f);
        gm.NextLevel();
        Assert.Equal(("Gravlo_LevelPlayTime", "time", "2"), rec.Events.Single(e => e.Name == "Gravlo_LevelPlayTime"));
        Assert.Equal(0f, gm.levelPlaytime);
    }

    [Fact]
    public void Retrying_a_lost_bonus_level_replays_the_same_type_and_number()
    {
        using var g = new GameHost();
        var (gm, level) = Boot(g);
        var rec = new Recorder(g, gm);
        // Sets the state directly instead of winning up to level 10; level and type must both be
        // set, as together they describe the bonus level.
        gm.Data.User.Level = 10;
        level.currentLevelType = F;
        gm.levelPlaytime = 33;
        gm.Retry();
        Assert.Equal(new[] { F }, rec.Screens);
        Assert.Equal(10, gm.Data.User.Level);
        Assert.Equal(F, level.currentLevelType);
        Assert.Equal(0f, gm.levelPlaytime);
        // Single also proves that a retry reports nothing else: no level pass and no play time for
        // the 33 seconds thrown away.
        Assert.Equal(("Gravlo_Retry", "level", "10"), rec.Events.Single());
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("pause")]
    [InlineData("quit")]
    public void Leaving_the_game_stamps_the_logout_time_and_saves(string how)
    {
        using var g = new GameHost();
        var (gm, _) = Boot(g);
        gm.Data.User.Money = 321;
        // Moves the clock on, so a stamp left from the start could not pass for the one made on
        // leaving.
        g.Clock.Advance(TimeSpan.FromHours(3));
        switch (how)
        {
            case "focus": g.Engine.NotifyFocus(false); break;
            case "pause": g.Engine.NotifyPause(true); break;
            default: g.Engine.NotifyQuit(); break;
        }
        var stored = Database.Parse(g.Stored).Data!;
        Assert.Equal(g.Clock.Now, stored.User.LastTimeLogOut);
        Assert.Equal(321, stored.User.Money);
        // Opens a second store on the same file, so the stamp must have reached the disk and not
        // just the preferences in memory. A missing text gives the default date, which fails the
        // comparison.
        Assert.Equal(g.Clock.Now, new Gravlo.Engine.Storage.PreferenceStore(g.Engine.Preferences.FilePath).GetString(Database.Key) is { } onDisk
            ? Database.Parse(onDisk).Data!.User.LastTimeLogOut : default);
    }

    [Fact]
    public void Coming_back_does_not_stamp_a_logout()
    {
        using var g = new GameHost();
        var (gm, _) = Boot(g);
        g.Engine.NotifyFocus(false);
        var stamp = gm.Data.User.LastTimeLogOut;
        // Five minutes make a wrong second stamp differ from the first.
        g.Clock.Advance(TimeSpan.FromMinutes(5));
        g.Engine.NotifyFocus(true);
        g.Engine.NotifyPause(false);
        Assert.Equal(stamp, gm.Data.User.LastTimeLogOut);
    }

    /// <summary>
    /// Only the value 1 gives 60 frames and full scale here; 0 and 2 both give 30 and half scale.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 1f)]
    [InlineData(0, 30, 0.5f)]
    [InlineData(2, 30, 0.5f)]
    public void The_graphics_setting_sets_the_frame_rate_and_render_scale_once_at_start(int highPerformance, int fps, float scale)
    {
        using var g = new GameHost();
        // Must come before the manager is made, since it loads the record as it wakes.
        g.Store("{\"Setting\":{\"HighPerformance\":" + highPerformance + "}}");
        g.RegisterScenes();
        _ = GameHost.Make<GameManager>();
        // Overwrites the rate after the manager has woken, so the expected value can only come
        // from the first step.
        Time.TargetFrameRate = 1;
        g.Host.Step();
        Assert.Equal(fps, Time.TargetFrameRate);
        Assert.Equal(scale, Gravlo.Engine.Rendering.RenderQuality.Current.ScaleFactor);
    }

    [Fact]
    public void Play_time_counts_real_seconds_even_while_the_game_is_stopped()
    {
        using var g = new GameHost();
        var (gm, _) = Boot(g);
        // The tuple takes its names from the members, and two differ by case alone: playTime is
        // the manager's counter, PlayTime the one in the saved record.
        var before = (gm.playTime, gm.levelPlaytime, gm.Data.User.PlayTime);
        Time.TimeScale = 0;
        g.Host.RunSeconds(1f);
        Assert.Equal(before.playTime + 1f, gm.playTime, 2);
        Assert.Equal(before.levelPlaytime + 1f, gm.levelPlaytime, 2);
        Assert.Equal(before.PlayTime + 1f, gm.Data.User.PlayTime, 2);
    }

    /// <summary>
    /// Unlike a time scale of zero, a pause stops the counters: of the six seconds run here, just
    /// the one after the pause ends may count.
    /// </summary>
    [Fact]
    public void Play_time_and_the_online_gift_clock_wait_while_the_window_is_minimised()
    {
        using var g = new GameHost();
        var (gm, _) = Boot(g);
        var before = (gm.playTime, gm.Data.User.PlayTime);
        g.Engine.NotifyPause(true);
        g.Host.RunSeconds(5f);
        Assert.Equal(before, (gm.playTime, gm.Data.User.PlayTime));
        g.Engine.NotifyPause(false);
        g.Host.RunSeconds(1f);
        Assert.Equal(before.playTime + 1f, gm.playTime, 2);
        Assert.Equal(before.PlayTime + 1f, gm.Data.User.PlayTime, 2);
    }

    [Fact]
    public void Start_up_values_and_the_predicates_every_ad_path_asks()
    {
        using var g = new GameHost();
        g.RegisterScenes();
        // Has to be read before the manager exists: ads count as enabled once there is a game
        // manager with a record.
        Assert.False(GameManager.EnableAds);
        var gm = GameHost.Make<GameManager>();
        Assert.True(GameManager.EnableAds);
        Assert.True(gm.GameInited);
        Assert.True(gm.closeShopAds && gm.closeDailyAds && gm.closeRouletteAds);
        Assert.Equal(600f, gm.rewardTime);
        // 720 minutes plus 1800 seconds make 45,000 seconds, or twelve and a half hours.
        Assert.Equal(720 * 60 + 1800, gm.secondToRemindComeback);
        // The build's own version and commit, never a separate number of the settings.
        Assert.Equal(BuildVersion.Current.Short, gm.GameVersion);
        // Three dotted numbers, an optional suffix after a hyphen, then a plus sign and exactly
        // seven lower-case hex digits.
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?\+[0-9a-f]{7}$", gm.GameVersion);
        Assert.True(GameManager.NetworkAvailable);
        // No frame runs before the next check, so the property must read the reachability afresh
        // and not a value kept from start-up.
        g.Engine.Application.Reachability = NetworkReachability.NotReachable;
        Assert.False(GameManager.NetworkAvailable);
    }
}
