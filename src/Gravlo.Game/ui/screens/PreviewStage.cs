using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// Shows the <see cref="PlayerPreview"/> figure inside the interface: the figure stands far outside the arena, turns
/// slowly, and is photographed with the engine's icon renderer a few dozen times a second into one picture that an
/// image of the panel shows (and a second image, its dark silhouette, covers from the top).
/// </summary>
public sealed class PreviewStage : ScriptBehaviour
{
    /// <summary>Where the figure stands: beyond the view of every arena camera.</summary>
    public static readonly Vector3 StagePosition = new(4000f, 0f, 4000f);

    public Image? picture;
    public Image? silhouette;
    public int pixels = 320;
    public float framesPerSecond = 30f;
    public float turnSpeed = 40f;

    Texture2D? _texture;
    Sprite? _sprite;
    IconShot? _shot;
    float _wait;
    float _angle = 200f;
    bool _flat;

    /// <summary>The preview figure, made on first need and stood on the stage.</summary>
    public static PlayerPreview Figure()
    {
        var p = PlayerPreview.Instance ?? PlayerPreview.Create(null);
        p.Transform.Position = StagePosition;
        return p;
    }

    protected override void OnEnable()
    {
        _wait = 0f;
        _shot = null;
    }

    protected override void LateUpdate()
    {
        var figure = Figure();
        _angle += turnSpeed * Time.UnscaledDeltaTime;
        figure.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathEx.Deg2Rad);
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0f) return;
        _wait = 1f / MathF.Max(1f, framesPerSecond);
        var renderer = IconRenderer.For(Engine.Engine.Require());
        // Headless runs photograph a flat badge; once is enough.
        if (_flat && _sprite is not null) return;
        _flat = renderer is FlatIconRenderer;
        Snap(figure, renderer);
    }

    void Snap(PlayerPreview figure, IIconRenderer renderer)
    {
        // Framed once, standing, so the dance does not make the camera swim.
        _shot ??= new IconShot
        {
            Width = pixels,
            Height = pixels,
            Target = StagePosition + new Vector3(0, 0.78f, 0),
            CameraPosition = StagePosition + new Vector3(0, 1.05f, 3.3f),
            FieldOfView = 27f,
            Name = "preview",
        };
        var shot = renderer.Render(figure.GameObject, _shot);
        if (_texture is null || _texture.Width != shot.Width || _texture.Height != shot.Height)
        {
            _texture = new Texture2D(shot.Width, shot.Height, "preview stage");
            _sprite = new Sprite(_texture, "preview stage");
        }
        Array.Copy(shot.Pixels, _texture.Pixels, Math.Min(shot.Pixels.Length, _texture.Pixels.Length));
        _texture.Apply();
        if (picture is not null) picture.Sprite = _sprite;
        if (silhouette is not null) silhouette.Sprite = _sprite;
    }
}
