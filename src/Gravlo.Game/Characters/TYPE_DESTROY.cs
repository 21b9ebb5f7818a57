namespace Gravlo.Game;

/// <summary>How <see cref="AutoDestroy"/> ends its object.</summary>
public enum TYPE_DESTROY
{
    DISABLE = 0,
    DESPAWN = 1,
    DESTROY = 2,
}

/// <summary>The local axis <see cref="AutoRotate"/> spins about.</summary>
public enum RotateAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
