/*
 * Plays platforms through hosted physics: a cube that falls and is shown again, and the small
 * platforms of the bonus fall level that crumble under a touch. The crumble tests share FallLevel,
 * which starts the level and aims a Toucher at the first platform. They then run the host for a
 * set time and read disappear, which tells that a crumble has begun, and IsDestroyed, which tells
 * that it has ended.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Game.Content.Maps;

namespace Gravlo.Game.Tests;

/// <summary>Cubes that drop and come back, and the small platforms that crumble.</summary>
[Collection("game")]
public sealed class PlatformTests
{
    [Fact]
    public void A_cube_that_fell_far_comes_back_unturned_from_a_little_below_its_place()
    {
        using var a = new ArenaGame(1);
        var cube = a.C.CurrentMap!.platforms[3];
        var home = cube.Transform.Position;
        var rotation = cube.Transform.Rotation;
        cube.Fall();
        // Without this spin the cube might fall unturned, and the rotation check after Show would
        // prove nothing.
        cube.GetComponent<Rigidbody>()!.AngularVelocity = new Vector3(3f, 1f, 2f);
        a.Host.RunSeconds(1.5f);
        Assert.True(cube.Transform.Position.Y < home.Y - 5f);

        cube.Show();
        Assert.True(cube.isShow);
        // Show puts the cube ShowDrop below its place at once; the rise home is over within 0.6 s
        // and leaves the body kinematic.
        Assert.Equal(home - new Vector3(0f, Platform.ShowDrop, 0f), cube.Transform.Position);
        Assert.True(MathEx.Angle(rotation, cube.Transform.Rotation) < 0.01f);
        a.Host.RunSeconds(0.6f);
        Assert.Equal(home.Y, cube.Transform.Position.Y, 4);
        Assert.True(cube.GetComponent<Rigidbody>()!.IsKinematic);
    }

    sealed class Toucher : ScriptBehaviour
    {
        public MiniPlatform? Target;
        public int Starts;

        // Touches the platform every physics step, as a character standing on it does.
        protected override void FixedUpdate()
        {
            if (Target is null || Target.IsDestroyed) return;
            // Counts calls to Crumble, including those made while a crumble is already under way.
            Starts++;
            Target.Crumble();
        }
    }

    /// <summary>
    /// The caller has to dispose the returned game. The cast holds because this level type builds
    /// its map from MiniPlatform.
    /// </summary>
    static (ArenaGame Game, MiniPlatform Mini, Toucher Toucher) FallLevel()
    {
        var a = new ArenaGame(5, LEVEL_TYPE.BONUS_FALL);
        a.Start();
        var mini = (MiniPlatform)a.C.CurrentMap!.platforms[0];
        var toucher = new GameObject("Toucher").AddComponent<Toucher>();
        toucher.Target = mini;
        return (a, mini, toucher);
    }

    [Fact]
    public void Standing_on_a_small_platform_for_many_steps_starts_one_crumble_that_ends_it()
    {
        var (a, mini, toucher) = FallLevel();
        using var _ = a;
        a.Host.RunSeconds(0.5f);
        Assert.True(toucher.Starts > 10);
        Assert.True(mini.disappear);
        // Half a second in, the highlight is full but the platform still exists; it is gone by one
        // second.
        Assert.Equal(1f, mini.highlightEffect!.Overlay);
        a.Host.RunSeconds(0.5f);
        Assert.True(mini.IsDestroyed);
    }

    [Fact]
    public void A_small_platform_touched_just_before_the_win_stays()
    {
        var (a, mini, toucher) = FallLevel();
        using var _ = a;
        a.Host.RunSeconds(0.1f);
        // Ends the touching, so only the crumble begun in the first 0.1 s is left for the win to
        // stop.
        toucher.Target = null;
        var player = a.C.CurrentPlayer!;
        a.C.LevelPass(0);
        a.Host.RunSeconds(1.5f);
        Assert.False(mini.IsDestroyed);
        // The win halts the crumble without undoing it: disappear stays set, although 1.5 s would
        // be enough to finish.
        Assert.True(mini.disappear);
    }

    [Fact]
    public void A_crumble_goes_on_when_the_character_that_started_it_is_gone()
    {
        // A bot that falls right after stepping on a platform must not leave it standing for good: a player parked
        // there could never fall and the level would never end.
        var (a, mini, toucher) = FallLevel();
        using var _ = a;
        a.Host.RunSeconds(0.1f);
        Assert.True(mini.disappear);
        EngineObject.Destroy(toucher.GameObject);
        a.Host.RunSeconds(1.5f);
        Assert.True(mini.IsDestroyed);
    }

    [Fact]
    public void Every_map_has_a_cube_under_the_start_point_and_the_bonus_map_is_at_least_six_by_six()
    {
        foreach (var type in Enum.GetValues<MAP_TYPE>())
            Assert.Contains(MapTemplates.Layout(type), c => c.X == 0f && c.Z == 0);
        Assert.True(MapTemplates.Layout(MAP_TYPE.BONUS).Count >= 36);
        Assert.Equal(Enum.GetValues<MAP_TYPE>().Length, MapTemplates.All().Count);
    }
}
