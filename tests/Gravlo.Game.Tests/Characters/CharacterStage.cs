using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game.Tests.Characters;

/// <summary>
/// The gameplay scene as the game builds it (cameras, volumes, the level controller with the real templates), with
/// one level set up in it. Tests thin the bots out and place characters where they need them.
/// </summary>
public sealed class CharacterStage : IDisposable
{
    public GameHost G { get; }
    public GameController Controller { get; }

    public CharacterStage(LEVEL_TYPE type = LEVEL_TYPE.DEFAULT, int level = 1, int seed = 1, bool start = true)
    {
        G = new GameHost(seed: seed);
        GameController? controller = null;
        G.RegisterScenes(s => controller = LevelScene.Build(s).Controller);
        G.Engine.Scenes.LoadSceneNow((int)SCENE_INDEX.Gameplay);
        G.Host.RunFrames(2);
        Controller = controller!;
        Controller.Init(level, type);
        G.Host.RunFrames(3);
        if (start) Start();
    }

    public Player Player => Controller.CurrentPlayer!;

    public List<Bot> Bots => Controller.GetBots();

    public void Start()
    {
        Controller.StartGame();
        // The first sticker cycle lifts every cube back into place over half a second; the tests start after it.
        G.Host.RunSeconds(1f);
    }

    /// <summary>Keeps the first <paramref name="count"/> bots and takes the others out of the level for good.</summary>
    public List<Bot> KeepBots(int count)
    {
        foreach (var b in Bots.Skip(count).ToList())
        {
            Bots.Remove(b);
            EngineObject.Destroy(b.GameObject);
        }
        G.Host.RunFrames(1);
        return Bots.ToList();
    }

    /// <summary>
    /// Leaves one bot, idling on the platform farthest from the player, so the level runs on (with no bot left the
    /// player would win at once) and nothing gets in the way.
    /// </summary>
    public Bot ParkOneBot()
    {
        var bot = KeepBots(1)[0];
        var far = Controller.CurrentMap!.platforms.OrderByDescending(p => Vector3.Distance(p.Transform.Position, Player.Transform.Position)).First();
        Place(bot, far.Transform.Position + new Vector3(0f, 1.05f, 0f));
        bot.SetDestination(far.Transform.Position);
        Frames(2);
        return bot;
    }

    /// <summary>The platform nearest to a point.</summary>
    public Platform PlatformNear(Vector3 at)
        => Controller.CurrentMap!.platforms.OrderBy(p => Vector2.Distance(new(p.Transform.Position.X, p.Transform.Position.Z), new(at.X, at.Z))).First();

    /// <summary>Puts a character's body at a point at once, stopped.</summary>
    public static void Place(Component character, Vector3 at)
    {
        var rb = character.GetComponent<Rigidbody>()!;
        rb.Teleport(at, character.Transform.Rotation);
    }

    /// <summary>Holds the two axes as the joystick would (0, 0 lets go).</summary>
    public void Steer(float h, float v)
    {
        G.Host.Input.SetVirtualAxis("Horizontal", h);
        G.Host.Input.SetVirtualAxis("Vertical", v);
    }

    public void Seconds(float s) => G.Host.RunSeconds(s);

    public void Frames(int n) => G.Host.RunFrames(n);

    public void Dispose() => G.Dispose();
}
