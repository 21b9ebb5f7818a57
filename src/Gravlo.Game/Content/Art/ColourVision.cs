using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Content.Art;

/// <summary>How a player sees colour: normal vision, the three full colour-vision deficiencies, or none at all.</summary>
public enum Vision
{
    Normal,
    /// <summary>No working long-wavelength (red) cones.</summary>
    Protanopia,
    /// <summary>No working medium-wavelength (green) cones.</summary>
    Deuteranopia,
    /// <summary>No working short-wavelength (blue) cones.</summary>
    Tritanopia,
    /// <summary>Lightness only.</summary>
    Greyscale,
}

/// <summary>
/// Shows art the way a player with a colour-vision deficiency sees it, so stickers can be checked and shown to
/// stay apart. The deficiencies use the physiologically based matrices of Machado, Oliveira and Fernandes (2009) at
/// full severity, applied in linear RGB; greyscale keeps the relative luminance (Rec. 709 weights).
/// </summary>
public static class ColourVision
{
    /// <summary>Every way of seeing, normal first.</summary>
    public static IReadOnlyList<Vision> All { get; } = Enum.GetValues<Vision>();

    // Rows give the output R, G, B from the input R, G, B, in linear light; each row sums to 1, so greys stay grey.
    static readonly float[] Protan =
    [
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f,
    ];

    static readonly float[] Deutan =
    [
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f,
    ];

    static readonly float[] Tritan =
    [
        1.255528f, -0.076749f, -0.178779f,
        -0.078411f, 0.930809f, 0.147602f,
        0.004733f, 0.691367f, 0.303900f,
    ];

    static readonly float[] Grey =
    [
        0.2126f, 0.7152f, 0.0722f,
        0.2126f, 0.7152f, 0.0722f,
        0.2126f, 0.7152f, 0.0722f,
    ];

    /// <summary>A short name for labels ("protanopia").</summary>
    public static string Label(Vision vision) => vision switch
    {
        Vision.Normal => "normal",
        Vision.Protanopia => "protanopia",
        Vision.Deuteranopia => "deuteranopia",
        Vision.Tritanopia => "tritanopia",
        Vision.Greyscale => "greyscale",
        _ => throw new ArgumentOutOfRangeException(nameof(vision), vision, "no such vision"),
    };

    /// <summary><paramref name="colour"/> (sRGB) as seen with <paramref name="vision"/>; alpha is kept.</summary>
    public static Color Simulate(Color colour, Vision vision)
    {
        var m = Matrix(vision);
        if (m is null) return colour;
        float r = ToLinear(colour.R), g = ToLinear(colour.G), b = ToLinear(colour.B);
        return new Color(
            ToSrgb(m[0] * r + m[1] * g + m[2] * b),
            ToSrgb(m[3] * r + m[4] * g + m[5] * b),
            ToSrgb(m[6] * r + m[7] * g + m[8] * b),
            colour.A);
    }

    /// <summary>A fresh copy of <paramref name="texture"/> as seen with <paramref name="vision"/>.</summary>
    public static Texture2D Simulate(Texture2D texture, Vision vision)
    {
        if (texture.IsRenderTarget) throw new ArgumentException("a picture on the graphics card has no pixels to simulate", nameof(texture));
        var copy = new Texture2D(texture.Width, texture.Height, $"{texture.Name}@{Label(vision)}") { Filter = texture.Filter };
        var m = Matrix(vision);
        var src = texture.Pixels;
        var dst = copy.Pixels;
        if (m is null)
        {
            src.CopyTo(dst, 0);
            return copy;
        }
        for (var i = 0; i < src.Length; i += 4)
        {
            float r = ByteToLinear[src[i]], g = ByteToLinear[src[i + 1]], b = ByteToLinear[src[i + 2]];
            dst[i] = ToByte(m[0] * r + m[1] * g + m[2] * b);
            dst[i + 1] = ToByte(m[3] * r + m[4] * g + m[5] * b);
            dst[i + 2] = ToByte(m[6] * r + m[7] * g + m[8] * b);
            dst[i + 3] = src[i + 3];
        }
        return copy;
    }

    static float[]? Matrix(Vision vision) => vision switch
    {
        Vision.Normal => null,
        Vision.Protanopia => Protan,
        Vision.Deuteranopia => Deutan,
        Vision.Tritanopia => Tritan,
        Vision.Greyscale => Grey,
        _ => throw new ArgumentOutOfRangeException(nameof(vision), vision, "no such vision"),
    };

    static readonly float[] ByteToLinear = Enumerable.Range(0, 256).Select(v => ToLinear(v / 255f)).ToArray();

    static byte ToByte(float linear) => (byte)Math.Clamp((int)MathF.Round(ToSrgb(linear) * 255f), 0, 255);

    /// <summary>sRGB channel to linear light.</summary>
    public static float ToLinear(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>Linear light to an sRGB channel, clamped to what a screen can show.</summary>
    public static float ToSrgb(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1f / 2.4f) - 0.055f;
    }
}
