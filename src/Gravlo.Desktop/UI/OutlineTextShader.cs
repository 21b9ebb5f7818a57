using System.Numerics;
using Raylib_cs;

namespace Gravlo.Desktop.UI;

/// <summary>
/// Outlined text in one pass per layer: a label's shadow, outline and fill are each one run of glyph quads (three
/// quads a glyph instead of seventeen offset copies), the outline and shadow quads reading the atlas at the eight
/// outline offsets. Layers stay whole runs, so every glyph's fill still lies over every glyph's outline. The offsets
/// must stay inside the atlas's padding around each glyph (see <see cref="Fits"/>); text that needs more is drawn
/// the old way.
/// </summary>
internal sealed class OutlineTextShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Which layer a quad draws rides in its texture coordinates, moved along by two per layer (see LayerShift): 0 the
    // fill, 2 the outline, 4 the shadow; so a layer is an ordinary textured quad and batches with the rest. A layer's eight copies of one colour blend to 1 - the product of (1 - each copy's alpha),
    // which is what the separate copies left in the frame; one blend of that gives the same picture.
    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 outlineStep;   // the outline's radius in texture coordinates
        uniform vec2 shadowStep;    // the shadow's offset in texture coordinates
        uniform vec2 modes;         // x: the shadow takes the outline's shape, y: diagonals in the outline
        out vec4 finalColor;

        float ring(vec2 at, vec2 r, float diagonals, float alpha)
        {
            // The same eight directions as the copies were drawn at (a copy moved by d reads the atlas at -d).
            float keep = 1.0;
            keep *= 1.0 - alpha * texture(texture0, at - vec2(r.x, 0.0)).a;
            keep *= 1.0 - alpha * texture(texture0, at + vec2(r.x, 0.0)).a;
            keep *= 1.0 - alpha * texture(texture0, at - vec2(0.0, r.y)).a;
            keep *= 1.0 - alpha * texture(texture0, at + vec2(0.0, r.y)).a;
            vec2 d = r * 0.7071;
            float k = alpha * diagonals;
            keep *= 1.0 - k * texture(texture0, at - vec2(d.x, d.y)).a;
            keep *= 1.0 - k * texture(texture0, at - vec2(-d.x, d.y)).a;
            keep *= 1.0 - k * texture(texture0, at - vec2(d.x, -d.y)).a;
            keep *= 1.0 - k * texture(texture0, at + vec2(d.x, d.y)).a;
            return 1.0 - keep;
        }

        void main()
        {
            float layer = floor(fragTexCoord.x * 0.5 + 0.25);
            vec2 uv = vec2(fragTexCoord.x - 2.0 * layer, fragTexCoord.y);
            float a;
            if (layer > 1.5)
            {
                vec2 at = uv - shadowStep;
                a = modes.x > 0.5 ? ring(at, outlineStep, 1.0, fragColor.a) : fragColor.a * texture(texture0, at).a;
            }
            else if (layer > 0.5) a = ring(uv, outlineStep, modes.y, fragColor.a);
            else a = fragColor.a * texture(texture0, uv).a;
            finalColor = vec4(fragColor.rgb, a);
        }
        """;

    readonly Shader _shader;
    readonly int _outlineStep, _shadowStep, _modes;
    Params _current;
    bool _hasCurrent;

    OutlineTextShader(Shader shader)
    {
        _shader = shader;
        _outlineStep = Raylib.GetShaderLocation(shader, "outlineStep");
        _shadowStep = Raylib.GetShaderLocation(shader, "shadowStep");
        _modes = Raylib.GetShaderLocation(shader, "modes");
    }

    /// <summary>Compiles the shader; null (and the old drawing) when the card will not take it.</summary>
    public static OutlineTextShader? TryLoad()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Engine.Log.Warning("the one-pass text outline shader did not compile; outlined text is drawn in copies");
            return null;
        }
        return new OutlineTextShader(shader);
    }

    public Shader Shader => _shader;

    /// <summary>Added to a quad's texture x (in texture widths) to say which layer it draws.</summary>
    public const int FillShift = 0, OutlineShift = 2, ShadowShift = 4;

    /// <summary>
    /// Whether an outline of <paramref name="outlineTexels"/> and a shadow moved by <paramref name="shadowTexels"/>
    /// (both in atlas pixels) stay inside a glyph's padding of <paramref name="padding"/> pixels: the quad is the
    /// glyph with its padding, so anything further would be cut off, and reading further would reach the
    /// neighbouring glyph. Two pixels are kept for filtering and the half-size mipmap.
    /// </summary>
    public static bool Fits(float outlineTexels, Vector2 shadowTexels, int padding)
    {
        var reach = MathF.Max(0, outlineTexels) + MathF.Max(MathF.Abs(shadowTexels.X), MathF.Abs(shadowTexels.Y));
        return float.IsFinite(reach) && reach + 2f <= padding;
    }

    /// <summary>What one label's pass sets beyond its vertices.</summary>
    public readonly record struct Params(Vector2 OutlineStep, Vector2 ShadowStep, Vector2 Modes);

    /// <summary>
    /// Sets a label's look, first drawing what is queued with the previous one (uniforms do not batch); false when
    /// the look is the one already set.
    /// </summary>
    public bool Apply(in Params p)
    {
        if (_hasCurrent && _current == p) return false;
        Rlgl.DrawRenderBatchActive();
        _current = p;
        _hasCurrent = true;
        Raylib.SetShaderValue(_shader, _outlineStep, p.OutlineStep, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _shadowStep, p.ShadowStep, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _modes, p.Modes, ShaderUniformDataType.Vec2);
        return true;
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.UnloadShader(_shader);
    }
}
