using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// Interface particles for rewards: bright confetti and stars that burst from a point, spin, fall a little and fade.
/// Each piece is its own small image, destroyed when its flight ends.
/// </summary>
public static class UiBurst
{
    static readonly Color[] Colors =
    [
        UiPalette.Gold, UiPalette.Green, UiPalette.Blue, UiPalette.Orange, UiPalette.Red, UiPalette.Purple, Color.FromHex("#FF7AD9"),
    ];

    /// <summary>
    /// Bursts <paramref name="count"/> pieces from <paramref name="at"/> (in <paramref name="parent"/>'s units, relative to
    /// its pivot), flung up to <paramref name="reach"/> units away.
    /// </summary>
    public static void Play(Transform parent, Vector2 at, int count = 24, float reach = 420f, float size = 36f, bool realTime = true)
    {
        for (var i = 0; i < count; i++)
        {
            var star = i % 3 == 0;
            var color = Colors[i % Colors.Length];
            var s = size * EngineRandom.Range(0.7f, 1.3f);
            var img = star
                ? Icons.Create("Spark", parent, Icons.Star, s * 1.4f)
                : UiFactory.CreateImage("Confetti", parent, SpriteFactory.RoundedPanel(new PanelStyle { Fill = Color.White, Radius = 6, BorderWidth = 0, Lip = 0, ShadowOffset = 0 }), color, new Vector2(s, s * 0.55f));
            img.RaycastTarget = false;
            var rt = img.RectTransform;
            rt.Place(new Vector2(0.5f), at, rt.SizeDelta);
            rt.Scale = Vector2.Zero;
            rt.Rotation = EngineRandom.Range(0f, 360f);
            var angle = EngineRandom.Range(0f, MathF.Tau);
            var dist = reach * EngineRandom.Range(0.45f, 1f);
            var out1 = at + new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.8f - 0.35f) * dist;
            var fall = out1 + new Vector2(0, reach * 0.35f);
            var life = EngineRandom.Range(0.8f, 1.2f);
            var seq = Tween.Sequence().SetTarget(rt)
                .Append(rt.TweenScale(Vector2.One, 0.15f).SetEase(Ease.OutBack))
                .Join(rt.TweenAnchoredPosition(out1, 0.45f).SetEase(Ease.OutCubic))
                .Join(rt.TweenRotation(rt.Rotation + EngineRandom.Range(-540f, 540f), life).SetEase(Ease.OutQuad))
                .Insert(0.45f, rt.TweenAnchoredPosition(fall, life - 0.45f).SetEase(Ease.InQuad))
                .Insert(life * 0.55f, img.TweenAlpha(0f, life * 0.45f))
                .OnComplete(() => EngineObject.Destroy(img.GameObject));
            if (realTime) seq.SetRealTime();
        }
    }
}
