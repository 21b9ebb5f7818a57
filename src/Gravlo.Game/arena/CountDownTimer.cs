using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The huge outlined digits of a sticker cycle's count-down; each digit pops in with a tick.</summary>
public sealed class CountDownTimer : NBMonobehavior
{
    /// <summary>Shows the digit.</summary>
    public Label? text;

    RectTransform? _rect;

    /// <summary>The digit shown last (0 while hidden).</summary>
    public int Shown { get; private set; }

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    /// <summary>Shows <paramref name="timer"/>, popping in from nothing with a tick.</summary>
    public void SetTimer(int timer)
    {
        GameObject.SetActive(true);
        AudioAssistant.Shot(TYPE_SOUND.TICK);
        Shown = timer;
        if (text is not null)
        {
            text.Text = timer.ToString(CultureInfo.InvariantCulture);
            // The last second glows warmer, so the drop is felt coming.
            text.Color = timer <= 1 ? Color.FromHex("#FF5A6E") : timer == 2 ? Color.FromHex("#FFB23F") : Color.FromHex("#FFE45C");
        }
        if (_rect is null) return;
        Tween.KillByTarget(_rect);
        _rect.Scale = Vector2.Zero;
        _rect.TweenScale(Vector2.One, 0.3f).SetEase(Ease.InSine);
    }

    /// <summary>Takes the digits away (a result or the drop).</summary>
    public void Hide()
    {
        Shown = 0;
        if (_rect is not null) Tween.KillByTarget(_rect);
        GameObject.SetActive(false);
    }
}
