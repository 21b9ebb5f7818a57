using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Events;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game;

/// <summary>
/// A pair of stretchy grabbing arms on the player's back (grab-pack levels). At rest they sway over the shoulders;
/// a smash swings them over the head and slams them down on every bot the scanner found, flattening each.
/// </summary>
public sealed class GrabPack : ScriptBehaviour
{
    /// <summary>The visible arms; hidden until the pack is enabled.</summary>
    public GameObject? graphic;

    /// <summary>Raised when a smash has finished (once per flattened bot, or once at once when there were none).</summary>
    public Relay OnFinish { get; } = new();

    /// <summary>The two arm roots the smash swings.</summary>
    public List<Transform> arms { get; private set; } = new();

    /// <summary>Smashes started so far.</summary>
    public int SmashCount { get; private set; }

    protected override void Start()
    {
        if (graphic is not null && !_shown) graphic.SetActive(false);
    }

    bool _shown;

    public void SetVisible(bool visible)
    {
        _shown = visible;
        graphic?.SetActive(visible);
    }

    /// <summary>Swings the arms and flattens <paramref name="bots"/>; with none, finishes at once.</summary>
    public void Smash(List<Bot> bots)
    {
        SmashCount++;
        // Hidden (every level but the grab-pack one, where each release of the stick still asks for a smash) the
        // move would only spin tweens on arms nobody sees and throw sparks from an empty back.
        if (graphic is { ActiveInHierarchy: true }) PlaySmash();
        if (bots.Count == 0)
        {
            OnFinish.Dispatch();
            return;
        }
        foreach (var bot in bots) Hit(bot);
    }

    public void Hit(Bot bot) => bot.Smashed(OnFinish.Dispatch);

    /// <summary>The slap at the moment the hands land.</summary>
    public void SlapSound()
    {
        if (graphic is { ActiveInHierarchy: true }) AudioAssistant.Shot(TYPE_SOUND.SLAP);
    }

    // The "Smash" move, by tweens: a wind-up over the head, the slam with the arms stretching out, and the way back.
    void PlaySmash()
    {
        foreach (var arm in arms)
        {
            if (arm.GetComponent<Tentacle>() is { } t) t.Enabled = false;
            Tween.KillByTarget(arm);
            var rest = arm.GetComponent<Tentacle>()?.Rest ?? Quaternion.Identity;
            var seq = Tween.Sequence().SetTarget(arm);
            seq.Append(arm.TweenLocalRotation(rest * MathEx.FromEuler(-25f, 0f, 0f), 0.1f).SetEase(Ease.OutQuad));
            seq.Append(arm.TweenLocalRotation(rest * MathEx.FromEuler(125f, 0f, 0f), 0.14f).SetEase(Ease.InQuad));
            seq.Join(arm.TweenScale(new Vector3(1.2f, 3.2f, 1.2f), 0.14f).SetEase(Ease.InQuad));
            seq.AppendInterval(0.12f);
            seq.Append(arm.TweenLocalRotation(rest, 0.3f).SetEase(Ease.OutBack));
            seq.Join(arm.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack));
            seq.OnComplete(() =>
            {
                if (arm.GetComponent<Tentacle>() is { } tt) tt.Enabled = true;
            });
        }
        Tween.DelayedCall(0.24f, () =>
        {
            SlapSound();
            foreach (var arm in arms)
                if (arm.Find("Hand") is { } hand) ParticleEmitter.Spawn(ParticlePreset.Sparks, hand.Position, 8);
        }).SetTarget(this);
    }

    /// <summary>Builds the arms under <paramref name="back"/> (the rig's back point: +Z into the back, up is +Y).</summary>
    public static GameObject BuildArms(Transform back, List<Transform> arms)
    {
        var root = new GameObject("Arms", back);
        var p = new ModelParts();
        var metal = Color.FromHex("#5B6CFF");
        var glove = Color.FromHex("#FF4D6D");
        p.Part(root.Transform, PrimitiveMesh.Cube, new Vector3(0, 0.02f, -0.07f), new Vector3(0.22f, 0.2f, 0.1f), Color.FromHex("#2E3A59"));
        p.Glow(root.Transform, PrimitiveMesh.Sphere, new Vector3(0, 0.05f, -0.125f), new Vector3(0.06f), Color.FromHex("#7CF8FF"));
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = new GameObject(side < 0 ? "LeftArm" : "RightArm", root.Transform).Transform;
            arm.LocalPosition = new Vector3(side * 0.1f, 0.08f, -0.1f);
            // At rest the arm rises over the shoulder and leans back a little.
            arm.LocalRotation = MathEx.FromEuler(-20f, 0f, side * -12f);
            for (var i = 0; i < 3; i++)
                p.Part(arm, PrimitiveMesh.Capsule, new Vector3(0, 0.07f + i * 0.1f, 0), new Vector3(0.055f, 0.06f, 0.055f), metal);
            var hand = new GameObject("Hand", arm).Transform;
            hand.LocalPosition = new Vector3(0, 0.36f, 0);
            p.Part(hand, PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.13f, 0.06f, 0.12f), glove);
            for (var f = 0; f < 3; f++)
                p.Part(hand, PrimitiveMesh.Capsule, new Vector3((f - 1) * 0.04f, 0.05f, 0.02f), new Vector3(0.03f, 0.035f, 0.03f), glove);
            arm.GameObject.AddComponent<Tentacle>();
            arms.Add(arm);
        }
        return root;
    }
}
