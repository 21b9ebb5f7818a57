using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The base of every screen and popup: appear (in-animation, listeners, opening sound), an optional timed close, and
/// close (disappear hook, out-animation, hide, report to the panel manager).
///
/// The game's screens and popups derive from <see cref="Panel{T}"/>, which holds their showing (a static <c>Show</c>,
/// the static <c>Instance</c> while shown); their buttons are bound with <see cref="Bind"/>.
/// Move transitions act on <see cref="Root"/>'s anchored position in canvas units (y grows downwards); the screen's
/// width and height are taken from the panel's layer, so a panel that slides in starts just outside the window.
/// </summary>
public class UIPanel : NBMonobehavior
{
    public enum ANIM_IN { NONE = 0, FROM_TOP = 1, FROM_LEFT = 2, FROM_RIGHT = 3, FROM_BOT = 4, FADE_ALPHA = 5, FROM_SCALE = 6 }

    public enum ANIM_OUT { NONE = 0, TO_TOP = 1, TO_LEFT = 2, TO_RIGHT = 3, TO_BOT = 4, FADE_ALPHA = 5, TO_SCALE = 6 }

    public GUIManager? Gui;

    /// <summary>Transitions run on real time, so they play while the game's time scale is 0.</summary>
    public bool unscaleTime;

    public ANIM_IN animIn;
    public float animInTime = 0.5f;
    public float delayAnimIn;
    public readonly List<Action> animInCompletedEvent = new();

    public ANIM_OUT animOut;
    public float animOutTime = 0.5f;
    public readonly List<Action> animOutCompletedEvent = new();

    /// <summary>The panel's own rectangle: what the move transitions move.</summary>
    public RectTransform Root = null!;

    /// <summary>The panel's transparency group; when present, transitions also fade it.</summary>
    public CanvasGroup? RootGraphic;

    /// <summary>The inner box that the scale transitions scale.</summary>
    public RectTransform? Popup;

    public TYPE_SOUND typeOpenSound = TYPE_SOUND.OPEN_POPUP;

    /// <summary>
    /// While set, the appear sequences do nothing; <see cref="OnDisappear"/> clears it. <see cref="Panel{T}"/> sets it
    /// on a panel that stays as it is while shown.
    /// </summary>
    public bool isInited;

    bool _closing;
    Image? _shield;

    /// <summary>True from <see cref="Close(bool)"/> until the next appear: the panel then takes no input.</summary>
    public bool IsClosing => _closing;

