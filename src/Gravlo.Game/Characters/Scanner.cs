using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// The zone in front of the player that picks bots for the grab pack: a fan of <see cref="Radius"/> and
/// <see cref="HalfAngle"/>, drawn by its <see cref="graphic"/>. Each release of the joystick runs one smash.
/// </summary>
public sealed class Scanner : ScriptBehaviour
{
    /// <summary>The drawn fan.</summary>
    public GameObject? graphic;

    public float Radius = 3f;
    public float HalfAngle { get; private set; } = 35f;

    GrabPack? _grabPack;
    bool _isSmashing;
    bool _visible;

    /// <summary>A smash is running.</summary>
    public bool IsSmashing => _isSmashing;

    /// <summary>The zone is shown and picks bots.</summary>
    public bool IsVisible => _visible && GameObject.ActiveInHierarchy;

    protected override void Start()
    {
        _isSmashing = false;
        if (!_visible) SetVisible(false);
    }

    /// <summary>Shows or hides the zone and binds to the player's grab pack.</summary>
    public void SetVisible(bool visible)
    {
        _visible = visible;
        GameObject.SetActive(visible);
        graphic?.SetActive(visible);
        GetGrabPack();
    }

    // The figure carrying this scanner (each party figure has its own), else the current player.
    Player? Owner => GetComponentInParent<Player>() ?? Player.Instance;

    /// <summary>Binds to the current player's grab pack: its finish gives the player control back.</summary>
    public void GetGrabPack()
    {
        _grabPack = Owner?.GetGrabPack();
        if (_grabPack is null) return;
        _grabPack.OnFinish.RemoveAll();
        _grabPack.OnFinish.AddListener(() =>
        {
            _isSmashing = false;
            if (Owner is { } p) p.controlAllow = true;
        });
    }

    /// <summary>Runs one smash of whatever the zone holds; nothing while one is running.</summary>
    public void Smash()
    {
        if (_isSmashing) return;
        if (Owner is { } p) p.controlAllow = false;
        _isSmashing = true;
        if (_grabPack is null) GetGrabPack();
        if (_grabPack is null)
        {
            _isSmashing = false;
            if (Owner is { } q) q.controlAllow = true;
            return;
        }
        var bots = ScanBot();
        // A party figure's smash is its own knock-out, and it slams the other players in the zone as well.
        if (Owner is { IsPartyFigure: true } owner)
        {
            foreach (var b in bots) b.hitBy = owner;
            foreach (var rival in ScanRivals(owner)) rival.Slammed(owner);
        }
        _grabPack.Smash(bots);
    }

    /// <summary>The bots inside the zone, in the level's order; a hidden zone holds none.</summary>
    public List<Bot> ScanBot()
    {
        var found = new List<Bot>();
        if (!IsVisible || Arena.Controller is not { } gc) return found;
        foreach (var bot in gc.GetBots())
            if (bot is { IsDestroyed: false, IsSmashed: false, IsOut: false } && Contains(bot.Transform.Position)) found.Add(bot);
        return found;
    }

    /// <summary>The other party figures still standing inside the zone of <paramref name="owner"/>'s scanner.</summary>
    public List<Player> ScanRivals(Player owner)
    {
        var found = new List<Player>();
        if (!IsVisible || Arena.Controller is not { } gc) return found;
        foreach (var p in gc.GameObject.GetComponentsInChildren<Player>())
            if (p != owner && p is { IsPartyFigure: true, IsDestroyed: false, IsOut: false } && Contains(p.Transform.Position)) found.Add(p);
        return found;
    }

    /// <summary>Whether any bot is inside the zone (what <see cref="ScanBot"/> would find, without a list).</summary>
    public bool AnyBot()
    {
        if (!IsVisible || Arena.Controller is not { } gc) return false;
        foreach (var bot in gc.GetBots())
            if (bot is { IsDestroyed: false, IsSmashed: false, IsOut: false } && Contains(bot.Transform.Position)) return true;
        return false;
    }

    /// <summary>Whether a point lies in the fan (radius grows with the player).</summary>
    public bool Contains(Vector3 point)
    {
        var origin = Transform.Position;
        var to = point - origin;
        to.Y = 0f;
        var r = Radius * Transform.LossyScale.X;
        if (to.LengthSquared() > r * r) return false;
        if (to.LengthSquared() < 1e-6f) return true;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return false;
        return MathEx.Angle(Vector3.Normalize(forward), Vector3.Normalize(to)) <= HalfAngle;
    }
}
