/*
 * Builds a small scene once in Start, then lets taps knock its bots over and puts them back on
 * their feet. The build order matters: the floor sets the half width that taps are tested against,
 * and the figures must exist before the display gives each bot a name label. Update passes a press
 * to TryBlast, which finds the floor point and calls BlastAt; that turns bots in reach into
 * ragdolls and stamps each with a time to rise. Update compares that stamp with the game time and
 * calls StandUp, which restores the place, facing and dance stored in the Figure.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Haptics;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;
using Gravlo.Game.Content.Art;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game;

/// <summary>
/// The stage behind the lobby: the next level's floor of cubes in its theme, the player's character in the middle and
/// a ring of bots dancing around it. A tap on the floor drops a bomb there: bots close by are blown into ragdolls,
/// tumble about, and hop back to their spots a few seconds later.
/// </summary>
public sealed class LobbyStage : ScriptBehaviour
{
    const int Grid = 4;
    const float CubeSize = 2f;
    /// <summary>
    /// Distance between cube centres; with cubes 2 wide it leaves a gap of 0.12 between neighbours.
    /// </summary>
    const float Pitch = 2.12f;
    const float BlastRadius = 3.6f;
    const float BlastForce = 9f;
    const float BackOnFeetAfter = 3.2f;

    readonly List<Figure> _bots = new();
    readonly List<MeshRenderer> _cubes = new();
    Camera _camera = null!;
    Figure _player = null!;
    /// <summary>
    /// Distance from the stage's middle to the outermost cube centres, set by BuildFloor: 3 * 2.12
    /// / 2 = 3.18.
    /// </summary>
    float _half;

    sealed class Figure
    {
        public required GameObject Root;
        public required HumanoidRig Rig;
        public required Animator Animator;
        public required Vector3 Home;
        public required Quaternion Facing;
        /// <summary>
        /// Value for the animator's Dancing parameter: 0 to 6 for bots, -1 for the player. It is
        /// kept here so StandUp can set it again.
        /// </summary>
        public int Dance;
        /// <summary>
        /// Game time at which the bot rises; it only counts while Down is true.
        /// </summary>
        public float DownUntil;
        public bool Down;
    }

    /// <summary>The bots on the stage (for tests and the gallery).</summary>
    public int BotCount => _bots.Count;

    /// <summary>How many bots are ragdolls right now.</summary>
    public int BotsDown => _bots.Count(b => b.Down);

    protected override void Start()
    {
        var cfg = ConfigManager.Instance;
        var data = GameManager.HasInstance ? GameManager.Instance?.Data : null;
        var level = Math.Max(1, data?.User.Level ?? 1);
        var levels = cfg?.Levels;
        // Levels count from 1 and wrap round the list: with 10 entries, level 10 reads index 9 and
        // level 11 reads index 0 again. Without entries the config stays null and the fallbacks
        // below apply.
        var levelConfig = levels is { Count: > 0 } ? levels[(level - 1) % levels.Count] : null;
        var theme = levelConfig?.Theme;
        var artTheme = theme?.CubeType.ToString() ?? "GRASS";
        // GRASS steps in twice: when there is no theme at all, and when the theme's cube type has
        // no art.
        var look = ThemeArt.Look(ThemeArt.Exists(artTheme) ? artTheme : "GRASS");

        BuildLight(look);
        BuildCamera(look);
        BuildFloor(look, theme);
        BuildFigures(cfg, levelConfig?.BotAmount ?? 6);
        BuildHud(data, level, theme, look);
    }

    void BuildLight(ThemeLook look)
    {
        var settings = RenderWorld.For(Engine.Engine.Require()).SettingsFor(GameObject.Scene);
        settings.FogColor = look.Fog;
        settings.FogStart = 16f;
        settings.FogEnd = 46f;
        settings.SunDirection = new Vector3(0.45f, -1f, -0.3f);
        settings.SunIntensity = 0.85f;
        settings.AmbientIntensity = 0.5f;
        settings.ShadowOpacity = 0.55f;
    }

    void BuildCamera(ThemeLook look)
    {
        var camGo = new GameObject("Main Camera", Transform) { Tag = Tags.MainCamera };
        _camera = camGo.AddComponent<Camera>();
        _camera.SkyTop = look.BackgroundTop.Shade(-0.12f);
        _camera.SkyBottom = look.Fog;
        camGo.AddComponent<CameraBrain>();

        var view = new GameObject("Lobby View", Transform).AddComponent<VirtualCamera>();
        // The view follows the stage itself and not the player, so blasts and ragdolls do not move
        // it.
        view.Follow = Transform;
        // Looking down at the floor from the front, with a little sky left above it for the level bar.
        view.FollowOffset = new Vector3(0f, -0.8f, 0.6f);
        view.ViewDirection = new Vector3(0f, -1f, 0.95f);
        view.FramingDistance = 20f;
        view.FieldOfView = 45f;
        view.Priority = 10;
    }

    void BuildFloor(ThemeLook look, ThemeConfig? theme)
    {
        var surface = new Material(Color.White, $"{look.Theme} surface") { Texture = ThemeArt.Surface(look.Theme) };
        var floor = new GameObject("Floor", Transform);
        _half = (Grid - 1) * Pitch * 0.5f;
        for (var z = 0; z < Grid; z++)
        for (var x = 0; x < Grid; x++)
        {
            var cube = MeshRenderer.Create($"Cube {x},{z}", PrimitiveType.Cube, surface, floor.Transform);
            // Centres run from -3.18 to 3.18, and each cube is sunk by half its size so that its
            // top lies at height 0, where the figures stand and where TryBlast looks for the tap.
            cube.Transform.LocalPosition = new Vector3(x * Pitch - _half, -CubeSize * 0.5f, z * Pitch - _half);
            cube.Transform.LocalScale = new Vector3(CubeSize);
            cube.GameObject.Tag = "Platform";
            cube.GameObject.AddComponent<BoxCollider>();
            // Cubes are stored row by row, so cube (x, z) has index z * Grid + x; the sticker
            // spots below depend on this.
            _cubes.Add(cube);
        }
        // The outer rim is half a cube beyond the last centre: 3.18 + 1 = 4.18. The probe reports
        // height 0 inside it, gaps between cubes included, and null outside it or at -1.5 and
        // lower.
        var edge = _half + CubeSize * 0.5f;
        RenderWorld.For(Engine.Engine.Require()).SettingsFor(GameObject.Scene).GroundProbe =
            p => MathF.Abs(p.X) <= edge && MathF.Abs(p.Z) <= edge && p.Y > -1.5f ? 0f : null;

        // A few tops carry this level's stickers, as they will when the count-down starts.
        var stickers = theme?.Stickers.Where(s => s.Sprite is not null).ToList() ?? new List<Sticker>();
        if (stickers.Count == 0) return;
        // Indices into the 4 by 4 floor: 0, 5, 10 and 15 form one diagonal, 3 and 12 are the other
        // two corners. A smaller Grid would put some of them out of range.
        int[] spots = [0, 5, 10, 15, 3, 12];
        for (var i = 0; i < spots.Length; i++)
        {
            // Stickers repeat when there are fewer than six: with four, the fifth spot takes the
            // first one again.
            var sticker = stickers[i % stickers.Count];
            SpriteQuad.CreateFlat($"Sticker {i}", sticker.Sprite!, new Vector2(0.7f), _cubes[spots[i]].Transform, 0.505f);
        }
    }

    void BuildFigures(ConfigManager? cfg, int botAmount)
    {
        var user = GameManager.HasInstance ? GameManager.Instance?.Data?.User : null;
        _player = MakeFigure("Player", Vector3.Zero, new Color(0.2f, 0.55f, 1f), new Color(1f, 0.85f, 0.2f));
        // The player wears what was picked in the shop; the bots wear the other costumes.
        var playerSkin = user?.CurrentSkin ?? SKIN.DEFAULT;
        SkinModels.Apply(_player.Rig, playerSkin);
        if (user is not null) BackpackModels.Wear(_player.Rig, user.CurrentBackpack);
        // Leaving out the player's costume keeps the player distinct from the bots.
        var otherSkins = Enum.GetValues<SKIN>().Where(k => k != playerSkin).ToArray();
        _player.Dance = -1;
        _player.Animator.SetInteger(HumanoidParameters.Dancing, -1);
        _player.Root.Transform.LocalScale = new Vector3(1.8f);

        Color[] team =
        [
            new(1f, 0.32f, 0.42f), new(0.35f, 0.85f, 0.35f), new(0.7f, 0.42f, 1f), new(1f, 0.62f, 0.15f),
            new(0.15f, 0.8f, 0.82f), new(1f, 0.45f, 0.8f), new(0.95f, 0.9f, 0.25f), new(0.45f, 0.5f, 1f),
        ];
        // At least 3 bots keep the ring filled, and at most 8 matches the team colours, so no two
        // bots share a body colour.
        var count = Math.Clamp(botAmount, 3, 8);
        for (var i = 0; i < count; i++)
        {
            // Bots are spread evenly over an ellipse, wider than it is deep and well inside the
            // 4.18 rim. The first, at angle 0.4, stands at about (1.21, 0, 2.39).
            var angle = i * MathF.Tau / count + 0.4f;
            var home = new Vector3(MathF.Sin(angle) * 3.1f, 0f, MathF.Cos(angle) * 2.6f);
            var name = cfg?.Names is { } names ? names.GetName(i + 1) : $"Bot {i + 1}";
            var bot = MakeFigure(name, home, team[i % team.Length], team[(i + 3) % team.Length]);
            // Steps of five through the remaining costumes, wrapped to their number: with 7 of
            // them the first three bots take indices 3, 1 and 6.
            SkinModels.Apply(bot.Rig, otherSkins[(i * 5 + 3) % otherSkins.Length]);
            bot.Root.Transform.LocalScale = new Vector3(1.45f);
            bot.Dance = i % 7;
            bot.Animator.SetInteger(HumanoidParameters.Dancing, bot.Dance);
            _bots.Add(bot);
        }
    }

    Figure MakeFigure(string name, Vector3 home, Color body, Color secondary)
    {
        var root = new GameObject(name, Transform);
        root.Transform.LocalPosition = home;
        // Everyone turns to the camera, which looks along +Z.
        var facing = MathEx.LookRotation(new Vector3(-home.X * 0.3f, 0f, -1f));
        // The facing leans towards the middle for figures at the sides: at X = 3 the direction is
        // (-0.9, 0, -1), while at X = 0 it is straight to the camera.
        root.Transform.LocalRotation = facing;
        var rig = HumanoidRig.Build(root, dressed: true, ragdoll: true);
        rig.BodyColor = body;
        rig.SecondaryColor = secondary;
        var animator = root.AddComponent<Animator>();
        return new Figure { Root = root, Rig = rig, Animator = animator, Home = home, Facing = facing };
    }

    void BuildHud(GameData? data, int level, ThemeConfig? theme, ThemeLook look)
    {
        var canvas = UiFactory.CreateCanvas("Lobby HUD", sortOrder: 0);
        canvas.Transform.SetParent(Transform, false);
        var root = canvas.Transform;

        var coins = UiFactory.CreateImage("Coins", root, SpriteFactory.Pill(96, UiPalette.Button(new Color(0.16f, 0.12f, 0.32f, 0.6f)) with { Lip = 0, ShadowOffset = 0 }), Color.White, new Vector2(330, 96));
        // Positions give the centre, so each is a margin plus half the size: 40 + 165 from the
        // left and 60 + 48 from the top.
        coins.RectTransform.Place(new Vector2(0, 0), new Vector2(40 + 165, 60 + 48), new Vector2(330, 96));
        UiFactory.CreateIcon("Coin", coins.Transform, Icons.Coin, 84).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(84, 84));
        var money = UiFactory.CreateLabel("Money", coins.Transform, Utils.ToFormatString(data?.User.Money ?? 0), 54, new Vector2(210, 90));
        money.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(205, -4), new Vector2(210, 90));
        money.Alignment = TextAnchor.MiddleLeft;

        var bar = UiFactory.CreateImage("Level", root, SpriteFactory.Pill(110, UiPalette.Button(look.Accent)), Color.White, new Vector2(420, 110));
        bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(420, 110));
        if (theme?.Icon is { } icon)
        {
            var themeIcon = UiFactory.CreateImage("Theme", bar.Transform, icon, Color.White, new Vector2(90, 90));
            themeIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(60, -4), new Vector2(90, 90));
        }
        UiFactory.CreateLabel("Level Text", bar.Transform, $"LEVEL {level}", 64, new Vector2(300, 100))
            .RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(30, -6), new Vector2(300, 100));

        // Name labels ride above the bots' heads, ragdolls included.
        foreach (var bot in _bots)
        {
            var tag = UiFactory.CreateLabel($"{bot.Root.Name} Label", root, bot.Root.Name, 40, new Vector2(320, 60));
            // Labels float over the floor, so they must not take presses; otherwise a tap on a
            // name would count as a press on the display and drop no bomb.
            tag.RaycastTarget = false;
            var follow = tag.GameObject.AddComponent<FollowWorldPoint>();
            var head = bot.Rig.GetBone(HumanBone.Head);
            // The bone is looked up once, but its position is read on each call, so the label
            // keeps up with a moving head.
            follow.Target = () => head.Position;
            follow.WorldOffset = new Vector3(0f, 0.75f, 0f);
        }

        var hint = UiFactory.CreateLabel("Hint", root, "TAP THE FLOOR TO DROP A BOMB!", 60, new Vector2(980, 120));
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -240), new Vector2(980, 120));
        hint.BestFit = true;
        // Loops without end, swelling to 1.08 and back.
        hint.RectTransform.TweenScale(new Vector2(1.08f), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    protected override void Update()
    {
        var now = Time.GameTime;
        // A press already taken by the display does not also drop a bomb.
        if (Input.GetMouseButtonDown(0) && !UiInput.PressTakenThisFrame) TryBlast(Input.MousePosition);

        foreach (var bot in _bots)
        {
            // Rising is checked before the fall test, so a bot found below -14 has its time cut to
            // now and stands up on the next update.
            if (bot.Down && now >= bot.DownUntil) StandUp(bot);
            // A bot that rolled off into the void comes back early.
            if (bot.Down && bot.Rig.GetBone(HumanBone.Hips).Position.Y < -14f) bot.DownUntil = MathF.Min(bot.DownUntil, now);
        }
    }

    /// <summary>Drops a bomb where a screen point meets the floor; false when it misses the floor.</summary>
    public bool TryBlast(Vector2 screenPoint)
    {
        var ray = _camera.ScreenPointToRay(screenPoint);
        // No bomb falls when the ray does not meet the plane of the cube tops, or meets it beyond
        // the rim. The gaps between cubes count as floor.
        if (!ray.IntersectPlaneY(0f, out var distance)) return false;
        var point = ray.GetPoint(distance);
        var edge = _half + CubeSize * 0.5f;
        if (MathF.Abs(point.X) > edge || MathF.Abs(point.Z) > edge) return false;
        BlastAt(point);
        return true;
    }

    /// <summary>Blows every bot within reach of <paramref name="point"/> into a ragdoll.</summary>
    public void BlastAt(Vector3 point)
    {
        ParticleEmitter.Spawn(ParticlePreset.Smoke, point + new Vector3(0, 0.3f, 0), 26);
        ParticleEmitter.Spawn(ParticlePreset.Sparks, point + new Vector3(0, 0.5f, 0), 40);
        HapticsSystem.Get().Play(HapticPattern.RigidImpact);
        AudioAssistant.Shot(TYPE_SOUND.BOOM);

        var hit = 0;
        foreach (var bot in _bots)
        {
            var hips = bot.Rig.GetBone(HumanBone.Hips).Position;
            // Reach is measured across the floor from the hips, ignoring height, so a bot still in
            // the air above the spot is hit too.
            var flat = new Vector2(hips.X - point.X, hips.Z - point.Z).Length();
            if (flat > BlastRadius) continue;
            if (!bot.Down)
            {
                bot.Rig.SetRagdoll(true);
                bot.Down = true;
            }
            // Each hit restarts the wait, also for a bot already down: hit at 10 it would rise at
            // 13.2, but a second hit at 12 moves that to 15.2.
            bot.DownUntil = Time.GameTime + BackOnFeetAfter;
            // The push comes after the switch to ragdoll and starts 0.6 below the point, so bodies
            // are thrown upwards. Its radius is 1 larger than the reach because limbs can lie
            // further out than the hips. Bones without a body are skipped.
            foreach (var bone in Enum.GetValues<HumanBone>())
                bot.Rig.GetBody(bone)?.AddExplosionForce(BlastForce, point - new Vector3(0, 0.6f, 0), BlastRadius + 1f, 1.2f, ForceMode.VelocityChange);
            bot.Root.GetComponentInChildren<Highlight>()?.Flash(0.25f);
            hit++;
        }
        // One punch sound plays however many bots were hit, and none for a miss.
        if (hit > 0) AudioAssistant.ShotRandom([TYPE_SOUND.PUNCH1, TYPE_SOUND.PUNCH2, TYPE_SOUND.PUNCH3]);
    }

    void StandUp(Figure bot)
    {
        // The ragdoll ends before the root is moved home, and Down is cleared so that Update
        // leaves the bot alone until the next hit.
        bot.Rig.SetRagdoll(false);
        bot.Down = false;
        bot.Root.Transform.LocalPosition = bot.Home;
        bot.Root.Transform.LocalRotation = bot.Facing;
        bot.Animator.SetInteger(HumanoidParameters.Dancing, bot.Dance);
        bot.Animator.SetTrigger(HumanoidParameters.Jump);
        ParticleEmitter.Spawn(ParticlePreset.Stars, bot.Home + new Vector3(0, 0.4f, 0), 14);
    }
}
