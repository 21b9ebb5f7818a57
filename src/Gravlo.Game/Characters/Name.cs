using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The floating name over a character's head. Labels live on one canvas drawn beneath every interface layer, so a
/// name never covers a button or a popup; each glides after its head on screen and rises a little as the head grows.
/// Where bots crowd, the labels would pile into an unreadable heap: the nearer label wins, and a label that overlaps
/// one already kept fades back and shrinks until it is clear again. The player's own label is always kept.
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
    bool _clear = true;
    float _prominence = 1f;

    /// <summary>How far a label that overlaps a kept one fades, and how small it shrinks.</summary>
    public const float CrowdedAlpha = 0.25f, CrowdedScale = 0.8f;

    // Every label of the run, and the frame the crowd was last sorted out in. The order buffer is reused so the
    // per-frame pass allocates nothing.
    sealed class Crowd
    {
        public readonly List<Name> All = new();
        public Name[] Order = new Name[32];
        public int Frame = -1;
    }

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

    /// <summary>A name given by the game in place of the usual one (a party seat's).</summary>
    public string? shownName;

    /// <summary>The head the label follows.</summary>
    public Transform? Follow => _follow;

    /// <summary>The label's position on screen, in window pixels.</summary>
    public Vector2 ScreenPosition => _screen;

    /// <summary>Shown (and its character in the scene).</summary>
    public bool IsShown => _shown && GameObject.ActiveSelf;

    protected override void Start()
    {
        _follow = isPlayer ? (owner?.GetComponent<Player>() ?? Player.Instance)?.GetHeadTrans() : owner?.GetComponent<Bot>()?.GetHeadTrans();
        if (text is not null) text.Text = DisplayName();
        _mainCamera = Camera.Main;
        _initScale = _follow is not null ? MathF.Max(1e-4f, _follow.LossyScale.Y) : 1f;
        _place = GetComponent<FollowWorldPoint>() ?? GameObject.AddComponent<FollowWorldPoint>();
        _place.Target = static () => Vector3.Zero;
        _place.WorldToScreen = _ => new Vector3(_screen, _depth);
        Place(1f);
        RunState<Crowd>.Get().All.Add(this);
    }

    protected override void OnDestroy() => RunState<Crowd>.Peek()?.All.Remove(this);

    /// <summary>False while the label overlaps a nearer one (or the player's) and stands back.</summary>
    public bool IsClear => _clear;

    /// <summary>1 for a kept label; down to <see cref="CrowdedAlpha"/> for one that stands back.</summary>
    public float Prominence => _prominence;

    /// <summary>The text shown: the user's name for the player, a name by rank for a bot.</summary>
    public string DisplayName()
    {
        if (shownName is not null) return shownName;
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
        if (!visible)
        {
            _placed = false;
            return;
        }
        // Sorted out once a frame, by whichever label comes first, from where the labels stood at the end of the last one.
        if (RunState<Crowd>.Peek() is { } crowd && crowd.Frame != Time.FrameCount)
        {
            crowd.Frame = Time.FrameCount;
            Declutter(crowd);
        }
        Place(MathEx.Clamp01(Time.DeltaTime * 15f));
        var goal = _clear ? 1f : CrowdedAlpha;
        _prominence = MathEx.MoveTowards(_prominence, goal, Time.DeltaTime * 5f);
        if (text is not null)
        {
            text.Alpha = _prominence;
            var k = CrowdedScale + (1f - CrowdedScale) * (_prominence - CrowdedAlpha) / (1f - CrowdedAlpha);
            text.RectTransform.Scale = new Vector2(k);
        }
    }

    /// <summary>How far from the camera the label's point is (the nearer label wins an overlap).</summary>
    internal float Depth => _depth;

    /// <summary>The run's labels, for the bench's plain baseline.</summary>
    internal static IReadOnlyList<Name> All => RunState<Crowd>.Peek()?.All ?? (IReadOnlyList<Name>)Array.Empty<Name>();

    /// <summary>One sorting-out pass over the run's labels now (the bench times it).</summary>
    internal static void DeclutterNow()
    {
        if (RunState<Crowd>.Peek() is { } crowd) Declutter(crowd);
    }

    internal bool Takes => _shown && _placed && _depth > 0f && owner is { IsDestroyed: false, ActiveInHierarchy: true } && text is not null;

    // The player's label first, then nearer before farther.
    bool Precedes(Name other) => isPlayer != other.isPlayer ? isPlayer : _depth < other._depth;

    /// <summary>Half the width and height the text covers on screen, in window pixels, at full size.</summary>
    internal Vector2 HalfFootprint()
    {
        var rt = text!.RectTransform;
        var w = rt.Rect.Width;
        var pixels = w > 0f ? rt.ScreenRect.Width / (w * MathF.Max(1e-3f, rt.Scale.X)) : 1f;
        var size = text.Layout.Size;
        if (size.X <= 0f || size.Y <= 0f) size = rt.Rect.Size;
        return size * (0.5f * pixels);
    }

    static bool Overlap(Name a, Name b)
    {
        var ha = a.HalfFootprint();
        var hb = b.HalfFootprint();
        var d = a._screen - b._screen;
        return MathF.Abs(d.X) < ha.X + hb.X && MathF.Abs(d.Y) < ha.Y + hb.Y;
    }

    static void Declutter(Crowd crowd)
    {
        var n = 0;
        foreach (var label in crowd.All)
        {
            if (!Alive(label) || !label.Takes) continue;
            if (n == crowd.Order.Length) Array.Resize(ref crowd.Order, n * 2);
            crowd.Order[n++] = label;
        }
        var order = crowd.Order;
        // A few dozen labels at most: an insertion sort, in place.
        for (var i = 1; i < n; i++)
        {
            var key = order[i];
            var j = i - 1;
            for (; j >= 0 && key.Precedes(order[j]); j--) order[j + 1] = order[j];
            order[j + 1] = key;
        }
        for (var i = 0; i < n; i++)
        {
            var a = order[i];
            a._clear = true;
            if (a.isPlayer) continue;
            for (var j = 0; j < i; j++)
            {
                if (!order[j]._clear || !Overlap(a, order[j])) continue;
                a._clear = false;
                break;
            }
        }
        Array.Clear(order, 0, n);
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
        // Behind the camera (or before it has a view) the projection is meaningless: easing from such a point
        // would sweep the label in from far off screen for a second or more.
        if (!(screen.Z > 0f) || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return;
        _depth = screen.Z;
        var target = new Vector2(screen.X, screen.Y);
        // A character near the window's side keeps its whole name in the window rather than half of it.
        var width = _mainCamera.ViewportSize.X;
        if (text is not null && width > 0f && screen.X >= 0f && screen.X <= width)
        {
            var half = HalfFootprint().X + 6f;
            if (width > 2f * half) target.X = Math.Clamp(target.X, half, width - half);
        }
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
        // Shown again, it starts where its head is then, not where it was last seen.
        _placed = false;
        if (text is not null) text.Enabled = false;
    }
}
