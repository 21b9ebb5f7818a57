using Gravlo.Engine;
using System.Numerics;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;

namespace Gravlo.Game;

/// <summary>The scenery behind a theme's arena: the sticker board and, optionally, a big figure that watches the player.</summary>
public sealed class Background : NBMonobehavior
{
    /// <summary>The sticker board; hidden in bonus levels.</summary>
    public GameObject? boardContainer;

    /// <summary>The board's plate.</summary>
    public MeshRenderer? boardBgRend;

    /// <summary>The sticker shown on the board.</summary>
    public SpriteRenderer? boardStickerRend;

    /// <summary>The figure that turns its head to the player, if the background has one.</summary>
    public IKController? ikController;

    /// <summary>A new target went up: the board bounces so the eye goes to it.</summary>
    public void ShowTarget()
    {
        if (boardContainer is null || !boardContainer.ActiveSelf) return;
        var t = boardContainer.Transform;
        Tween.KillByTarget(t);
        t.LocalScale = new Vector3(1.18f);
        t.TweenScale(Vector3.One, 0.45f).SetEase(Ease.OutBack);
    }
}
