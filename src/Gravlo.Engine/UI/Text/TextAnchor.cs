namespace Gravlo.Engine.UI;

/// <summary>Where text sits in its rectangle, nine ways.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
