using System.Collections;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// A bar in one of two modes: the fill amount of <see cref="FG"/>, or (<see cref="Sliced"/>) its width against
/// <see cref="BG"/>'s. Going down without <c>reverse</c> it wraps round: fills up, empties, fills to the new value,
/// the 0.3 s shared in proportion to the distance. Every other change tweens straight there in 0.3 s.
/// </summary>
public sealed class UIProgressBar : ScriptBehaviour
{
    public const float ChangeTime = 0.3f;

    public Label? ProgressLb;
    public Image? FG;
    public Image? BG;
    public Image? Thumb;
    public float value;
    public bool Sliced { get; private set; }

    Coroutine? _wrap;

    public void SetValue(float oldValue, float newValue, bool reverse)
    {
        if (FG is not null) FG.FillAmount = oldValue;
        value = oldValue;
        SetValue(newValue, reverse);
    }

    public void SetValue(float newValue, bool reverse)
    {
        if (FG is null) return;
        if (Sliced)
        {
            var m = BG?.RectTransform.SizeDelta.X ?? 0f;
            if (!reverse && m * newValue < m * value)
            {
                StopBar();
                Run(SliceSequence(m * value, m * newValue, m));
                value = newValue;
                return;
            }
            Tween.KillByTarget(FG.RectTransform);
            Utils.ChangeImageWidth(FG, m * newValue, ChangeTime);
        }
        else if (!reverse && newValue < value)
        {
            StopBar();
            Run(FillSequence(value, newValue));
        }
        else
        {
            StopBar();
            Utils.ChangeImageFill(FG, value, newValue, ChangeTime);
        }
        value = newValue;
    }

    void StopBar()
    {
        if (_wrap is not null) StopCoroutine(_wrap);
        _wrap = null;
        if (FG is null) return;
        Tween.KillByTarget(FG);
        Tween.KillByTarget(FG.RectTransform);
    }

    void Run(IEnumerator routine)
    {
        // An inactive bar cannot run a sequence: it jumps to where the sequence would end.
        if (GameObject.ActiveInHierarchy) _wrap = StartCoroutine(routine);
        else while (routine.MoveNext()) { }
    }

    /// <summary>The two legs of a wrap from <paramref name="o"/> down to <paramref name="n"/>: up to full, then from empty.</summary>
    public static (float Up, float Fill) WrapTimes(float o, float n, float full = 1f)
    {
        var distance = (full - o) + n;
        // Nothing to travel (full to empty): no time on either leg, instead of 0/0.
        if (!(distance > 0f)) return (0f, 0f);
        return (ChangeTime * (full - o) / distance, ChangeTime * n / distance);
    }

    IEnumerator FillSequence(float o, float n)
    {
        var (t1, t2) = WrapTimes(o, n);
        if (t1 > 0)
        {
            Utils.ChangeImageFill(FG!, o, 1f, t1);
            yield return new WaitForSeconds(t1);
        }
        FG!.FillAmount = 0f;
        if (t2 > 0) Utils.ChangeImageFill(FG, 0f, n, t2);
        else FG.FillAmount = n;
        _wrap = null;
    }

    IEnumerator SliceSequence(float o, float n, float m)
    {
        var (t1, t2) = WrapTimes(o, n, m);
        var rt = FG!.RectTransform;
        if (t1 > 0)
        {
            Utils.ChangeImageWidth(FG, m, t1);
            yield return new WaitForSeconds(t1);
        }
        rt.SizeDelta = rt.SizeDelta with { X = 0 };
        if (t2 > 0) Utils.ChangeImageWidth(FG, n, t2);
        else rt.SizeDelta = rt.SizeDelta with { X = n };
        _wrap = null;
    }

    protected override void LateUpdate()
    {
        if (Sliced || Thumb is null || FG is null) return;
        var fill = FG.FillAmount;
        if (fill > 0.96f)
        {
            Thumb.Enabled = false;
            return;
        }
        Thumb.Enabled = true;
        var w = FG.RectTransform.Size.X;
        var rt = Thumb.RectTransform;
        rt.AnchoredPosition = rt.AnchoredPosition with { X = fill * w - 0.5f * w };
    }
}
