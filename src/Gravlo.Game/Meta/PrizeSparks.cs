using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// A short burst of interface sparks (coins, stars) thrown out from a point, falling and fading on real time, so it
/// plays over a paused game. The pieces are children of the burst and go with it when it ends.
/// </summary>
public sealed class PrizeSparks : ScriptBehaviour
{
    struct Piece
    {
        public Image Image;
        public Vector2 Velocity;
        public float Spin;
        public float Size;
    }

    readonly List<Piece> _pieces = new();
    float _age;
    float _life = 1.1f;

    /// <summary>Throws <paramref name="count"/> pieces of the icons given from <paramref name="at"/> (local to <paramref name="parent"/>).</summary>
    public static PrizeSparks Play(Transform parent, Vector2 at, int count, float speed, params string[] icons)
    {
        var rt = UiFactory.CreateRect("Burst", parent, Vector2.Zero);
        rt.Place(new Vector2(0.5f), at, Vector2.Zero);
        var burst = rt.GameObject.AddComponent<PrizeSparks>();
        for (var i = 0; i < count; i++)
        {
            var icon = icons.Length == 0 ? Icons.Star : icons[i % icons.Length];
            var size = EngineRandom.Range(44f, 84f);
            var img = Icons.Create("Spark", rt.Transform, icon, size);
            var angle = EngineRandom.Range(0f, MathF.Tau);
            var v = new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.8f - 0.55f) * speed * EngineRandom.Range(0.55f, 1.1f);
            burst._pieces.Add(new Piece { Image = img, Velocity = v, Spin = EngineRandom.Range(-360f, 360f), Size = size });
        }
        return burst;
    }

    protected override void Update()
    {
        var dt = MathF.Min(Time.UnscaledDeltaTime, 1f / 20f);
        _age += dt;
        var t = _age / _life;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            p.Velocity += new Vector2(0, 1900f) * dt;
            p.Velocity *= 1f - 1.2f * dt;
            var r = p.Image.RectTransform;
            r.AnchoredPosition += p.Velocity * dt;
            r.Rotation += p.Spin * dt;
            // Pop up to full size at once, then shrink and fade over the last half.
            var s = t < 0.1f ? t / 0.1f : 1f - MathF.Max(0, t - 0.5f) * 1.6f;
            r.Scale = new Vector2(MathF.Max(0.05f, s));
            p.Image.Alpha = Math.Clamp(2f - 2f * t, 0f, 1f);
            _pieces[i] = p;
        }
        if (_age >= _life) Destroy(GameObject);
    }
}

/// <summary>Coins flying from the prize to the popup's purse one after another; the purse counts up as they land.</summary>
public sealed class CoinFlight : ScriptBehaviour
{
    readonly List<(Image Coin, float Delay)> _coins = new();
    Vector2 _from, _to;
    float _age;
    const float Flight = 0.55f;

    /// <summary>Called once the last coin has landed.</summary>
    Action? Landed;

    /// <summary>Each landing, with the share of coins landed so far (0 to 1).</summary>
    public Action<float>? Progress;

    public static CoinFlight Play(Transform parent, Vector2 from, Vector2 to, int count)
    {
        var rt = UiFactory.CreateRect("Coin Flight", parent, Vector2.Zero);
        rt.Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var flight = rt.GameObject.AddComponent<CoinFlight>();
        flight._from = from;
        flight._to = to;
        for (var i = 0; i < count; i++)
        {
            var c = Icons.Create("Coin", rt.Transform, Icons.Coin, 90);
            c.RectTransform.Place(new Vector2(0.5f), from, new Vector2(90));
            c.RectTransform.Scale = Vector2.Zero;
            flight._coins.Add((c, i * 0.06f));
        }
        return flight;
    }

    protected override void Update()
    {
        _age += MathF.Min(Time.UnscaledDeltaTime, 1f / 20f);
        var landed = 0;
        for (var i = 0; i < _coins.Count; i++)
        {
            var (coin, delay) = _coins[i];
            var t = Math.Clamp((_age - delay) / Flight, 0f, 1f);
            if (t >= 1f)
            {
                landed++;
                coin.GameObject.SetActive(false);
                continue;
            }
            // Out to the side first, then in to the purse (a quadratic curve), easing in.
            var side = (i % 2 == 0 ? 1 : -1) * (120f + 30f * (i % 3));
            var mid = (_from + _to) / 2 + new Vector2(side, 80);
            var e = t * t * (3 - 2 * t);
            var a = Vector2.Lerp(_from, mid, e);
            var b = Vector2.Lerp(mid, _to, e);
            coin.RectTransform.AnchoredPosition = Vector2.Lerp(a, b, e);
            coin.RectTransform.Scale = new Vector2(t <= 0 ? 0 : MathF.Min(1f, t * 5f) * (1f - 0.4f * e));
        }
        Progress?.Invoke(_coins.Count == 0 ? 1f : (float)landed / _coins.Count);
        if (landed < _coins.Count) return;
        Landed?.Invoke();
        Landed = null;
        Destroy(GameObject);
    }
}
