namespace Gravlo.Engine.Rendering;

/// <summary>How big the 3D view is drawn before it is stretched to the window.</summary>
public enum RenderScale
{
    /// <summary>One pixel drawn per window pixel.</summary>
    Full,

    /// <summary>Half the width and height, upscaled with filtering: about a quarter of the work.</summary>
    Half,
}

/// <summary>The quality knobs the game's settings screen turns: render scale and target frame rate.</summary>
public sealed class RenderQuality
{
    readonly Engine _engine;

    internal RenderQuality(Engine engine) => _engine = engine;

    /// <summary>The running engine's quality settings.</summary>
    public static RenderQuality Current => RenderWorld.Current.Quality;

    public RenderScale Scale { get; set; } = RenderScale.Full;

    /// <summary>The fraction of the window size the 3D view is drawn at.</summary>
    public float ScaleFactor => Scale == RenderScale.Half ? 0.5f : 1f;

    /// <summary>Frames a second the host aims for: 60 or 30 (other values are rounded to the nearer).</summary>
    public int TargetFrameRate
    {
        get => _engine.Time.TargetFrameRate;
        set => _engine.Time.TargetFrameRate = value > 45 ? 60 : 30;
    }
}
