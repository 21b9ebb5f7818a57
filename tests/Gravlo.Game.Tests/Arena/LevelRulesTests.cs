using System.Numerics;
using Gravlo.Game.Content.Maps;
namespace Gravlo.Game.Tests;

/// <summary>The level controller's numbers: safe cubes and decoys, bot mistakes, bomb waits, level and skin picks.</summary>
public sealed class LevelRulesTests
{
    [Theory]
    // 16 cubes (f = 4): 3 or 4 safe in the first two cycles, 1 to 4 from the third on.
    [InlineData(16, 1, 3, 4)]
    [InlineData(16, 2, 3, 4)]
    [InlineData(16, 3, 1, 4)]
    [InlineData(16, 9, 1, 4)]
    // 9 cubes (f = 3): 2 or 3, then 1 to 3.
    [InlineData(9, 1, 2, 3)]
    [InlineData(9, 2, 2, 3)]
    [InlineData(9, 3, 1, 3)]
    // A single cube is always the one safe cube.
    [InlineData(1, 1, 1, 1)]
    [InlineData(1, 7, 1, 1)]
    // The bonus map's 36 cubes: 5 or 6, then 3 to 6 in cycle 3.
    [InlineData(36, 1, 5, 6)]
    [InlineData(36, 3, 3, 6)]
    public void Safe_cubes_of_a_cycle(int cubes, int cycle, int min, int max)
        => Assert.Equal((min, max), LevelHazards.SafeCubeRange(cubes, cycle));

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 6)]
    [InlineData(6, 9)]
    public void Decoys_beside_the_safe_cubes(int safe, int decoys) => Assert.Equal(decoys, LevelHazards.DecoyCount(safe));

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(10, 6)]
    public void Bots_err_only_from_the_fifth_cycle(int cycle, int erringDraws)
    {
        // A bot draws a whole number from 0 to cycle + 1, each equally likely: one in seven errs in cycle 5.
        var errs = Enumerable.Range(0, cycle + 2).Count(LevelHazards.BotErrs);
        Assert.Equal(erringDraws, errs);
    }

    [Fact]
    public void Bomb_waits_shrink_in_32_bit_steps_down_to_one_second()
    {
        var waits = new List<float> { 2f };
        var interval = 2f;
        for (var i = 0; i < 8; i++) waits.Add(interval = LevelHazards.NextBombInterval(interval));
        Assert.Equal(1.8f, waits[1], 5);
        Assert.Equal(1.6f, waits[2], 5);
        Assert.Equal(1.4f, waits[3], 5);
        Assert.Equal(1.2f, waits[4], 5);
        // 1.2 - 0.2 in 32-bit floats lands just under 1, and the next step snaps to 1 for good.
        Assert.True(waits[5] < 1f && waits[5] > 0.9999f, $"wait 6 was {waits[5]:R}");
        Assert.All(waits.Skip(6), w => Assert.Equal(1f, w));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(12, 1)]
    public void Levels_repeat_the_configured_ones_in_a_loop(int level, int entry)
    {
        var levels = Enumerable.Range(0, 5).Select(i => new LevelConfig { BotAmount = i }).ToList();
        Assert.Same(levels[entry], GameController.ConfigFor(levels, level));
    }

    // The loop comes round to the newcomer's entries again (level 13 of 12 plays entry 0): by then the player gets the
    // full crowd at full pace and the usual count-down, not the first level's three calm bots.
    [Theory]
    [InlineData(1, LEVEL_TYPE.DEFAULT, 3, 5, 0.6f)]
    [InlineData(2, LEVEL_TYPE.DEFAULT, 6, 3, 1f)]
    [InlineData(3, LEVEL_TYPE.DEFAULT, 7, 3, 1f)]
    [InlineData(13, LEVEL_TYPE.DEFAULT, 6, 3, 1f)]
    [InlineData(25, LEVEL_TYPE.DEFAULT, 6, 3, 1f)]
    [InlineData(1, LEVEL_TYPE.BONUS, 6, 3, 1f)]
    public void The_newcomer_tuning_holds_only_the_first_time_through_the_loop(int level, LEVEL_TYPE type, int bots, int countDown, float pace)
    {
        var levels = new List<LevelConfig>
        {
            new() { BotAmount = 6, FirstPassBotAmount = 3, FirstCountDown = 5, BotPace = 0.6f },
            new() { BotAmount = 6 },
            new() { BotAmount = 7, FirstPassBotAmount = 0 },
        };
        levels.AddRange(Enumerable.Range(0, 9).Select(_ => new LevelConfig { BotAmount = 8 }));
        Assert.Equal((bots, countDown, pace), GameController.TuningFor(GameController.ConfigFor(levels, level), level, levels.Count, type));
    }

    [Fact]
    public void No_configured_levels_give_no_configuration() => Assert.Null(GameController.ConfigFor(new List<LevelConfig>(), 3));

    [Theory]
    [InlineData(1, 1, 0.2f)]
    [InlineData(2, 1, 0.4f)]
    [InlineData(3, 1, 0.6f)]
    [InlineData(4, 1, 0.8f)]
    [InlineData(5, 1, 1.0f)]
    [InlineData(6, 2, 0.2f)]
    [InlineData(10, 2, 1.0f)]
    [InlineData(11, 3, 0.2f)]
    public void Skin_progress_climbs_in_fifths_toward_the_next_skin(int level, int skin, float progress)
    {
        var step = GameController.SkinProgress(level, 5, 4);
        Assert.NotNull(step);
        Assert.Equal(skin, step.Value.SkinIndex);
        Assert.Equal(progress, step.Value.Progress, 5);
    }

    [Theory]
    [InlineData(16, 4)]
    [InlineData(20, 4)]
    [InlineData(6, 2)]
    public void Skin_progress_stops_once_the_skins_run_out(int level, int skins)
        => Assert.Null(GameController.SkinProgress(level, 5, skins));
}

