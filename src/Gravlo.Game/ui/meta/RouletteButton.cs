/*
 * Turns the wait for the next free spin into the manager's freeSpin flag, the dot and the
 * countdown text. AttachTo fits the parts to a button and calls Check, which OnEnable and Update
 * call again. Each Check sets its outputs from one reading, so they agree.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The lobby's wheel button: the time to the next free spin beneath it, a red dot while one waits.</summary>
public partial class RouletteButton : ScriptBehaviour
{
    public GameObject? notif;
    public Label? timeText;

    float _bob;

    /// <summary>Adds the dot and the countdown to a lobby button.</summary>
    public static RouletteButton AttachTo(Button button)
    {
        // The component, dot and label are created only where missing, so attaching twice to one
        // button adds no duplicates.
        var b = button.GameObject.GetComponent<RouletteButton>() ?? button.GameObject.AddComponent<RouletteButton>();
        b.notif ??= NotificationDot.Create(button.Transform);
        if (b.timeText is null)
        {
            var t = UiFactory.CreateLabel("Countdown", button.Transform, "", 40, new Vector2(220, 56), UiPalette.Gold);
            t.OutlineWidth = 6;
            t.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 52), new Vector2(220, 56));
            b.timeText = t;
        }
        b.Check();
        return b;
    }

    protected override void OnEnable()
    {
        if (GameManager.HasInstance && GameManager.Instance is { } gm) notif?.SetActive(gm.freeSpin);
        Check();
    }

    protected override void Update()
    {
        Check();
        _bob = NotificationDot.Bob(notif, _bob);
    }

    public void Check()
    {
        if (!GameManager.HasInstance || GameManager.Instance is not { Data: not null } gm) return;
        var remaining = MetaRewards.FreeSpinRemaining();
        // With 0 left the dot shows and the text empties; with 1 left the countdown still shows.
        var ready = remaining < 1;
        gm.freeSpin = ready;
        notif?.SetActive(ready);
        if (timeText is not null) timeText.Text = ready ? "" : SecondToTime(remaining);
    }
}
