using System.Numerics;

namespace Gravlo.Engine.Haptics;

/// <summary>The vibration patterns the game asks for.</summary>
public enum HapticPattern { Success, LightImpact, MediumImpact, RigidImpact, SoftImpact }

/// <summary>
/// A desktop cannot vibrate, so each pattern becomes a short nudge of the camera and the interface: its own strength,
/// length and wobble. The renderer and the interface read <see cref="CameraOffset"/> and <see cref="ScreenOffset"/>.
/// </summary>
public sealed class HapticsSystem : IEngineSystem
{
    readonly record struct Nudge(double Start, float Strength, float Duration, float Frequency, float Seed);

    readonly List<Nudge> _active = new();

    /// <summary>Strength (world units), length (s) and wobble (Hz) per pattern.</summary>
    public static (float Strength, float Duration, float Frequency) Shape(HapticPattern p) => p switch
    {
        HapticPattern.Success => (0.05f, 0.35f, 9f),
        HapticPattern.LightImpact => (0.03f, 0.12f, 22f),
        HapticPattern.MediumImpact => (0.07f, 0.18f, 18f),
        HapticPattern.RigidImpact => (0.12f, 0.14f, 30f),
        HapticPattern.SoftImpact => (0.05f, 0.28f, 8f),
        _ => (0f, 0f, 0f),
    };

    /// <summary>Pixels of interface shake per world unit of camera shake.</summary>
    public float ScreenPixelsPerUnit { get; set; } = 90f;

    /// <summary>Patterns played so far, newest last.</summary>
    public IReadOnlyList<HapticPattern> Played => _played;

    readonly List<HapticPattern> _played = new();

    /// <summary>How far the camera is pushed this frame.</summary>
    public Vector3 CameraOffset { get; private set; }

    /// <summary>How far the interface is pushed this frame, in pixels.</summary>
    public Vector2 ScreenOffset { get; private set; }

    public static HapticsSystem Get()
    {
        var engine = Engine.Require();
        var s = engine.GetSystem<HapticsSystem>();
        if (s is null)
        {
            s = new HapticsSystem();
            engine.AddSystem(s);
        }
        return s;
    }

    public void Play(HapticPattern pattern)
    {
        var (strength, duration, frequency) = Shape(pattern);
        _active.Add(new Nudge(Engine.Require().Time.RealTime, strength, duration, frequency, _played.Count * 1.7f));
        _played.Add(pattern);
        if (_played.Count > 64) _played.RemoveRange(0, 32);
    }

    public void OnAfterLateUpdate()
    {
        var now = Engine.Require().Time.RealTime;
        var offset = Vector3.Zero;
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var n = _active[i];
            var t = (float)(now - n.Start);
            if (t >= n.Duration)
            {
                _active.RemoveAt(i);
                continue;
            }
            // A decaying wobble on two axes, out of phase so it feels like a bump rather than a slide.
            var fall = 1f - t / n.Duration;
            var w = 2f * MathF.PI * n.Frequency * t;
            offset += new Vector3(MathF.Sin(w + n.Seed), MathF.Cos(w * 1.3f + n.Seed), 0f) * (n.Strength * fall * fall);
        }
        CameraOffset = offset;
        ScreenOffset = new Vector2(offset.X, -offset.Y) * ScreenPixelsPerUnit;
    }
}
