using System.Collections;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Events;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>One page of the shop: its header, its cells at one price, the random unlock's hopping highlight and the pop-in.</summary>
public sealed class Tab : NBMonobehavior
{
    public GameObject? labelFocus;
    public GameObject? content;
    public readonly List<ShopButton> buttons = new();
    public int price;

    /// <summary>Raised when a random unlock has stopped on its item.</summary>
    public Relay OnRandomComplete { get; } = new();

    public ShopButton? unlockItem { get; private set; }
    public bool unlockAllow = true;
    bool _isShow;

    /// <summary>The header's button (the popup binds it to <see cref="PopupShop.SelectTab"/>).</summary>
    public Button? header;

    /// <summary>The owner of the timed sequences (the popup), so they stop with it.</summary>
    public ScriptBehaviour? runner;

    Coroutine? _appear;
    Coroutine? _hops;

    public bool IsShown => _isShow;

    /// <summary>Binds each cell's press to <see cref="SelectItem"/>.</summary>
    public void BindCells(UIPanel panel)
    {
        foreach (var b in buttons)
            if (b.button is { } btn)
            {
                var cell = b;
                panel.Bind(btn, () => SelectItem(cell));
            }
    }

    public void SetActive(bool enable)
    {
        if (enable)
        {
            StopAppear();
            var owner = runner ?? this;
            _appear = owner.StartCoroutine(OnEnableAnimation());
            return;
        }
        StopAppear();
        _isShow = false;
        labelFocus?.SetActive(false);
        content?.SetActive(false);
        foreach (var b in buttons) b.SetOutline(false);
    }

    // A pop-in cut short (the tab chosen again, or left) must leave every cell at full size, never at 0.
    void StopAppear()
    {
        (runner ?? this).StopCoroutine(_appear);
        _appear = null;
        foreach (var b in buttons)
        {
            if (b.cell is not { } rt) continue;
            Tween.KillByTarget(rt);
            if (_isShow) rt.Scale = Vector2.One;
        }
    }

    public bool HasItemToUnlock() => buttons.Any(b => !b.IsOwned);

    public void UpdateItems()
    {
        foreach (var b in buttons) b.UpdateStatus();
    }

    /// <summary>Wears an owned item (a locked one, or any tap while an unlock runs, does nothing).</summary>
    public void SelectItem(ShopButton btn)
    {
        if (!unlockAllow || !btn.IsOwned) return;
        NBVibrate.Haptic(Engine.Haptics.HapticPattern.RigidImpact);
        foreach (var b in buttons) b.SetOutline(b == btn, sound: b == btn);
        var user = ShopUnlock.User;
        if (btn.type == ShopButton.BUTTON_TYPE.SKIN) user.CurrentSkin = (SKIN)btn.ID;
        else user.CurrentBackpack = (BACKPACK)btn.ID;
        ShopUnlock.Save();
        UpdateItems();
        EventGlobalManager.Instance?.OnChangeSkin.Dispatch();
    }

    /// <summary>The locked cells, in display order: the candidates of a random unlock.</summary>
    public List<ShopButton> Candidates() => buttons.Where(b => !b.IsOwned).ToList();

    /// <summary>
    /// Starts a random unlock: picks the winner now (each locked cell equally likely) and returns it, so the caller can
    /// pay for it and own it at once; the hopping that follows only shows the choice. Null when nothing can start.
    /// </summary>
    public ShopButton? BeginUnlock()
    {
        if (!unlockAllow) return null;
        var candidates = Candidates();
        if (candidates.Count == 0) return null;
        unlockAllow = false;
        var w = ShopUnlock.DrawWinner(candidates.Count);
        unlockItem = candidates[w];
        var owner = runner ?? this;
        _hops = owner.StartCoroutine(UnlockRandom(candidates, w));
        return unlockItem;
    }

    IEnumerator UnlockRandom(List<ShopButton> candidates, int winner)
    {
        foreach (var b in buttons) b.SetOutline(false);
        var order = ShopUnlock.HopOrder(candidates.Count, winner);
        for (var k = 0; k < order.Length; k++)
        {
            for (var i = 0; i < candidates.Count; i++) candidates[i].SetOutline(i == order[k], sound: i == order[k]);
            if (order.Length == 1) break;
            NBVibrate.Haptic(Engine.Haptics.HapticPattern.RigidImpact);
            // Real time: a game paused or slowed beneath the shop must not hold the unlock (and the close button) forever.
            yield return new WaitForSecondsRealtime(ShopUnlock.HopWaits[k]);
        }
        _hops = null;
        Finish(raise: true);
    }

    /// <summary>Ends a running unlock at once (the shop closing or hiding): the winner stays lit, nothing is raised.</summary>
    public void CutShort()
    {
        if (unlockAllow) return;
        Finish(raise: false);
    }

    void Finish(bool raise)
    {
        (runner ?? this).StopCoroutine(_hops);
        _hops = null;
        if (unlockItem is { } w)
            foreach (var b in buttons) b.SetOutline(b == w, sound: false);
        unlockAllow = true;
        if (!raise) return;
        NBVibrate.Haptic(Engine.Haptics.HapticPattern.Success);
        OnRandomComplete.Dispatch();
    }

    public bool IsUnlocking => !unlockAllow;

    IEnumerator OnEnableAnimation()
    {
        if (_isShow) yield break;
        _isShow = true;
        labelFocus?.SetActive(true);
        content?.SetActive(true);
        UpdateItems();
        foreach (var b in buttons)
        {
            if (b.cell is not { } rt) continue;
            Tween.KillByTarget(rt);
            rt.Scale = Vector2.Zero;
        }
        // The worn item of this tab starts framed.
        foreach (var b in buttons) b.SetOutline(b.IsOwned && b.IsWorn, sound: false);
        foreach (var b in buttons)
        {
            if (b.cell is not { } rt) continue;
            var seq = Tween.Sequence().SetTarget(rt).SetRealTime()
                .Append(rt.TweenScale(new Vector2(1.15f), 0.25f))
                .Append(rt.TweenScale(Vector2.One, 0.15f));
            _ = seq;
            yield return new WaitForSecondsRealtime(0.08f);
        }
        _appear = null;
    }
}
