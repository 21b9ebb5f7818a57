using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>
/// Puts the joined players on a built level: the first seat takes the level's own player, each other seat the place
/// of a bot (a free spot on the floor when the level has too few), and every figure gets its seat's skin, tag, ring
/// under the feet and its own device's steering.
/// </summary>
public static class PartyStage
{
    const string RingName = "Party Ring";

    /// <summary>Seats the joined players on the level <paramref name="gc"/> has just built.</summary>
    public static void Seat(GameController gc, List<PartySeat> seats, PartyDirector director)
    {
        var input = Engine.Engine.Require().Input;
        for (var i = 0; i < seats.Count; i++)
        {
            var seat = seats[i];
            Player? figure;
            if (i == 0) figure = gc.CurrentPlayer;
            else
            {
                var spot = TakeBotPlace(gc);
                if (gc.playerTemplate is null) break;
                figure = gc.playerTemplate.Instantiate(gc.Transform).GetComponent<Player>();
                if (figure is null) continue;
                figure.Init();
                if (figure.GetComponent<Rigidbody>() is { } rb) rb.Teleport(spot, figure.Transform.Rotation);
                else figure.Transform.Position = spot;
            }
            if (figure is null) continue;
            seat.Figure = figure;
            var device = seat.Device;
            figure.steer = () => gc is { isGameStart: true, isLevelPass: false } ? input.Stick(device) : Vector2.Zero;
            figure.knockedOut = director.FigureOut;
            figure.GetComponent<SkinManager>()?.SetSkin(seat.Skin, true);
            figure.GameObject.Name = "Party " + seat.Name;
            if (figure.nickName is { } tag)
            {
                tag.shownName = seat.Name;
                if (tag.text is { } label)
                {
                    label.Text = seat.Name;
                    label.Color = seat.Colour;
                }
            }
            AddRing(figure, seat.Colour);
        }
        // Bots keep their own win to themselves: only players end a party round.
        gc.OnKillAllBot.RemoveAll();
    }

    // The place of the last bot (which goes), or a free spot on the floor when no bot is left to give one up.
    static Vector3 TakeBotPlace(GameController gc)
    {
        var bots = gc.GetBots();
        for (var i = bots.Count - 1; i >= 0; i--)
        {
            var bot = bots[i];
            bots.RemoveAt(i);
            if (bot is null || bot.IsDestroyed) continue;
            var at = bot.Transform.Position;
            EngineObject.Destroy(bot.GameObject);
            return at;
        }
        return gc.GetRandomPos() + Vector3.UnitY * 0.15f;
    }

    /// <summary>Wakes a seated figure as the round starts: its tag and, in a grab-pack round, its own grab pack.</summary>
    public static void Wake(PartySeat seat, LEVEL_TYPE type)
    {
        if (seat.Figure is not { IsDestroyed: false } f) return;
        f.nickName?.Show();
        if (type == LEVEL_TYPE.BONUS) f.EnableGrabPack();
    }

    /// <summary>
    /// The results' stage: the floor comes back, the bots step aside, and every player's figure stands in a row in the
    /// middle of the view, in order of place, dancing (the match's winner crowned).
    /// </summary>
    public static void Podium(GameController gc, PartyMatch match, IReadOnlyList<int> places, Vector3 centre)
    {
        if (gc.CurrentMap is { } map)
            foreach (var p in map.platforms)
                if (p is { IsDestroyed: false }) p.Show();
        foreach (var bot in gc.GetBots())
            if (bot is { IsDestroyed: false }) bot.GameObject.SetActive(false);
        var cam = Camera.Main;
        var right = cam is null ? Vector3.UnitX : Flat(Vector3.Transform(Vector3.UnitX, cam.Transform.Rotation));
        var away = new Vector3(-right.Z, 0f, right.X);
        // The winner in the middle, the others beside in turn: 2nd left, 3rd right, 4th further left.
        float[] slots = [0f, -1f, 1f, -2f];
        for (var i = 0; i < places.Count && i < slots.Length; i++)
        {
            var seat = match.Seats[places[i]];
            var kos = seat.KnockOuts;
            if (seat.Figure is { IsDestroyed: false } old) EngineObject.Destroy(old.GameObject);
            if (gc.playerTemplate?.Instantiate(gc.Transform).GetComponent<Player>() is not { } f) continue;
            f.Init();
            f.killCount = kos;
            // Out of every rule: nobody steers it, and nothing it meets ends anything.
            f.knockedOut = static _ => { };
            f.Body.IsKinematic = true;
            var at = new Vector3(centre.X, 0f, centre.Z) + right * (slots[i] * 1.35f) + away * (1.2f - MathF.Abs(slots[i]) * 0.25f);
            f.Body.Teleport(at, f.Transform.Rotation);
            f.GetComponent<SkinManager>()?.SetSkin(seat.Skin, true);
            AddRing(f, seat.Colour);
            if (f.nickName is { } tag)
            {
                tag.shownName = seat.Name;
                if (tag.text is { } label)
                {
                    label.Text = seat.Name;
                    label.Color = seat.Colour;
                }
                tag.Show();
            }
            if (i == 0 && match.Champion == seat && f.GetComponent<SkinManager>()?.currentSkinGroup?.crown is { } crown) crown.SetActive(true);
            f.VictoryDancing(false);
            seat.Figure = f;
        }
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitX;
    }

    static void AddRing(Player figure, Color colour)
    {
        var go = new GameObject(RingName, figure.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = RingMesh.Value;
        r.Material = new Material(colour, "party ring") { Unlit = true, Emission = colour * 0.4f };
    }

    /// <summary>Hides the ring of a figure that is out.</summary>
    public static void HideRing(Player figure)
    {
        foreach (var t in figure.Transform.Children)
            if (t.GameObject.Name == RingName) t.GameObject.SetActive(false);
    }

    static readonly Lazy<Mesh> RingMesh = new(() => BuildRing(0.42f, 0.56f, 40));

    /// <summary>A flat ring lying on the ground, facing up.</summary>
    public static Mesh BuildRing(float inner, float outer, int segments)
    {
        var v = new Vector3[segments * 2];
        var tris = new int[segments * 6];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var (s, c) = MathF.SinCos(a);
            v[i * 2] = new Vector3(c * inner, 0f, s * inner);
            v[i * 2 + 1] = new Vector3(c * outer, 0f, s * outer);
            var n = (i + 1) % segments;
            var t = i * 6;
            // Wound so the top is the front.
            tris[t] = i * 2; tris[t + 1] = n * 2; tris[t + 2] = i * 2 + 1;
            tris[t + 3] = i * 2 + 1; tris[t + 4] = n * 2; tris[t + 5] = n * 2 + 1;
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, v.Length).ToArray();
        return new Mesh(v, tris, normals, name: "party ring");
    }
}
