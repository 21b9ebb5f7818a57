using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>
/// The light and air of one scene: the sun, the ambient light from the sky and from the ground, the rim light, the fog
/// and where blob shadows land. Each scene has its own (<see cref="For"/>); <see cref="Active"/> is the active scene's.
/// </summary>
public sealed class RenderSettings
{
    Vector3 _sunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));

    public RenderSettings() => GroundProbe = PhysicsOrFlatGround;

    /// <summary>The settings of the active scene.</summary>
    public static RenderSettings Active => RenderWorld.Current.SettingsFor(Engine.Require().Scenes.ActiveScene);

    /// <summary>The settings of a scene.</summary>
    public static RenderSettings For(Scene scene) => RenderWorld.Current.SettingsFor(scene);

    /// <summary>The way sunlight travels (from the sun toward the ground); kept at unit length.</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set => _sunDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : -Vector3.UnitY;
    }

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    public float SunIntensity { get; set; } = 1.0f;

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Color SkyLight { get; set; } = new(0.62f, 0.74f, 0.95f);

    /// <summary>Ambient light on surfaces facing down (light bounced off the ground).</summary>
    public Color GroundLight { get; set; } = new(0.45f, 0.38f, 0.42f);

    public float AmbientIntensity { get; set; } = 0.55f;

    /// <summary>The bright edge on silhouettes.</summary>
    public Color RimColor { get; set; } = new(1f, 1f, 1f);

    public float RimStrength { get; set; } = 0.35f;

    public bool FogEnabled { get; set; } = true;

    /// <summary>What distant things fade into; the sky's lower colour usually matches it.</summary>
    public Color FogColor { get; set; } = new(0.72f, 0.86f, 1f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 18f;

    /// <summary>Distance from the camera where fog hides everything.</summary>
    public float FogEnd { get; set; } = 60f;

    /// <summary>The colour of blob shadows.</summary>
    public Color ShadowColor { get; set; } = new(0.12f, 0.1f, 0.25f);

    /// <summary>How dark a blob shadow is straight under its caster.</summary>
    public float ShadowOpacity { get; set; } = 0.5f;

    /// <summary>The ground height used when there is no <see cref="GroundProbe"/>.</summary>
    public float GroundHeight { get; set; }

    /// <summary>
    /// Finds the surface below a point: its height, or null over the void (no shadow there). By default it casts a
    /// ray down into the physics scenery when the running engine has any, and otherwise uses the flat plane at
    /// <see cref="GroundHeight"/>, as it does when this is set to null.
    /// </summary>
    public Func<Vector3, float?>? GroundProbe { get; set; }

    /// <summary>The surface height below <paramref name="point"/>, or null when nothing is below it.</summary>
    public float? GroundBelow(Vector3 point)
    {
        if (GroundProbe is { } probe) return probe(point);
        return FlatGround(point);
    }

    float? FlatGround(Vector3 point) => point.Y >= GroundHeight - 0.01f ? GroundHeight : null;

    float? PhysicsOrFlatGround(Vector3 point) => PhysicsWorld.TryFindGround(point, out var height) ? height : FlatGround(point);

    /// <summary>How much fog covers a point at <paramref name="distance"/>, 0 (clear) to 1 (hidden).</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled) return 0f;
        return MathEx.InverseLerp(FogStart, MathF.Max(FogEnd, FogStart + 1e-3f), distance);
    }
}
