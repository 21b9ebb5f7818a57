namespace Gravlo.Game;

/// <summary>Sound effects by what they are played for.</summary>
public enum TYPE_SOUND
{
    NONE = -1,
    BUTTON = 0,
    OPEN_POPUP = 1,
    PUNCH1 = 2,
    PUNCH2 = 3,
    PUNCH3 = 4,
    SLAP = 5,
    TICK = 6,
    WIN = 7,
    LOSE = 8,
    REWARD = 9,
    BOOM = 10,
}
