namespace Gravlo.Game;

/// <summary>
/// What the game manager needs of the level controller of the gameplay scene: the type of the level being played.
/// The level controller implements it; the game manager finds it in the loaded scenes.
/// </summary>
public interface ILevelController
{
    LEVEL_TYPE currentLevelType { get; set; }
}
