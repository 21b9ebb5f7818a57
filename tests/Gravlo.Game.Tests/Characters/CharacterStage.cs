using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game.Tests.Characters;

/// <summary>
/// A small level to test characters on: a floor of 2-unit cubes with their tops at height 0 on the platform layer,
/// the fall volume just below and the ground volume far below, a level controller, the player and a few bots.
/// </summary>
public sealed class CharacterStage : IDisposable
{
    public GameHost G { get; }
    public GameController Controller { get; }
    public List<GameObject> Cubes { get; } = new();
    public Player Player { get; private set; } = null!;

    public const float Pitch = 2.05f;

    public CharacterStage(LEVEL_TYPE type = LEVEL_TYPE.DEFAULT, int grid = 4, int seed = 1)
    {
        G = new GameHost(seed: seed);
        G.RegisterScenes();
        var floor = new GameObject("Floor");
        var half = (grid - 1) * Pitch * 0.5f;
        for (var z = 0; z < grid; z++)
        for (var x = 0; x < grid; x++)
        {
            var cube = new GameObject($"Cube {x},{z}", floor.Transform) { Tag = GameTags.Platform, Layer = CharacterLayers.Platform };
            cube.Transform.Position = new Vector3(x * Pitch - half, -1f, z * Pitch - half);
            cube.Transform.LocalScale = new Vector3(2f);
            cube.AddComponent<BoxCollider>();
            var rb = cube.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.CanSleep = false;
            Cubes.Add(cube);
        }
        Volume(GameTags.Fall, -3.5f, 3f);
        Volume(GameTags.Ground, -14f, 2f);
        Controller = new GameObject("Level").AddComponent<GameController>();
        Controller.currentLevelType = type;
        Controller.isGameStart = true;
    }

    static void Volume(string tag, float y, float thickness)
    {
        var v = new GameObject(tag) { Tag = tag };
        v.Transform.Position = new Vector3(0, y, 0);
        var box = v.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, thickness, 200f);
        box.IsTrigger = true;
    }

    public Player SpawnPlayer(Vector3? at = null)
    {
        var go = CharacterTemplates.Player().Instantiate(Controller.Transform);
        Player = go.GetComponent<Player>()!;
        Player.Init();
        if (at is { } p) Place(go, p);
        return Player;
    }

    public Bot SpawnBot(Vector3 at)
    {
        var go = CharacterTemplates.Bot().Instantiate(at, Quaternion.Identity, Controller.Transform);
        var bot = go.GetComponent<Bot>()!;
        Controller._bots.Add(bot);
        return bot;
    }

    public static void Place(GameObject go, Vector3 at)
    {
        go.Transform.Position = at;
        go.GetComponent<Rigidbody>()!.Teleport(at, go.Transform.Rotation);
    }

    /// <summary>Holds the two axes as the joystick would.</summary>
    public void Steer(float h, float v)
    {
        G.Host.Input.SetVirtualAxis("Horizontal", h);
        G.Host.Input.SetVirtualAxis("Vertical", v);
    }

    public void Dispose() => G.Dispose();
}
