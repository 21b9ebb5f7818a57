using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The lobby's calendar button: a red dot bobs on it while a daily reward waits.</summary>
public sealed class DailyRewardButton : RewardWaitButton
{
    /// <summary>Adds the dot and its check to a lobby button.</summary>
    public static DailyRewardButton AttachTo(Button button)
    {
        var b = button.GameObject.GetComponent<DailyRewardButton>() ?? button.GameObject.AddComponent<DailyRewardButton>();
        b.notif ??= NotificationDot.Create(button.Transform);
        b.Check();
        return b;
    }

    protected override long Remaining() => MetaRewards.DailyRemaining();

    protected override bool Waiting(GameManager gm) => gm.claimDailyReward;

    protected override void SetWaiting(GameManager gm, bool ready) => gm.claimDailyReward = ready;
}

/// <summary>The red "!" dot of the lobby's buttons.</summary>
public static class NotificationDot
{
    public static GameObject Create(Transform parent)
    {
        var dot = UiFactory.CreateImage("Notif", parent, SpriteFactory.Circle(96, UiPalette.Red, Color.White, 7), Color.White, new Vector2(62));
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-8, 8), new Vector2(62));
        dot.RectTransform.Pivot = new Vector2(0.5f);
        var mark = UiFactory.CreateLabel("Mark", dot.Transform, "!", 50, new Vector2(62));
        mark.OutlineWidth = 4;
        mark.RectTransform.Stretch();
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>A little hop, so the dot catches the eye.</summary>
    public static float Bob(GameObject? dot, float phase)
    {
        if (dot is null || !dot.ActiveSelf) return phase;
        phase += Time.UnscaledDeltaTime;
        var s = 1f + 0.12f * MathF.Max(0, MathF.Sin(phase * 6f));
        if (dot.GetComponent<RectTransform>() is { } rt) rt.Scale = new Vector2(s);
        return phase;
    }
}
