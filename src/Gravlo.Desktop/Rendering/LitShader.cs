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
    /// (in the second texture coordinate), each part placed by its own matrix and turning its normals by its own
    /// normal matrix (worked out once a part on the CPU, <see cref="NormalMatrix"/>), handing its own colour and finish
    /// on to the fragment stage.
    /// </summary>
    public static readonly string SkinnedVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 partMatrix[{{MaxParts}}];
        uniform mat4 partNormal[{{MaxParts}}];
        uniform vec4 partColor[{{MaxParts}}];
        uniform vec4 partEmission[{{MaxParts}}];
        uniform vec4 partOverlay[{{MaxParts}}];
        uniform vec4 partSurface[{{MaxParts}}];
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 baseColor;
        flat out vec3 emission;
        flat out vec4 overlay;
        flat out vec4 surface;
        void main()
        {
            int part = int(vertexTexCoord2.x + 0.5);
            vec4 world = partMatrix[part] * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(mat3(partNormal[part]) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            baseColor = partColor[part];
            emission = partEmission[part].xyz;
            overlay = partOverlay[part];
            // Lit and rim; untextured and one-sided.
            surface = vec4(partSurface[part].xy, 0.0, 0.0);
            gl_Position = mvp * world;
        }
        """;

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

    /// <summary>
    /// The normal matrix of a part's matrix (column-vector, as the shader takes it): its cofactors, which point the
    /// way its inverse transpose does, turned by the sign of its determinant so a mirrored part's normals stay outward.
    /// </summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        // The shader's columns m[0..2] are this matrix's first three columns.
        var a = new Vector3(m.M11, m.M21, m.M31);
        var b = new Vector3(m.M12, m.M22, m.M32);
        var c = new Vector3(m.M13, m.M23, m.M33);
        var bc = Vector3.Cross(b, c);
        var sign = MathF.Sign(Vector3.Dot(a, bc));
        var x = bc * sign;
        var y = Vector3.Cross(c, a) * sign;
        var z = Vector3.Cross(a, b) * sign;
        return new Matrix4x4(x.X, y.X, z.X, 0, x.Y, y.Y, z.Y, 0, x.Z, y.Z, z.Z, 0, 0, 0, 0, 1);
    }

    public Shader Shader { get; }

    /// <summary>Whether this is the skinned variant, which takes its parts through <see cref="SetParts"/>.</summary>
    public bool Skinned { get; }

    readonly int _baseColor, _emission, _overlay, _surface, _uvRect;
    readonly int _sunDirection, _sunColor, _skyLight, _groundLight, _rimColor, _fogColor, _fogRange, _cameraPosition;
    readonly int _partMatrix, _partNormal, _partColor, _partEmission, _partOverlay, _partSurface;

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
        _partMatrix = Loc("partMatrix");
        _partNormal = Loc("partNormal");
        _partColor = Loc("partColor");
        _partEmission = Loc("partEmission");
        _partOverlay = Loc("partOverlay");
        _partSurface = Loc("partSurface");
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
    /// The skinned variant's parts: matrices (column-vector, as Raylib takes them), their <see cref="NormalMatrix"/>es,
    /// colours and finishes.
    /// </summary>
    public unsafe void SetParts(ReadOnlySpan<Matrix4x4> matrices, ReadOnlySpan<Matrix4x4> normals, ReadOnlySpan<Vector4> colors, ReadOnlySpan<Vector4> emissions, ReadOnlySpan<Vector4> overlays, ReadOnlySpan<Vector4> surfaces)
    {
        Rlgl.EnableShader(Shader.Id);
        fixed (Matrix4x4* m = matrices) Rlgl.SetUniformMatrices(_partMatrix, m, matrices.Length);
        fixed (Matrix4x4* m = normals) Rlgl.SetUniformMatrices(_partNormal, m, normals.Length);
        SetArray(_partColor, colors);
        SetArray(_partEmission, emissions);
        SetArray(_partOverlay, overlays);
        SetArray(_partSurface, surfaces);
    }

    static unsafe void SetArray(int loc, ReadOnlySpan<Vector4> values)
    {
        fixed (Vector4* v = values) Rlgl.SetUniform(loc, v, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    void Set3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    void Set4(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
