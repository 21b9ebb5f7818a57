namespace Gravlo.Game;

/// <summary>The skins in unlock order. Only the number is stored; the costume names are ours to choose.</summary>
public enum SKIN
{
    DEFAULT = 0,
    ASTRONAUT = 1,
    PIRATE = 2,
    CHEF = 3,
    KNIGHT = 4,
    ROBOT = 5,
    DINO = 6,
    NINJA = 7,
    CLOWN = 8,
    WIZARD = 9,
    SURFER = 10,
    FIREFIGHTER = 11,
    VIKING = 12,
    MUMMY = 13,
    ALIEN = 14,
    PENGUIN = 15,
    COWBOY = 16,
    DISCO = 17,
}
