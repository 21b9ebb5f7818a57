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

    /// <summary>The painted digit drawn instead of the text where one exists (see <see cref="CountDownDigits"/>).</summary>
    public Image? picture;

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
        var painted = CountDownDigits.Get(timer);
        if (picture is not null)
        {
            picture.Sprite = painted;
            picture.Enabled = painted is not null;
        }
        if (text is not null)
        {
            text.Text = timer.ToString(CultureInfo.InvariantCulture);
            // The last second glows warmer, so the drop is felt coming; the text only shows where no picture is.
            var warm = timer <= 1 ? Color.FromHex("#FF5A6E") : timer == 2 ? Color.FromHex("#FFB23F") : Color.FromHex("#FFE45C");
            text.Color = painted is null ? warm : Color.Clear;
            text.OutlineWidth = painted is null ? 30f : 0f;
            text.ShadowOffset = painted is null ? new Vector2(0, 26) : Vector2.Zero;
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
