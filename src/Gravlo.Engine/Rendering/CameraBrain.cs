namespace Gravlo.Engine.Rendering;

/// <summary>
/// Sits on the main camera and moves it to the live <see cref="VirtualCamera"/> after every late update. When the live
/// camera changes it blends there over <see cref="BlendTime"/> seconds of real time, easing in and out; a change in the
/// middle of a blend starts a new blend from wherever the camera is.
/// </summary>
public sealed class CameraBrain : Behaviour, IDrawListMember
{
    VirtualCamera? _active;
    VirtualCamera? _from;
    CameraPose _fromSnapshot;
    float _blendElapsed;
    bool _blending;
    bool _cutNext;
    bool _hasPose;
    CameraPose _current;

    int IDrawListMember.Slot { get; set; } = -1;

    /// <summary>Seconds a change of live camera takes.</summary>
    public float BlendTime { get; set; } = 0.6f;

    /// <summary>The live virtual camera, or null when none is active (the camera then stays where it is).</summary>
    public VirtualCamera? ActiveVirtualCamera => _active;

    public bool IsBlending => _blending;

    /// <summary>0 at the start of a blend, 1 when it is done (1 when not blending).</summary>
    public float BlendProgress => _blending ? MathEx.Clamp01(_blendElapsed / MathF.Max(BlendTime, 1e-4f)) : 1f;

    /// <summary>Added to the camera's final position (screen nudges).</summary>
    public System.Numerics.Vector3 ExtraOffset { get; set; }

    /// <summary>The next change of live camera jumps instead of blending.</summary>
    public void CutToNext() => _cutNext = true;

    /// <summary>Raised when the live camera changes: (from, to).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? LiveChanged;

    internal void Advance(float dt, DrawList<VirtualCamera> cameras)
    {
        VirtualCamera? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationOrder > best.ActivationOrder)) best = c;
        }
        if (best != _active)
        {
            var previous = _active;
            if (_hasPose && best is not null && !_cutNext && BlendTime > 0f)
            {
                // Blend from the old camera while it still tracks; from a frozen pose when interrupting a blend.
                _from = _blending ? null : previous;
                _fromSnapshot = _current;
                _blendElapsed = 0f;
                _blending = true;
            }
            else _blending = false;
            _cutNext = false;
            _active = best;
            LiveChanged?.Invoke(previous, best);
        }
        if (_active is null) return;

        var target = _active.Pose;
        if (_blending)
        {
            _blendElapsed += dt;
            var t = BlendProgress;
            var eased = t * t * (3f - 2f * t);
            var from = _from is { IsDestroyed: false } f && cameras.Contains(f) ? f.Pose : _fromSnapshot;
            _current = CameraPose.Lerp(from, target, eased);
            if (t >= 1f)
            {
                _blending = false;
                _from = null;
                _current = target;
            }
        }
        else _current = target;
        _hasPose = true;

        // Haptic nudges shake the view in its own plane, so a bump reads the same whichever way the camera faces.
        var nudge = Engine.Current?.GetSystem<Gravlo.Engine.Haptics.HapticsSystem>()?.CameraOffset ?? System.Numerics.Vector3.Zero;
        Transform.SetPositionAndRotation(_current.Position + ExtraOffset + System.Numerics.Vector3.Transform(nudge, _current.Rotation), _current.Rotation);
        if (GetComponent<Camera>() is { } cam) cam.FieldOfView = _current.FieldOfView;
    }

    internal override void OnHierarchyActiveChanged()
    {
        var on = IsActiveAndEnabled;
        if (!on) _hasPose = false;
        RenderWorld.Sync(this, on);
    }

    internal override void OnRemovedInternal() => RenderWorld.Sync(this, false);
}
