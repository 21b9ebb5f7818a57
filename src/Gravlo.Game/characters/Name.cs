using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The floating name over a character's head. Labels live on one canvas drawn beneath every interface layer, so a
/// name never covers a button or a popup; each glides after its head on screen and rises a little as the head grows.
/// </summary>
public sealed class Name : ScriptBehaviour
{
    /// <summary>Sort order of the labels' canvas: behind the in-game interface.</summary>
    public const int CanvasOrder = CanvasLayers.Interface - 10;

    /// <summary>Above the head bone, in the figure's units.</summary>
    public Vector3 offset = new(0f, 0.66f, 0f);

    public bool isPlayer;

    public Label? text;

    /// <summary>The character this label belongs to.</summary>
    public GameObject? owner;

    Transform? _follow;
    Camera? _mainCamera;
    float _initScale = 1f;
    Vector2 _screen;
    float _depth = 1f;
    bool _placed;
    FollowWorldPoint? _place;
    bool _shown = true;

    /// <summary>Makes a label for <paramref name="character"/> on the scene's label canvas, hidden until shown.</summary>
    public static Name Create(GameObject character, bool isPlayer)
    {
        var canvas = LabelCanvas();
        var label = UiFactory.CreateLabel(character.Name + " Name", canvas.Transform, "", isPlayer ? 44 : 38, new Vector2(420, 70));
        label.RaycastTarget = false;
        label.OutlineWidth = 5f;
        label.OutlineColor = new Color(0.08f, 0.06f, 0.16f);
        label.ShadowOffset = new Vector2(0, 4);
        label.Color = isPlayer ? Color.FromHex("#FFE14D") : Color.White;
        label.BestFit = true;
        label.Wrap = false;
        var name = label.GameObject.AddComponent<Name>();
        name.isPlayer = isPlayer;
        name.text = label;
        name.owner = character;
        return name;
    }

    static Canvas LabelCanvas()
    {
        foreach (var c in EngineObject.FindObjectsOfType<Canvas>())
            if (c.Name == "Name Labels" && !c.IsDestroyed) return c;
        return UiFactory.CreateCanvas("Name Labels", CanvasOrder);
    }

    /// <summary>The head the label follows.</summary>
    public Transform? Follow => _follow;

    /// <summary>The label's position on screen, in window pixels.</summary>
    public Vector2 ScreenPosition => _screen;

    /// <summary>Shown (and its character in the scene).</summary>
    public bool IsShown => _shown && GameObject.ActiveSelf;

    protected override void Start()
    {
        _follow = isPlayer ? Player.Instance?.GetHeadTrans() : owner?.GetComponent<Bot>()?.GetHeadTrans();
        if (text is not null) text.Text = DisplayName();
        _mainCamera = Camera.Main;
        _initScale = _follow is not null ? MathF.Max(1e-4f, _follow.LossyScale.Y) : 1f;
        _place = GetComponent<FollowWorldPoint>() ?? GameObject.AddComponent<FollowWorldPoint>();
        _place.Target = static () => Vector3.Zero;
        _place.WorldToScreen = _ => new Vector3(_screen, _depth);
        Place(1f);
    }

    /// <summary>The text shown: the user's name for the player, a name by rank for a bot.</summary>
    public string DisplayName()
    {
        var user = GameManager.HasInstance ? GameManager.Instance?.Data?.User : null;
        if (isPlayer) return string.IsNullOrWhiteSpace(user?.Name) ? "Player" : user!.Name;
        var rank = (user?.KillCount ?? 0) + (owner?.Transform.GetSiblingIndex() ?? 0);
        return ConfigManager.Instance?.Names?.GetName(rank) ?? $"Bot {rank}";
    }

    protected override void LateUpdate()
    {
        if (owner is null || owner.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }
        var visible = _shown && owner.ActiveInHierarchy;
        if (text is not null && text.Enabled != visible) text.Enabled = visible;
        if (!visible) return;
        Place(MathEx.Clamp01(Time.DeltaTime * 15f));
    }

    void Place(float t)
    {
        if (_follow is null || _follow.IsDestroyed) return;
        _mainCamera ??= Camera.Main;
        if (_mainCamera is null) return;
        var s = _follow.LossyScale.Y;
        // The offset is in the figure's own units (it rides above a head drawn at the figure's scale), and it rises
        // by half as much again as the head grows.
        var point = _follow.Position + offset * _initScale * (1f + 0.5f * (s - _initScale) / _initScale);
        var screen = _mainCamera.WorldToScreenPoint(point);
        _depth = screen.Z;
        var target = new Vector2(screen.X, screen.Y);
        _screen = _placed ? Vector2.Lerp(_screen, target, t) : target;
        _placed = true;
    }

    /// <summary>Shows the label.</summary>
    public void Show()
    {
        _shown = true;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>Hides the label.</summary>
    public void Hide()
    {
        _shown = false;
        if (text is not null) text.Enabled = false;
    }
}
