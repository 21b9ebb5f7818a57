using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>
/// The phone-style joystick: pressing anywhere the interface does not take puts a ring there, and dragging the knob
/// inside it steers. It writes the "Horizontal" and "Vertical" axes (length at most 1) and gives them back on release.
/// </summary>
public sealed class FloatingJoystick : ScriptBehaviour
{
    /// <summary>How far the knob travels from the ring's centre, in canvas units.</summary>
    public float Range { get; private set; } = 150f;

    Image? _ring;
    Image? _knob;
    Canvas? _canvas;
    bool _active;
    Vector2 _start;
    Vector2 _knobScreen;

    /// <summary>The stick's output now.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>True while a press drives the stick.</summary>
    public bool IsActive => _active;

    /// <summary>Where the press began, in window pixels.</summary>
    public Vector2 Origin => _start;

    public static FloatingJoystick Create()
    {
        var canvas = UiFactory.CreateCanvas("Joystick", CanvasLayers.Interface);
        var stick = canvas.GameObject.AddComponent<FloatingJoystick>();
        stick._canvas = canvas;
        stick._ring = Piece("Ring", canvas.Transform, SpriteFactory.Circle(256, new Color(1f, 1f, 1f, 0.18f), new Color(1f, 1f, 1f, 0.75f), 10), 300f, () => new Vector3(stick._start, 1f));
        stick._knob = Piece("Knob", canvas.Transform, SpriteFactory.Circle(128, new Color(1f, 1f, 1f, 0.9f), new Color(0.2f, 0.45f, 1f, 0.9f), 8), 130f, () => new Vector3(stick._knobScreen, 1f));
        return stick;
    }

    static Image Piece(string name, Transform parent, Sprite sprite, float size, Func<Vector3> screen)
    {
        var image = UiFactory.CreateImage(name, parent, sprite, Color.White, new Vector2(size));
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size));
        var follow = image.GameObject.AddComponent<FollowWorldPoint>();
        follow.Target = static () => Vector3.Zero;
        follow.WorldToScreen = _ => screen();
        image.Enabled = false;
        return image;
    }

    static bool LevelRunning => Arena.Controller is { isGameStart: true, isLevelPass: false };

    protected override void Update()
    {
        var input = Gravlo.Engine.Engine.Require().Input;
        if (Input.GetMouseButtonDown(0) && !UiInput.PressTakenThisFrame && LevelRunning) Begin(Input.MousePosition);
        if (!_active) return;
        if (!Input.GetMouseButton(0) || !LevelRunning)
        {
            End(input);
            return;
        }
        var scale = _canvas?.ScaleFactor ?? 1f;
        var range = Range * scale;
        var delta = Input.MousePosition - _start;
        var clamped = delta.Length() > range ? Vector2.Normalize(delta) * range : delta;
        _knobScreen = _start + clamped;
        // Screen y runs down; "Vertical" runs away from the camera.
        Value = PlayerControls.Clamp(new Vector2(clamped.X / range, -clamped.Y / range));
        input.SetVirtualAxis("Horizontal", Value.X);
        input.SetVirtualAxis("Vertical", Value.Y);
    }

    void Begin(Vector2 at)
    {
        _active = true;
        _start = _knobScreen = at;
        Value = Vector2.Zero;
        if (_ring is not null) _ring.Enabled = true;
        if (_knob is not null) _knob.Enabled = true;
    }

    void End(InputState input)
    {
        _active = false;
        Value = Vector2.Zero;
        input.SetVirtualAxis("Horizontal", 0f);
        input.SetVirtualAxis("Vertical", 0f);
        if (_ring is not null) _ring.Enabled = false;
        if (_knob is not null) _knob.Enabled = false;
    }

    protected override void OnDisable()
    {
        if (_active && Gravlo.Engine.Engine.Current is { } e) End(e.Input);
    }
}