    /// <summary>Shown, active and not closing: its buttons answer.</summary>
    public bool AcceptsInput => !_closing && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        Gui = GUIManager.Instance;
        RegisterCall(nameof(Close), Close);
        if (Root is null) Root = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        // The keys and the gamepad move between the panel's controls while it is shown and not closing.
        Keys = GameObject.GetComponent<FocusScope>() ?? GameObject.AddComponent<FocusScope>();
        Keys.Accepts = () => AcceptsInput;
        Keys.GameKeys = GameKeys;
    }

    /// <summary>The panel's controls as the keyboard and the gamepad reach them.</summary>
    public FocusScope? Keys { get; private set; }

    /// <summary>The arrows, Enter and Space steer the game on this panel (a level's play screen) until Tab or the D-pad brings the focus ring up.</summary>
    protected virtual bool GameKeys => false;

    public virtual UI_PANEL GetID() => UI_PANEL.NONE;

    /// <summary>Binds a button to an action that runs only while the panel accepts input.</summary>
    public void Bind(Button button, Action action) => button.OnClick.AddListener(() =>
    {
        if (AcceptsInput) action();
    });

    // ---- appear ------------------------------------------------------------------------------------------------

    public virtual void OnAppear(float dismissTimer)
    {
        if (RootGraphic is not null)
        {
            RootGraphic.Alpha = 1f;
            Tween.KillByTarget(RootGraphic);
        }
        Root.Scale = Vector2.One;
        Tween.KillByTarget(Root);
        // A popup shown again while it shrinks: its box's shrink would otherwise run on and hide it.
        if (Popup is not null)
        {
            Tween.KillByTarget(Popup);
            Popup.Scale = Vector2.One;
        }
        _closing = false;
        if (_shield is not null) _shield.GameObject.SetActive(false);
        if (isInited) return;
        AnimIn();
        if (dismissTimer > 0) ScheduleClose(dismissTimer);
        RegisterEvent();
        AudioAssistant.Shot(typeOpenSound);
    }

    public virtual void OnAnimInComplete()
    {
        foreach (var e in animInCompletedEvent.ToArray()) e();
    }

    public virtual void OnDisappear()
    {
        UnregisterEvent();
        isInited = false;
    }

    /// <summary>The window's size in the panel's canvas units.</summary>
    Vector2 ScreenSpan()
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas is not null)
        {
            var ui = UiSystem.For(Engine.Engine.Require());
            var s = ui.ScreenSize / canvas.ComputeScaleFactor(ui.ScreenSize);
            if (s.X > 0 && s.Y > 0) return s;
        }
        return new Vector2(1080, 1920);
    }

    protected void AnimIn()
    {
        var t = animInTime;
        var d = delayAnimIn;
        var span = ScreenSpan();
        switch (animIn)
        {
            case ANIM_IN.NONE:
                return;
            case ANIM_IN.FROM_TOP:
                MoveIn(new Vector2(0, -span.Y), vertical: true, t, d);
                return;
            case ANIM_IN.FROM_BOT:
                MoveIn(new Vector2(0, span.Y), vertical: true, t, d);
                return;
            case ANIM_IN.FROM_LEFT:
                MoveIn(new Vector2(-span.X, 0), vertical: false, t, d);
                return;
            case ANIM_IN.FROM_RIGHT:
                MoveIn(new Vector2(span.X, 0), vertical: false, t, d);
                return;
            case ANIM_IN.FADE_ALPHA:
                if (RootGraphic is null) return;
                RootGraphic.Alpha = 0f;
                Timed(RootGraphic.TweenAlpha(1f, t).SetDelay(d)).OnComplete(OnAnimInComplete);
                return;
            case ANIM_IN.FROM_SCALE:
            {
                FadeIn(t, d);
                var box = Popup ?? Root;
                box.Scale = Vector2.Zero;
                t = Motion.Slow(t);
                var seq = Tween.Sequence().SetTarget(box).SetDelay(d)
                    .Append(box.TweenScale(Motion.Pop(new Vector2(0.9f, 1.1f)), 0.4f * t))
                    .Append(box.TweenScale(Motion.Pop(new Vector2(1.1f, 0.9f)), 0.2f * t))
                    .Append(box.TweenScale(Motion.Pop(new Vector2(0.95f, 1.05f)), 0.2f * t))
                    .Append(box.TweenScale(Vector2.One, 0.2f * t));
                Timed(seq).OnComplete(OnAnimInComplete);
                return;
            }
        }
    }

    void MoveIn(Vector2 from, bool vertical, float t, float d)
    {
        Root.AnchoredPosition = from;
        FadeIn(t, d);
        Timed(MoveAxis(vertical, 0f, t).SetDelay(d)).OnComplete(OnAnimInComplete);
    }

    void FadeIn(float t, float d)
    {
        if (RootGraphic is null) return;
        RootGraphic.Alpha = 0f;
        Timed(RootGraphic.TweenAlpha(1f, 0.75f * t).SetDelay(d));
    }

    Tweener<float> MoveAxis(bool vertical, float to, float duration) => vertical
        ? Tween.To(Root, static r => r.AnchoredPosition.Y, static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { Y = v }, to, duration)
        : Tween.To(Root, static r => r.AnchoredPosition.X, static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { X = v }, to, duration);

    T Timed<T>(T tween) where T : Tween => unscaleTime ? tween.SetRealTime() : tween;

    // ---- close -------------------------------------------------------------------------------------------------

    public void GoBack() => Gui?.GoBackLastScreen();

    public virtual void Close() => Close(true);

    public void Close(bool dismiss)
    {
        if (!_closing) Log.Debug($"panel closed: {GetID()}");
        _closing = true;
        RaiseShield();
        OnDisappear();
        CloseImmediately();
        if (dismiss) Gui?.Dismiss(this);
        Gui?.CheckPopupQueue();
    }

    /// <summary>Starts the out-animation, or hides at once when there is none.</summary>
    public void CloseImmediately()
    {
        if (animOut != ANIM_OUT.NONE)
        {
            AnimOut();
            return;
        }
        CancelInvoke();
        Hide();
    }

    protected virtual void ScheduleClose(float timer)
    {
        CancelInvoke(nameof(Close));
        Invoke(nameof(Close), timer);
    }

    public virtual void OnAnimOutComplete()
    {
        foreach (var e in animOutCompletedEvent.ToArray()) e();
        CancelInvoke();
        Hide();
    }

    protected virtual void Hide() => GameObject.SetActive(false);

    protected virtual void RegisterEvent() { }

    protected virtual void UnregisterEvent() { }

    void AnimOut()
    {
        var u = animOutTime;
        var span = ScreenSpan();
        switch (animOut)
        {
            case ANIM_OUT.TO_TOP:
                MoveOut(vertical: true, -0.25f * span.Y, u);
                return;
            case ANIM_OUT.TO_BOT:
                MoveOut(vertical: true, 0.25f * span.Y, u);
                return;
            case ANIM_OUT.TO_LEFT:
                MoveOut(vertical: false, -0.25f * span.X, u);
                return;
            case ANIM_OUT.TO_RIGHT:
                MoveOut(vertical: false, 0.25f * span.X, u);
                return;
            case ANIM_OUT.FADE_ALPHA:
                // Without its transparency group the fade has nothing to act on; hide at once rather than stay up.
                if (RootGraphic is null)
                {
                    OnAnimOutComplete();
                    return;
                }
                RootGraphic.Alpha = 1f;
                Timed(RootGraphic.TweenAlpha(0f, u)).OnComplete(OnAnimOutComplete);
                return;
            case ANIM_OUT.TO_SCALE:
            {
                FadeOut(u);
                var box = Popup ?? Root;
                box.Scale = Vector2.One;
                var seq = Tween.Sequence().SetTarget(box)
                    .Append(box.TweenScale(new Vector2(1.1f), 0.33f * u))
                    .Append(box.TweenScale(Vector2.Zero, 0.67f * u));
                Timed(seq).OnComplete(OnAnimOutComplete);
                return;
            }
        }
    }

    void MoveOut(bool vertical, float to, float u)
    {
        FadeOut(u);
        Timed(MoveAxis(vertical, to, u)).OnComplete(OnAnimOutComplete);
    }

    void FadeOut(float u)
    {
        if (RootGraphic is null) return;
        RootGraphic.Alpha = 1f;
        Timed(RootGraphic.TweenAlpha(0f, 0.75f * u));
    }

    /// <summary>A clear cover over the whole panel while it closes, so presses neither reach it nor fall through it.</summary>
    void RaiseShield()
    {
        if (IsDestroyed || Root is null) return;
        if (_shield is null || _shield.IsDestroyed)
        {
            _shield = UiFactory.CreateImage("Input Shield", Root.Transform, null, Color.Clear);
            _shield.RectTransform.Stretch();
        }
        _shield.GameObject.SetActive(true);
        _shield.Transform.SetAsLastSibling();
    }
}
