using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// Shows the <see cref="PlayerPreview"/> figure inside the interface: the figure stands far outside the arena, turns
/// slowly, and is drawn by the engine's icon renderer a few dozen times a second into one picture that an image of
/// the panel shows (and a second image, its dark silhouette, covers from the top). With a window the picture is a
/// render target kept on the graphics card while the stage is shown, drawn into directly and freed when the stage is
/// hidden or goes; headless runs photograph a flat badge once.
/// </summary>
public sealed class PreviewStage : ScriptBehaviour
{
    /// <summary>Where the figure stands: beyond the view of every arena camera.</summary>
    public static readonly Vector3 StagePosition = new(4000f, 0f, 4000f);

    public Image? picture;
    public Image? silhouette;
    public int pixels = 320;
    public float framesPerSecond { get; private set; } = 30f;
    public float turnSpeed { get; private set; } = 40f;

    Texture2D? _texture;
    Sprite? _sprite;
    Texture2D? _live;
    Sprite? _liveSprite;
    IconShot? _shot;
    float _wait;
    float _angle = 200f;
    bool _flat;

    /// <summary>The preview figure, made on first need and stood on the stage.</summary>
    public static PlayerPreview Figure()
    {
        var p = PlayerPreview.Instance ?? PlayerPreview.Create(null);
        p.Transform.Position = StagePosition;
        if (!p.GameObject.ActiveSelf) p.GameObject.SetActive(true);
        return p;
    }

    // Nobody looks at the figure while the stage is hidden: it rests, and its picture leaves the graphics card.
    protected override void OnDisable()
    {
        if (PlayerPreview.Instance is { } p) p.GameObject.SetActive(false);
        ReleaseLive();
    }

    protected override void OnDestroy() => ReleaseLive();

    /// <summary>True while the stage holds a picture on the graphics card.</summary>
    public bool HoldsLivePicture { get; private set; }

    void ReleaseLive()
    {
        if (_live is null || !HoldsLivePicture) return;
        HoldsLivePicture = false;
        if (Engine.Engine.Current is { } engine) IconRenderer.For(engine).Release(_live);
        // Nothing to show until it is drawn again.
        if (picture is not null && picture.Sprite == _liveSprite) picture.Sprite = null;
        if (silhouette is not null && silhouette.Sprite == _liveSprite) silhouette.Sprite = null;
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
            Target = StagePosition + new Vector3(0, 0.7f, 0),
            CameraPosition = StagePosition + new Vector3(0, 1.0f, 3.55f),
            FieldOfView = 27f,
            Name = "preview",
        };
        if (!_flat)
        {
            // Twice the shown size: the shrink on screen smooths the edges.
            _live ??= Texture2D.CreateRenderTarget(pixels * 2, pixels * 2, "preview stage");
            if (renderer.RenderInto(figure.GameObject, _shot, _live))
            {
                HoldsLivePicture = true;
                _liveSprite ??= new Sprite(_live, "preview stage");
                if (picture is not null) picture.Sprite = _liveSprite;
                if (silhouette is not null) silhouette.Sprite = _liveSprite;
                return;
            }
        }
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
