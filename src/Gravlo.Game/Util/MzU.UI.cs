using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

// Interface helpers: stepping a label through texts, pinning an element over a world point.
public static partial class MzU
{
    /// <summary>Steps <paramref name="ui_target"/> through <paramref name="targets"/> over <paramref name="time"/> seconds.</summary>
    public static Tweener<int> TweenUI(Label ui_target, string[] targets, float time)
    {
        var step = 0;
        if (targets.Length > 0) ui_target.Text = targets[0];
        return Tween.To(() => step, v =>
        {
            step = v;
            if (v >= 0 && v < targets.Length) ui_target.Text = targets[v];
        }, Math.Max(0, targets.Length - 1), time).SetEase(Ease.Linear).SetTarget(ui_target);
    }

    /// <summary>Pins both anchors of <paramref name="rect"/> to where <paramref name="pos"/> shows through the main camera.</summary>
    public static void UIFollowPosition(RectTransform rect, Vector3 pos)
    {
        if (Camera.Main is not { } cam) return;
        var size = cam.ViewportSize;
        if (size.X <= 0 || size.Y <= 0) return;
        var p = cam.WorldToScreenPoint(pos);
        var anchor = new Vector2(p.X / size.X, p.Y / size.Y);
        if (!float.IsFinite(anchor.X) || !float.IsFinite(anchor.Y)) return;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
    }

    /// <summary>The same for an object's position, with its z set to 0.</summary>
    public static void UIFollowObject(RectTransform rect, GameObject target)
    {
        var p = target.Transform.Position;
        UIFollowPosition(rect, p with { Z = 0 });
    }
}
