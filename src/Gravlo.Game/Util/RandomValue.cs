using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>A float drawn between two authored bounds, both included.</summary>
public sealed class RandomValue
{
    public float min;
    public float max;

    public float GetValue() => EngineRandom.Range(min, max);
}
