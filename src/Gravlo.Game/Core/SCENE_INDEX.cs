namespace Gravlo.Game;

/// <summary>Scene build indexes.</summary>
public enum SCENE_INDEX
{
    NONE = -1,
    Splash = 0,
    Gameplay = 1,
}
