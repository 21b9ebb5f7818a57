using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Events;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// Plays an authored list of move, scale and fade steps on one element, forward (start state to end state) or in
/// reverse, all steps at once each after its own delay, on game time; a run ends when its finish fires, which leaves
/// the element in the end (forward) or start (reverse) state. Moves are along the canvas axes (y grows downwards), in
/// canvas units from <see cref="originPos"/>.
/// </summary>
public sealed class UITweener : ScriptBehaviour
{
    public enum ANIM { NONE = 0, MOVE_LEFT = 1, MOVE_RIGHT = 2, MOVE_UP = 3, MOVE_DOWN = 4, SCALE = 5, FADE = 6 }

    /// <summary>One step of the list.</summary>
    public sealed class AnimUISetup
    {
        public ANIM Anim;
        public float Delay;
        public float Duration;
        public float ValueFrom;
        public float ValueTo;
    }

    public bool AutoPlay { get; private set; }
    public bool HideInFinish;
    public CanvasGroup? Root;
    public List<AnimUISetup?>? Anims = new();

    /// <summary>The element's rest position in its parent.</summary>
    public Vector2 originPos;

    public Relay OnForwardFinish { get; private set; } = new();
    public Relay OnReserveFinish { get; private set; } = new();

    protected override void Awake()
    {
        RegisterCall(nameof(ForwardFinish), ForwardFinish);
        RegisterCall(nameof(ReserveFinish), ReserveFinish);
    }

    protected override void OnEnable()
    {
        if (!AutoPlay) return;
        Reset();
        PlayAnim(true);
    }

    /// <summary>The longest delay plus duration among the steps; 0 without any.</summary>
    public float MaxDuration
    {
        get
        {
            var max = 0f;
            if (Anims is null) return 0f;
            foreach (var a in Anims)
                if (a is not null) max = MathF.Max(max, a.Delay + a.Duration);
            return max;
        }
    }

    public void AnimIn()
    {
        Reset();
        PlayAnim(true);
    }

    public void AnimOut()
    {
        Complete();
        PlayAnim(false);
    }

    /// <summary>Puts the element in the start state of every step.</summary>
    public void Reset() => ApplyAll(start: true);

    /// <summary>Puts the element in the end state of every step.</summary>
    public void Complete() => ApplyAll(start: false);

    void ApplyAll(bool start)
    {
        if (Root is not null) Tween.KillByTarget(Root);
        if (Anims is null || Anims.Count == 0) return;
        foreach (var a in Anims)
            if (a is not null) Apply(a.Anim, start ? a.ValueFrom : a.ValueTo);
    }

    static Vector2 Direction(ANIM anim) => anim switch
    {
        ANIM.MOVE_LEFT => new Vector2(-1, 0),
        ANIM.MOVE_RIGHT => new Vector2(1, 0),
        ANIM.MOVE_UP => new Vector2(0, -1),
        ANIM.MOVE_DOWN => new Vector2(0, 1),
        _ => Vector2.Zero,
    };

    void Apply(ANIM anim, float value)
    {
        if (Root is null) return;
        switch (anim)
        {
            case ANIM.MOVE_LEFT or ANIM.MOVE_RIGHT or ANIM.MOVE_UP or ANIM.MOVE_DOWN:
                Root.RectTransform.AnchoredPosition = originPos + Direction(anim) * value;
                break;
            case ANIM.SCALE:
                Root.RectTransform.Scale = new Vector2(value);
                break;
            case ANIM.FADE:
                Root.Alpha = value;
                break;
        }
    }

    /// <summary>Starts every step in the given direction and schedules the run's finish.</summary>
    public void PlayAnim(bool forward)
    {
        if (Root is not null) Tween.KillByTarget(Root);
        if (Anims is null || Anims.Count == 0)
        {
            if (forward) ForwardFinish();
            else ReserveFinish();
            return;
        }
        foreach (var a in Anims)
            if (a is not null) StartStep(a, forward);
        CancelInvoke();
        Invoke(forward ? nameof(ForwardFinish) : nameof(ReserveFinish), MaxDuration);
    }

    void StartStep(AnimUISetup a, bool forward)
    {
        if (Root is null || a.Anim == ANIM.NONE) return;
        var from = forward ? a.ValueFrom : a.ValueTo;
        var to = forward ? a.ValueTo : a.ValueFrom;
        var rt = Root.RectTransform;
        Tween tween;
        switch (a.Anim)
        {
            case ANIM.SCALE:
                tween = rt.TweenScale(new Vector2(to), a.Duration).From(new Vector2(from), applyNow: false);
                break;
            case ANIM.FADE:
                tween = Root.TweenAlpha(to, a.Duration).From(from, applyNow: false);
                break;
            default:
                var dir = Direction(a.Anim);
                tween = rt.TweenAnchoredPosition(originPos + dir * to, a.Duration).From(originPos + dir * from, applyNow: false);
                break;
        }
        tween.SetDelay(a.Delay).OnComplete(StepDone);
    }

    void StepDone()
    {
        if (HideInFinish && !IsDestroyed) GameObject.SetActive(false);
    }

    public void ForwardFinish()
    {
        OnForwardFinish.Dispatch();
        Complete();
    }

    public void ReserveFinish()
    {
        OnReserveFinish.Dispatch();
        Reset();
    }

    protected override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        base.OnCloned(map);
        OnForwardFinish = new Relay();
        OnReserveFinish = new Relay();
    }
}
