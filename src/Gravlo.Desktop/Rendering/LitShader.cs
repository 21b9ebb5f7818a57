using System.Numerics;
using Raylib_cs;

namespace Gravlo.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: a sun with soft wrap-around light, ambient light blended from the ground
/// colour below to the sky colour above, a small plastic shine, a bright rim on silhouettes (the chunky toy look),
/// an optional texture, the highlight wash, fog by distance and emission on top.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 overlay;
        uniform vec4 surface;      // x: lit, y: rim strength, z: textured, w: double sided
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyLight;
        uniform vec3 groundLight;
        uniform vec4 rimColor;     // rgb, a: scene rim strength
        uniform vec3 fogColor;
        uniform vec2 fogRange;     // start, end (end <= start: no fog)
        uniform vec3 cameraPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = baseColor * fragColor;
            if (surface.z > 0.5) albedo *= texture(texture0, fragTexCoord);
            if (albedo.a < 0.004) discard;
            vec3 n = normalize(fragNormal);
            vec3 toEye = cameraPosition - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-5);
            // A two-sided surface seen from its back is lit as its back: judged from the eye, not from the
            // triangle's winding on screen, which the view (and an upside-down offscreen picture) may turn.
            if (surface.w > 0.5 && dot(n, v) < 0.0) n = -n;
            vec3 color = albedo.rgb;
            if (surface.x > 0.5)
            {
                vec3 l = -sunDirection;
                // Wrapped diffuse keeps the shadow side readable; the smoothstep gives a soft painted terminator.
                float ndl = dot(n, l);
                float diffuse = smoothstep(-0.25, 0.85, ndl);
                vec3 ambient = mix(groundLight, skyLight, n.y * 0.5 + 0.5);
                vec3 h = normalize(l + v);
                float shine = pow(max(dot(n, h), 0.0), 40.0) * 0.22 * step(0.0, ndl);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * surface.y * rimColor.a;
                color = albedo.rgb * (ambient + sunColor * diffuse) + sunColor * shine + rimColor.rgb * rim * (0.45 + 0.55 * diffuse);
            }
            color = mix(color, overlay.rgb, overlay.a);
            if (fogRange.y > fogRange.x)
            {
                float fog = clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            }
            color += emission;
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// The same shader for solid surfaces: without the cut-out of see-through texels, so the graphics driver may test
    /// depth before shading (nearer things drawn first then hide farther ones before they cost any shading).
    /// </summary>
    public static readonly string SolidFragmentSource = FragmentSource.Replace("    if (albedo.a < 0.004) discard;\n", "", StringComparison.Ordinal);

    /// <summary>The most parts the skinned variant draws in one call.</summary>
    public const int MaxParts = 32;

    /// <summary>
    /// The vertex stage of the skinned variant: a model's parts joined into one mesh, each vertex numbered by its part
    /// (in the second texture coordinate), each part placed by its own matrix and handing its own colour and finish
    /// on to the fragment stage. A software renderer fetches a per-vertex indexed uniform one lane at a time, so a part
    /// takes as few as it can: its matrix as three rows (an affine matrix's fourth is always 0, 0, 0, 1), its colour,
    /// its glow with lit and rim packed in the glow's fourth value (<see cref="LitAndRim"/>), and its highlight. The
    /// normal goes through the rows' cofactors, which point the way the inverse transpose does (the sign of the
    /// determinant keeps a mirrored part's normals outward).
    /// </summary>
    public static readonly string SkinnedVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 partRows[{{MaxParts * 3}}];
        uniform vec4 partColor[{{MaxParts}}];
        uniform vec4 partEmission[{{MaxParts}}];
        uniform vec4 partOverlay[{{MaxParts}}];
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out vec4 baseColor;
        flat out vec3 emission;
        flat out vec4 overlay;
        flat out vec4 surface;
        void main()
        {
            int part = int(vertexTexCoord2.x + 0.5);
            vec4 r0 = partRows[part * 3];
            vec4 r1 = partRows[part * 3 + 1];
            vec4 r2 = partRows[part * 3 + 2];
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
            vec3 c0 = cross(r1.xyz, r2.xyz);
            vec3 c1 = cross(r2.xyz, r0.xyz);
            vec3 c2 = cross(r0.xyz, r1.xyz);
            fragPosition = world;
            fragNormal = normalize(vec3(dot(c0, vertexNormal), dot(c1, vertexNormal), dot(c2, vertexNormal))) * sign(dot(r0.xyz, c0));
            fragColor = vertexColor;
            baseColor = partColor[part];
            vec4 glow = partEmission[part];
            emission = glow.xyz;
            overlay = partOverlay[part];
            // Lit and rim; untextured and one-sided.
            surface = vec4(step(0.5, glow.w), glow.w - 1.0, 0.0, 0.0);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// A part's lit flag and rim strength as the skinned variant takes them, in one value: 0 for an unlit part (its
    /// rim is never drawn), one more than the rim (never below none) for a lit one.
    /// </summary>
    public static float LitAndRim(bool lit, float rim) => lit ? 1f + MathF.Max(rim, 0f) : 0f;

    /// <summary>How a variant of the game's fragment stage reads its surface's texture.</summary>
    public enum Texturing
    {
        /// <summary>Never: an untextured surface samples nothing at all.</summary>
        None,
        /// <summary>Always: every surface drawn with the variant is textured.</summary>
        Always,
        /// <summary>As each surface says (its <c>surface.z</c>).</summary>
        BySurface,
    }

    /// <summary>
    /// The game's fragment stage, the lit look of <see cref="FragmentSource"/> worked out more cheaply for a software
    /// renderer, which shades every pixel on the CPU and runs both sides of a branch: each variant reads a texture
    /// only where its surfaces have one and cuts out see-through texels only where they can be, and the shine's and
    /// the rim's powers are plain products instead of exponentials.
    /// </summary>
    public static string GameFragmentSource(bool cutOut, Texturing texturing, bool perPart)
    {
        var defines = $"#version 330\n#define CUT_OUT {(cutOut ? 1 : 0)}\n#define TEXTURING {(int)texturing}\n#define PER_PART {(perPart ? 1 : 0)}\n";
        return defines + GameFragmentBody;
    }

    const string GameFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        #if PER_PART
        flat in vec4 baseColor;
        flat in vec3 emission;
        flat in vec4 overlay;
        flat in vec4 surface;
        #else
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 overlay;
        uniform vec4 surface;      // x: lit, y: rim strength, z: textured, w: double sided
        #endif
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyLight;
        uniform vec3 groundLight;
        uniform vec4 rimColor;     // rgb, a: scene rim strength
        uniform vec3 fogColor;
        uniform vec2 fogRange;     // start, end (end <= start: no fog)
        uniform vec3 cameraPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = baseColor * fragColor;
        #if TEXTURING == 1
            albedo *= texture(texture0, fragTexCoord);
        #elif TEXTURING == 2
            if (surface.z > 0.5) albedo *= texture(texture0, fragTexCoord);
        #endif
        #if CUT_OUT
            if (albedo.a < 0.004) discard;
        #endif
            vec3 n = normalize(fragNormal);
            vec3 toEye = cameraPosition - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-5);
        #if !PER_PART
            // A two-sided surface seen from its back is lit as its back: judged from the eye, not from the
            // triangle's winding on screen, which the view (and an upside-down offscreen picture) may turn. A joined
            // model's parts are all one-sided.
            if (surface.w > 0.5 && dot(n, v) < 0.0) n = -n;
        #endif
            vec3 color = albedo.rgb;
            if (surface.x > 0.5)
            {
                vec3 l = -sunDirection;
                // Wrapped diffuse keeps the shadow side readable; the smoothstep gives a soft painted terminator.
                float ndl = dot(n, l);
                float diffuse = smoothstep(-0.25, 0.85, ndl);
                vec3 ambient = mix(groundLight, skyLight, n.y * 0.5 + 0.5);
                vec3 h = normalize(l + v);
                // The shine's 40th power and the rim's cube as products.
                float s1 = max(dot(n, h), 0.0);
                float s2 = s1 * s1;
                float s8 = s2 * s2;
                s8 *= s8;
                float s32 = s8 * s8;
                s32 *= s32;
                float shine = s32 * s8 * 0.22 * step(0.0, ndl);
                float edge = 1.0 - max(dot(n, v), 0.0);
                float rim = edge * edge * edge * surface.y * rimColor.a;
                color = albedo.rgb * (ambient + sunColor * diffuse) + sunColor * shine + rimColor.rgb * rim * (0.45 + 0.55 * diffuse);
            }
            color = mix(color, overlay.rgb, overlay.a);
            if (fogRange.y > fogRange.x)
            {
                float fog = clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            }
            color += emission;
            finalColor = vec4(color, albedo.a);
        }
        """;

    public Shader Shader { get; }

    /// <summary>Whether this is the skinned variant, which takes its parts through <see cref="SetParts"/>.</summary>
    public bool Skinned { get; }

    readonly int _baseColor, _emission, _overlay, _surface, _uvRect;
    readonly int _sunDirection, _sunColor, _skyLight, _groundLight, _rimColor, _fogColor, _fogRange, _cameraPosition;
    readonly int _partRows, _partColor, _partEmission, _partOverlay;

    /// <summary>
    /// Compiles the plain shader (<see cref="FragmentSource"/>, or with <paramref name="solid"/> its variant for opaque
    /// surfaces), the one general shader the game drew everything with before its variants.
    /// </summary>
    public LitShader(bool solid = false) : this(VertexSource, solid ? SolidFragmentSource : FragmentSource, skinned: false)
    {
    }

    LitShader(string vertex, string fragment, bool skinned)
    {
        Skinned = skinned;
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || !Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile; see the log above");
        _partRows = Loc("partRows");
        _partColor = Loc("partColor");
        _partEmission = Loc("partEmission");
        _partOverlay = Loc("partOverlay");
        _baseColor = Loc("baseColor");
        _emission = Loc("emission");
        _overlay = Loc("overlay");
        _surface = Loc("surface");
        _uvRect = Loc("uvRect");
        _sunDirection = Loc("sunDirection");
        _sunColor = Loc("sunColor");
        _skyLight = Loc("skyLight");
        _groundLight = Loc("groundLight");
        _rimColor = Loc("rimColor");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        _cameraPosition = Loc("cameraPosition");
    }

    /// <summary>The game's variants of the shader, each for the surfaces it suits.</summary>
    public enum Variant
    {
        /// <summary>See-through surfaces, textured or not, with the cut-out of see-through texels.</summary>
        SeeThrough,
        /// <summary>Solid textured surfaces: no cut-out, so depth is tested before shading.</summary>
        SolidTextured,
        /// <summary>Solid untextured surfaces: no cut-out and no texture read.</summary>
        Solid,
        /// <summary>A model's solid untextured parts joined into one mesh (<see cref="SetParts"/>).</summary>
        Skinned,
    }

    /// <summary>Compiles one of the game's variants.</summary>
    public static LitShader For(Variant variant) => variant switch
    {
        Variant.SeeThrough => new LitShader(VertexSource, GameFragmentSource(cutOut: true, Texturing.BySurface, perPart: false), skinned: false),
        Variant.SolidTextured => new LitShader(VertexSource, GameFragmentSource(cutOut: false, Texturing.Always, perPart: false), skinned: false),
        Variant.Solid => new LitShader(VertexSource, GameFragmentSource(cutOut: false, Texturing.None, perPart: false), skinned: false),
        Variant.Skinned => new LitShader(SkinnedVertexSource, GameFragmentSource(cutOut: false, Texturing.None, perPart: true), skinned: true),
        _ => throw new ArgumentOutOfRangeException(nameof(variant), variant, null),
    };

    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetScene(Vector3 sunDirection, Vector3 sunColor, Vector3 skyLight, Vector3 groundLight, Vector4 rimColor, Vector3 fogColor, Vector2 fogRange, Vector3 cameraPosition)
    {
        Set3(_sunDirection, sunDirection);
        Set3(_sunColor, sunColor);
        Set3(_skyLight, skyLight);
        Set3(_groundLight, groundLight);
        Set4(_rimColor, rimColor);
        Set3(_fogColor, fogColor);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        Set3(_cameraPosition, cameraPosition);
    }

    public void SetSurface(Vector4 baseColor, Vector3 emission, Vector4 overlay, Vector4 surface, Vector4 uvRect)
    {
        Set4(_baseColor, baseColor);
        Set3(_emission, emission);
        Set4(_overlay, overlay);
        Set4(_surface, surface);
        Set4(_uvRect, uvRect);
    }

    /// <summary>
    /// The skinned variant's parts: three rows of each part's matrix (column-vector, as Raylib takes them, one after
    /// another), colours, glows with <see cref="LitAndRim"/> in their fourth value, and highlights.
    /// </summary>
    public void SetParts(ReadOnlySpan<Vector4> rows, ReadOnlySpan<Vector4> colors, ReadOnlySpan<Vector4> emissions, ReadOnlySpan<Vector4> overlays)
    {
        Rlgl.EnableShader(Shader.Id);
        SetArray(_partRows, rows);
        SetArray(_partColor, colors);
        SetArray(_partEmission, emissions);
        SetArray(_partOverlay, overlays);
    }

    static unsafe void SetArray(int loc, ReadOnlySpan<Vector4> values)
    {
        fixed (Vector4* v = values) Rlgl.SetUniform(loc, v, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    void Set3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    void Set4(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
