namespace Gravlo.Game;

/// <summary>The characters' one way to the level controller: the running one, never a fresh empty one made by asking.</summary>
internal static class Arena
{
    public static GameController? Controller => GameController.HasInstance ? GameController.Instance : null;
}
