namespace Gravlo.Game;

/// <summary>Names a spawn pool; <see cref="NONE"/> means "the pool named after the object".</summary>
public enum POOL
{
    NONE = 0,
}
