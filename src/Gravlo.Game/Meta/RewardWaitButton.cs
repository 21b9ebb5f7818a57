using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// A lobby button over a reward that comes back after a wait (the calendar's, the wheel's): a red dot bobs on it
/// while the reward waits, and the game-wide flag for that reward follows the dot.
/// </summary>
public abstract class RewardWaitButton : ScriptBehaviour
{
    public GameObject? notif;

    float _bob;

    /// <summary>Seconds until the reward waits again; below one, it waits now.</summary>
    protected abstract long Remaining();

    /// <summary>The game-wide flag saying the reward waits.</summary>
    protected abstract bool Waiting(GameManager gm);

    protected abstract void SetWaiting(GameManager gm, bool ready);

    /// <summary>Shows the wait on the button, beyond the dot; nothing by default.</summary>
    protected virtual void ShowRemaining(long remaining, bool ready) { }

    protected override void OnEnable()
    {
        if (GameManager.HasInstance && GameManager.Instance is { } gm) notif?.SetActive(Waiting(gm));
        Check();
    }

    protected override void Update()
    {
        Check();
        _bob = NotificationDot.Bob(notif, _bob);
    }

    /// <summary>The dot follows the wait; the game-wide flag follows with it.</summary>
    public void Check()
    {
        if (!GameManager.HasInstance || GameManager.Instance is not { Data: not null } gm) return;
        var remaining = Remaining();
        var ready = remaining < 1;
        SetWaiting(gm, ready);
        notif?.SetActive(ready);
        ShowRemaining(remaining, ready);
    }
}
