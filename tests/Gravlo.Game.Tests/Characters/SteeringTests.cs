using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Tests.Characters;

/// <summary>
/// Steering is in screen terms: whichever level view is showing (or a blend between the two), in a tall or a wide
/// window, pushing right moves the figure right in the picture, pushing up moves it up the picture (away from the
/// viewer), and so on.
/// </summary>
[Collection("game")]
public sealed class SteeringTests
{
    public enum View { Play, Close, Blend }

    static readonly Vector2[] Windows = [new(540, 960), new(1280, 720), new(400, 1000)];

    // A direction pressed, the key that presses it, and the way it must go on screen (y down).
    static readonly (string Name, Key Key, Vector2 OnScreen)[] Directions =
    [
        ("right", Key.D, new Vector2(1, 0)),
        ("left", Key.Left, new Vector2(-1, 0)),
        ("up", Key.W, new Vector2(0, -1)),
        ("down", Key.Down, new Vector2(0, 1)),
    ];

    public static TheoryData<View, int, int> Cases()
    {
        var data = new TheoryData<View, int, int>();
        foreach (var view in Enum.GetValues<View>())
            for (var w = 0; w < Windows.Length; w++)
                for (var d = 0; d < Directions.Length; d++)
                    data.Add(view, w, d);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pressing_a_direction_moves_the_figure_that_way_on_screen(View view, int window, int direction)
    {
        using var s = new CharacterStage();
        s.ParkOneBot();
        var cam = Camera.Main!;
        cam.ViewportSize = Windows[window];
        var brain = cam.GetComponent<CameraBrain>()!;
        if (view != View.Play) s.Controller.closeVCam!.GameObject.SetActive(true);
        // Let the framing take the window's shape and the view settle (a blend is caught half-way).
        s.Seconds(view == View.Blend ? brain.BlendTime * 0.45f : 1.5f);
        Assert.Equal(view == View.Blend, brain.IsBlending);

        var (name, key, expected) = Directions[direction];
        var from = s.Player.Transform.Position;
        s.G.Host.Input.SetKey(key, true);
        s.Seconds(0.25f);
        s.G.Host.Input.SetKey(key, false);
        var to = s.Player.Transform.Position;
        Assert.True(Vector3.Distance(from, to) > 0.3f, $"pressing {name} moved the figure only {Vector3.Distance(from, to)}");

        // Both points as the picture shows them now.
        var a = cam.WorldToScreenPoint(from);
        var b = cam.WorldToScreenPoint(to);
        var moved = Vector2.Normalize(new Vector2(b.X - a.X, b.Y - a.Y));
        Assert.True(Vector2.Dot(moved, expected) > 0.9f,
            $"{view} view, {Windows[window]} window: pressing {name} moved the figure along ({moved.X:0.00}, {moved.Y:0.00}) on screen");
    }

    public static TheoryData<float, float, float> Headings => new()
    {
        // Camera yaw (degrees), stick x, stick y.
        { 0f, 1f, 0f },
        { 0f, 0f, 1f },
        { 48f, 1f, 0f },
        { 48f, -0.6f, 0.8f },
        { 180f, 0f, -1f },
        { -90f, 0.7f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void The_stick_lays_on_the_ground_at_its_own_length_under_any_turned_view(float yaw, float x, float y)
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Rotation = MathEx.FromEuler(50f, yaw, 0f);
        // Looking down at the origin from 12 units away.
        cam.Transform.Position = -Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation) * 12f;
        var stick = new Vector2(x, y);
        var ground = PlayerControls.OnGround(stick, cam);
        Assert.Equal(stick.Length(), ground.Length(), 3);

        // Where the stick heads on the ground, seen on screen from the point in the view's centre.
        var a = cam.WorldToScreenPoint(Vector3.Zero, new Vector2(800, 800));
        var b = cam.WorldToScreenPoint(new Vector3(ground.X, 0f, ground.Y) * 0.1f, new Vector2(800, 800));
        var onScreen = Vector2.Normalize(new Vector2(b.X - a.X, a.Y - b.Y));
        // The ground's depth is foreshortened on screen, so "up" is judged by its sign and "right" closely.
        Assert.Equal(MathF.Sign(x), MathF.Sign(MathF.Round(onScreen.X, 3)));
        Assert.Equal(MathF.Sign(y), MathF.Sign(MathF.Round(onScreen.Y, 3)));
    }
}

/// <summary>A debug log follows the figure once a second through a running level, in the world and in the window.</summary>
[Collection("game")]
public sealed partial class PositionLineTests
{
    [System.Text.RegularExpressions.GeneratedRegex(@"player at \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\), screen \((-?\d+), (-?\d+)\)")]
    private static partial System.Text.RegularExpressions.Regex Line();

    static List<System.Text.RegularExpressions.Match> Lines()
        => Log.Recent.Select(l => Line().Match(l)).Where(m => m.Success).ToList();

    static float F(System.Text.RegularExpressions.Match m, int group) => float.Parse(m.Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(LogLevel.Debug, true)]
    [InlineData(LogLevel.Info, false)]
    public void A_debug_log_gives_the_figures_place_once_a_second_while_the_level_runs(LogLevel level, bool expected)
    {
        var before = Log.MinimumLevel;
        try
        {
            using var s = new CharacterStage(start: false);
            s.ParkOneBot();
            Log.MinimumLevel = level;
            var already = Lines().Count;
            s.Seconds(1.5f);
            Assert.Equal(already, Lines().Count);

            s.Start();
            s.Steer(1f, 0f);
            s.Seconds(0.6f);
            s.Steer(0f, 0f);
            s.Seconds(2.5f);
            var lines = Lines().Skip(already).ToList();
            if (!expected)
            {
                Assert.Empty(lines);
                return;
            }
            // About one a second over 3.6 s of play, the first as play begins.
            Assert.InRange(lines.Count, 3, 5);
            var last = lines[^1];
            var at = s.Player.Transform.Position;
            Assert.Equal(at.X, F(last, 1), 1);
            Assert.Equal(at.Z, F(last, 3), 1);
            Assert.True(F(last, 1) > 0.5f, "steered right, it stands right of the start");
            var screen = Camera.Main!.WorldToScreenPoint(at);
            Assert.Equal(screen.X, F(last, 4), 0);
            Assert.Equal(screen.Y, F(last, 5), 0);
        }
        finally
        {
            Log.MinimumLevel = before;
        }
    }
}
