using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game.Content.Art;

/// <summary>What fills a shape: one colour or a gradient laid out in art units.</summary>
public sealed class Paint
{
    readonly Func<Vector2, Color>? _at;

    Paint(Color solid, Func<Vector2, Color>? at)
    {
        Solid = solid;
        _at = at;
    }

    /// <summary>The colour of a solid paint (the first stop of a gradient).</summary>
    public Color Solid { get; }

    public bool IsSolid => _at is null;

    public Color At(Vector2 p) => _at is null ? Solid : _at(p);

    public static Paint Of(Color c) => new(c, null);

    public static implicit operator Paint(Color c) => Of(c);

    /// <summary>Any colour field: <paramref name="at"/> is asked for every pixel's centre.</summary>
    public static Paint Field(Func<Vector2, Color> at) => new(at(Vector2.Zero), at);

    /// <summary>From <paramref name="a"/> at <paramref name="from"/> to <paramref name="b"/> at <paramref name="to"/>, held beyond both.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Color a, Color b)
    {
        var axis = to - from;
        var inv = 1f / MathF.Max(axis.LengthSquared(), 1e-9f);
        return new(a, p => Color.Lerp(a, b, Vector2.Dot(p - from, axis) * inv));
    }

    /// <summary>From <paramref name="inner"/> at <paramref name="centre"/> to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer)
    {
        var inv = 1f / MathF.Max(radius, 1e-6f);
        return new(inner, p => Color.Lerp(inner, outer, Vector2.Distance(p, centre) * inv));
    }

    /// <summary>Lighter at the top of <paramref name="box"/>, darker at its bottom: the usual lit-from-above look.</summary>
    public static Paint TopLit(ArtRect box, Color c, float light = 0.22f, float dark = 0.12f)
        => Linear(new Vector2(box.Centre.X, box.MinY), new Vector2(box.Centre.X, box.MaxY), c.Shade(light), c.Shade(-dark));
}
