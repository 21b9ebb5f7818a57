using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The knock-out banner: a picture per knock-out count (the last one repeats beyond the list) that swoops in and fades.
/// Knock-outs that come quickly one after the other also punch the banner bigger, the more the quicker they come.
/// </summary>
public sealed class KillNotif : NBMonobehavior
{
    /// <summary>The live banner.</summary>
    public static KillNotif? Instance => Services.Get<KillNotif>();

    /// <summary>One picture per knock-out count (first, second, ...), in order.</summary>
    public readonly List<GameObject> killImages = new();

    /// <summary>The moving part of the banner and where it starts and ends (anchored positions).</summary>
    public RectTransform? graphicTrans;
    public Vector2 startTrans, endTrans;

    CanvasGroup? _canvasGroup;
    float _lastKillAt = float.NegativeInfinity;

    /// <summary>Knock-outs in a row, each within <see cref="ComboWindow"/> of the last (1 for a lone one).</summary>
    public int Combo { get; private set; }

    /// <summary>Seconds within which a knock-out counts as part of the same burst.</summary>
    public const float ComboWindow = 1.6f;

    /// <summary>The picture shown (1-based), or 0 when none.</summary>
    public int ShownPicture { get; private set; }

    /// <summary>How many times the banner has been shown (each knock-out shows it anew).</summary>
    public int Shows { get; private set; }

    protected override void OnEnable() => Player.KillCounted += SetKillNotif;

    protected override void OnDisable() => Player.KillCounted -= SetKillNotif;

    protected override void Start()
    {
        Services.Register(this);
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvasGroup is not null) _canvasGroup.Alpha = 0f;
    }

    protected override void OnDestroy()
    {
        Services.Unregister(this);
    }

    /// <summary>Shows the banner of <paramref name="killCount"/> knock-outs, restarting it if it is still on screen.</summary>
    public void SetKillNotif(int killCount)
    {
        _canvasGroup ??= GetComponent<CanvasGroup>();
        Shows++;
        var c = Math.Min(killCount, killImages.Count);
        ShownPicture = c > 0 ? c : 0;
        for (var i = 0; i < killImages.Count; i++)
            if (Alive(killImages[i])) killImages[i].SetActive(i + 1 == c);

        var now = Time.GameTime;
        Combo = now - _lastKillAt <= ComboWindow ? Combo + 1 : 1;
        _lastKillAt = now;

        if (_canvasGroup is not null)
        {
            var group = _canvasGroup;
            Tween.KillByTarget(group);
            group.Alpha = 0f;
            group.TweenAlpha(1f, 0.3f).OnComplete(() => group.TweenAlpha(0f, 1.2f).SetEase(Ease.InExpo));
        }
        if (graphicTrans is not null)
        {
            Tween.KillByTarget(graphicTrans);
            graphicTrans.AnchoredPosition = startTrans;
            graphicTrans.TweenAnchoredPosition(endTrans, 1f).SetEase(Ease.OutExpo);
            // A quick burst of knock-outs punches the banner bigger each time.
            var punch = Punch(Combo);
            graphicTrans.Scale = new Vector2(punch * 1.35f);
            graphicTrans.TweenScale(new Vector2(punch), 0.35f).SetEase(Ease.OutBack);
        }
        if (killCount > 0) ParticleBurst();
    }

    /// <summary>The banner's scale once its punch has settled, for a burst of <paramref name="combo"/> knock-outs.</summary>
    public static float Punch(int combo) => 1f + 0.18f * Math.Clamp(combo - 1, 0, 4);

    void ParticleBurst()
    {
        if (Player.Instance is { } p && Alive(p))
            Gravlo.Engine.Rendering.ParticleEmitter.Spawn(Gravlo.Engine.Rendering.ParticlePreset.Stars, p.Transform.Position + new Vector3(0, 2.2f, 0), 8 + 4 * Math.Min(Combo, 4));
    }
}
