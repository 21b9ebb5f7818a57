namespace Gravlo.Engine.Rendering;

/// <summary>
/// Washes the renderers on this object and below it with a colour: <see cref="Flash"/> for a hit (full white that
/// fades out), <see cref="Overlay"/> for a steady glow (a selected or invulnerable character).
/// </summary>
public sealed class Highlight : Behaviour, IDrawListMember
{
    float _flash;
    float _flashDuration;

    int IDrawListMember.Slot { get; set; } = -1;

    /// <summary>The wash colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A steady wash strength, 0 to 1.</summary>
    public float Overlay { get; set; }

    /// <summary>The strength drawn this frame: the larger of the fading flash and the steady overlay.</summary>
    public float Strength => MathF.Max(MathEx.Clamp01(Overlay), _flashDuration > 0 ? MathEx.Clamp01(_flash / _flashDuration) : 0f);

    /// <summary>Starts a flash at full strength that fades out over <paramref name="duration"/> seconds of game time.</summary>
    public void Flash(float duration = 0.18f)
    {
        _flashDuration = MathF.Max(duration, 1e-3f);
        _flash = _flashDuration;
    }

    internal void Advance(float dt)
    {
        if (_flash > 0) _flash = MathF.Max(0, _flash - dt);
    }

    internal override void OnHierarchyActiveChanged() => RenderWorld.Sync(this, IsActiveAndEnabled);

    internal override void OnRemovedInternal() => RenderWorld.Sync(this, false);
}
