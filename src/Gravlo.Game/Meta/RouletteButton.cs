using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The lobby's wheel button: the time to the next free spin beneath it, a red dot while one waits.</summary>
public partial class RouletteButton : RewardWaitButton
{
    public Label? timeText;

    GameObject? _pill;

    /// <summary>Adds the dot and the countdown to a lobby button.</summary>
    public static RouletteButton AttachTo(Button button)
    {
        var b = button.GameObject.GetComponent<RouletteButton>() ?? button.GameObject.AddComponent<RouletteButton>();
        b.notif ??= NotificationDot.Create(button.Transform);
        if (b.timeText is null)
        {
            // A dark pill across the foot of the round button, so the time reads over any art beneath.
            var pill = UiFactory.CreatePanel("Countdown", button.Transform, UiPalette.Well with { Fill = new Color(0.12f, 0.07f, 0.3f, 0.88f), Radius = 22 }, new Vector2(170, 46));
            pill.RaycastTarget = false;
            pill.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(170, 46));
            var t = UiFactory.CreateLabel("Time", pill.Transform, "", 34, new Vector2(166, 44), UiPalette.Gold);
            t.OutlineWidth = 4;
            t.RectTransform.Stretch();
            b.timeText = t;
            b._pill = pill.GameObject;
        }
        b.Check();
        return b;
    }

    protected override long Remaining() => MetaRewards.FreeSpinRemaining();

    protected override bool Waiting(GameManager gm) => gm.freeSpin;

    protected override void SetWaiting(GameManager gm, bool ready) => gm.freeSpin = ready;

    /// <summary>The time to the next free spin beneath the button; the pill hides while a spin waits.</summary>
    protected override void ShowRemaining(long remaining, bool ready)
    {
        if (timeText is not null) timeText.Text = ready ? "" : SecondToTime(remaining);
        _pill?.SetActive(!ready);
    }
}
