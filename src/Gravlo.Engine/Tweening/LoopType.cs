namespace Gravlo.Engine.Tweening;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart,

    /// <summary>Play backward on every second loop, so the motion swings to and fro.</summary>
    Yoyo,
}