/// <summary>The views keep the floor in view whatever the window's shape.</summary>
public sealed class AspectFramingTests
{
    static float HorizontalFov(float vertical, float aspect)
        => 2f * MathF.Atan(MathF.Tan(vertical * MathF.PI / 360f) * aspect) * 180f / MathF.PI;

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    public void A_narrower_window_keeps_the_width_the_tuned_one_shows(float aspect)
    {
        var tuned = HorizontalFov(44f, AspectFraming.ReferenceAspect);
        Assert.Equal(tuned, HorizontalFov(AspectFraming.FovFor(44f, aspect), aspect), 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(16f / 9f)]
    [InlineData(3f)]
    public void A_landscape_window_shows_at_least_the_tuned_height_and_a_bit_more(float aspect)
    {
        var fov = AspectFraming.FovFor(44f, aspect);
        Assert.InRange(fov, 44.5f, 60f);
    }

    [Fact]
    public void The_tuned_shape_keeps_the_tuned_view() => Assert.Equal(44f, AspectFraming.FovFor(44f, AspectFraming.ReferenceAspect), 3);

    // Where the lobby's close view puts a world point on screen, in [-1, 1] both ways (x to the right, y up), for a
    // player standing at the middle of the floor.
    static Vector2 LobbyScreenPoint(Vector3 point, float aspect)
    {
        var dir = Vector3.Normalize(AspectFraming.Turned(LevelScene.CloseViewDirection, AspectFraming.CloseYawFor(aspect)));
        var eye = new Vector3(0f, LevelScene.CloseAimHeight, 0f) - dir * LevelScene.CloseDistance;
        var right = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
        var up = Vector3.Cross(right, dir);
        var v = point - eye;
        var depth = Vector3.Dot(v, dir);
        var tanHalf = MathF.Tan(AspectFraming.FovFor(LevelScene.CloseFov, aspect, AspectFraming.CloseLandscapeRoom) * MathF.PI / 360f);
        return new Vector2(Vector3.Dot(v, right) / (depth * tanHalf * aspect), Vector3.Dot(v, up) / (depth * tanHalf));
    }

    // The lobby's interface is a portrait column in the middle of the window (the whole window when it is narrower).
    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(720f, 1280f)]
    [InlineData(1024f, 1024f)]
    [InlineData(1280f, 1024f)]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    [InlineData(2560f, 1080f)]
    public void The_lobby_keeps_the_empty_sticker_board_out_of_the_interface_column(float width, float height)
    {
        var aspect = width / height;
        var column = MathF.Min(1f, AspectFraming.ReferenceAspect / aspect);
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, BackgroundTemplates.BoardLeanDegrees * MathF.PI / 180f);
        var half = BackgroundTemplates.BoardFrameSize / 2f;
        float left = float.MaxValue, rightmost = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var (cx, cy) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            var p = LobbyScreenPoint(BackgroundTemplates.BoardPosition + Vector3.Transform(new Vector3(cx * half, cy * half, 0f), lean), aspect);
            left = MathF.Min(left, p.X);
            rightmost = MathF.Max(rightmost, p.X);
            bottom = MathF.Min(bottom, p.Y);
            top = MathF.Max(top, p.Y);
        }
        var onScreen = rightmost > -1f && left < 1f && top > -1f && bottom < 1f;
        var inColumn = rightmost > -column && left < column;
        Assert.False(onScreen && inColumn, $"the board spans x {left:0.00}..{rightmost:0.00}, y {bottom:0.00}..{top:0.00}; the column is ±{column:0.00}");
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1280f, 1024f)]
    [InlineData(1280f, 720f)]
    public void The_lobby_keeps_the_player_in_the_middle_band(float width, float height)
    {
        // The player stands between the name field and the start prompt: not under the ribbon, not off to a side.
        var aspect = width / height;
        var feet = LobbyScreenPoint(Vector3.Zero, aspect);
        var head = LobbyScreenPoint(new Vector3(0f, 1.8f, 0f), aspect);
        Assert.InRange(feet.X, -0.1f, 0.1f);
        Assert.InRange(head.Y, -0.2f, 0.35f);
        Assert.InRange(feet.Y, -0.5f, 0f);
    }
}
