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
            var img = UiFactory.CreateIcon("Spark", rt.Transform, icon, size);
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
