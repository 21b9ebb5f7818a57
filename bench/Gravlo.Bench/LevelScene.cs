/*
 * Builds a repeatable level for benchmarks and then lets its own scripts drive it, frame by frame.
 * Build places the camera, floor, trigger volumes, figures and, if asked, the overlay, and returns
 * the scene object that holds the lists the scripts and callers read. From then on Bomber picks
 * targets from Figures, switches the figures in reach to ragdolls and writes each one's DownUntil;
 * each Runner polls that time and stands itself up again. The countdown runs apart from this, on
 * game time alone.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;
using Gravlo.Game;
using Gravlo.Game.Content.Art;
using Gravlo.Game.Content.Models;

namespace Gravlo.Bench;

/// <summary>
/// A full ordinary level put together from the game's own pieces: a floor of 5×5 theme cubes with stickers, the
/// player and 12 bots in costumes (the player with a backpack) running laps, name labels over their heads, blob
/// shadows, a bomb every 1.2 s that throws the nearby figures as ragdolls (smoke and sparks) until they hop back up
/// (stars), a ground and a fall volume, and the play overlay's big count-down digits popping in.
/// Every cube, bone and volume carries a script that takes every contact and trigger callback.
/// </summary>
internal sealed class LevelScene
{
    /// <summary>
    /// With Pitch 2.12 and CubeSize 2, neighbouring cubes leave a gap of 0.12 and the floor is 4 ×
    /// 2.12 + 2 = 10.48 across.
    /// </summary>
    public const int Grid = 5;
    public const int Bots = 12;
    public const float CubeSize = 2f;
    public const float Pitch = 2.12f;
    const float BlastEvery = 1.2f;
    /// <summary>
    /// Longer than BlastEvery, so a figure thrown at 2.0 s is still down for the blasts at 3.2 s
    /// and 4.4 s; Bomber has to skip it then.
    /// </summary>
    const float DownFor = 2.6f;

    public readonly List<Runner> Figures = new();
    public readonly List<MeshRenderer> Cubes = new();
    public Camera Camera = null!;
    public Label Countdown = null!;

    /// <summary>Takes every physics callback, as the game's scripts do.</summary>
    internal sealed class Listener : ScriptBehaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
        ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        /// <summary>
        /// One total shared by all listeners of all scenes. Build does not reset it, so the count
        /// for one stretch of frames is the difference of two readings.
        /// </summary>
        public static long Calls;

        public void OnCollisionEnter(Collision collision) => Calls++;
        public void OnCollisionStay(Collision collision) => Calls++;
        public void OnCollisionExit(Collision collision) => Calls++;
        public void OnTriggerEnter(Collider other) => Calls++;
        public void OnTriggerStay(Collider other) => Calls++;
        public void OnTriggerExit(Collider other) => Calls++;
    }

    /// <summary>One figure running laps round its spot; thrown by a blast, back on its feet a little later.</summary>
    internal sealed class Runner : ScriptBehaviour
    {
        public HumanoidRig Rig = null!;
        public Animator Animator = null!;
        public Vector3 Home;
        public float Radius = 1.2f;
        public float Angle;
        /// <summary>
        /// A point in game time, not a duration. It only matters while Rig is a ragdoll, so the
        /// starting value is never compared.
        /// </summary>
        public float DownUntil = -1f;

        protected override void Start() => Animator.SetFloat(HumanoidParameters.Speed, 1f);

        protected override void Update()
        {
            if (Rig.IsRagdoll)
            {
                // Returning here also freezes Angle, so the lap resumes where it was broken off.
                // Once the time has passed, the code falls through and takes a lap step in the
                // same frame.
                if (Time.GameTime < DownUntil) return;
                Rig.SetRagdoll(false);
                Animator.Play(HumanoidStates.Idle);
                Animator.SetFloat(HumanoidParameters.Speed, 1f);
                ParticleEmitter.Spawn(ParticlePreset.Stars, Home + new Vector3(0, 0.5f, 0), 10);
            }
            // Arc length divided by radius, which gives the same ground speed of 2.2 units a
            // second on any circle: radius 0.9 turns about 2.44 rad/s, radius 1.4 about 1.57.
            // Radius must not be zero.
            Angle += Time.DeltaTime * 2.2f / Radius;
            var (sin, cos) = MathF.SinCos(Angle);
            // (-sin, cos) is the derivative of (cos, sin), so the figure faces the way it is
            // moving.
            Transform.SetPositionAndRotation(Home + new Vector3(cos, 0, sin) * Radius, MathEx.LookRotation(new Vector3(-sin, 0, cos)));
        }
    }

    /// <summary>Drops a bomb among the figures on a fixed beat (seeded, so every run is the same).</summary>
    sealed class Bomber : ScriptBehaviour
    {
        public LevelScene Scene = null!;
        float _next = 0.8f;
        int _count;

        protected override void Update()
        {
            if (Time.GameTime < _next) return;
            // Stepping from the planned time, not from the current one, keeps the beat from
            // drifting with frame length. After a long frame, missed bombs follow one per Update.
            _next += BlastEvery;
            // Steps of 5 through 13 figures give 1, 6, 11, 3, 8, 0 and so on; as 5 and 13 share no
            // factor, each figure is the target once in 13 bombs.
            var f = Scene.Figures[(_count++ * 5 + 1) % Scene.Figures.Count];
            var at = f.Transform.Position + new Vector3(0.4f, 0f, -0.3f);
            ParticleEmitter.Spawn(ParticlePreset.Smoke, at + new Vector3(0, 0.3f, 0), 20);
            ParticleEmitter.Spawn(ParticlePreset.Sparks, at + new Vector3(0, 0.5f, 0), 30);
            foreach (var other in Scene.Figures)
            {
                var hips = other.Rig.GetBone(HumanBone.Hips).Position;
                // Distance is measured flat, from the hips, so height plays no part. Figures
                // already down are skipped, which keeps later blasts from extending their
                // DownUntil.
                if (Vector2.Distance(new(hips.X, hips.Z), new(at.X, at.Z)) > 2.2f || other.Rig.IsRagdoll) continue;
                other.Rig.SetRagdoll(true);
                other.DownUntil = Time.GameTime + DownFor;
                // The centre of the push lies half a unit below the bomb, so that it lifts the
                // bodies as well as spreading them. A bone may have no body, hence the null check.
                foreach (var bone in other.Rig.AllBones)
                    other.Rig.GetBody(bone)?.AddExplosionForce(5f, at - new Vector3(0, 0.5f, 0), 3.2f, 1f, ForceMode.VelocityChange);
            }
        }
    }

    /// <summary>The count-down digits: each pops in big and settles, one a second, over and over.</summary>
    sealed class CountdownPop : ScriptBehaviour
    {
        static readonly string[] Digits = ["3", "2", "1", "GO!"];
        public Label Label = null!;
        /// <summary>
        /// Matches no index, so the first Update shows a digit.
        /// </summary>
        int _shown = -1;

        protected override void Update()
        {
            // The cast comes before the remainder: 5.7 s becomes 5, and 5 % 4 = 1 shows "2".
            var i = (int)Time.GameTime % Digits.Length;
            // Without this the pop would start afresh on each frame and never settle.
            if (i == _shown) return;
            _shown = i;
            Label.Text = Digits[i];
            Label.RectTransform.Scale = new Vector2(1.6f);
            Label.RectTransform.TweenScale(Vector2.One, 0.35f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Builds the level into the engine's active scene.</summary>
    public static LevelScene Build(Engine.Engine engine, bool withInterface = true)
    {
        var s = new LevelScene();
        var look = ThemeArt.Look("GRASS");
        var settings = RenderWorld.For(engine).SettingsFor(engine.Scenes.ActiveScene);
        settings.FogColor = look.Fog;
        settings.FogStart = 16f;
        settings.FogEnd = 46f;
        settings.SunDirection = new Vector3(0.45f, -1f, -0.3f);
        settings.SunIntensity = 0.85f;
        settings.AmbientIntensity = 0.5f;
        settings.ShadowOpacity = 0.55f;

        // The play view: high, three quarters from the front, the whole floor in frame.
        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        s.Camera = camGo.AddComponent<Camera>();
        s.Camera.SkyTop = look.BackgroundTop.Shade(-0.12f);
        s.Camera.SkyBottom = look.Fog;
        s.Camera.FieldOfView = 45f;
        camGo.Transform.Position = new Vector3(0f, 14.5f, -13.5f);
        // The view direction is the position negated, which aims the camera at the origin; change
        // the two together.
        camGo.Transform.Rotation = MathEx.LookRotation(new Vector3(0f, -14.5f, 13.5f));

        var content = GameContent.Load();
        GameContent.Dress(content);
        var theme = content.Themes.First(t => t.CubeType.ToString() == look.Theme) ?? content.Themes[0];
        var surface = new Material(Color.White, "grass surface") { Texture = ThemeArt.Surface(look.Theme) };
        // Half the distance between the outer cube centres, 4.24, used to centre the grid on the
        // origin.
        var half = (Grid - 1) * Pitch * 0.5f;
        var floor = new GameObject("Floor");
        for (var z = 0; z < Grid; z++)
        for (var x = 0; x < Grid; x++)
        {
            var cube = MeshRenderer.Create($"Cube {x},{z}", PrimitiveType.Cube, surface, floor.Transform);
            // Sinking the centres by half a cube puts the top faces at y = 0, the height the
            // figures run at.
            cube.Transform.LocalPosition = new Vector3(x * Pitch - half, -CubeSize * 0.5f, z * Pitch - half);
            cube.Transform.LocalScale = new Vector3(CubeSize);
            cube.GameObject.AddComponent<BoxCollider>().Friction = 0.6f;
            cube.GameObject.AddComponent<Listener>();
            s.Cubes.Add(cube);
        }
        var edge = half + CubeSize * 0.5f;
        // Gives ground height 0 over the whole square, gaps included, and null beyond ±5.24 or at
        // -1.5 and below.
        settings.GroundProbe = p => MathF.Abs(p.X) <= edge && MathF.Abs(p.Z) <= edge && p.Y > -1.5f ? 0f : null;
        var stickers = theme.Stickers.Where(t => t.Sprite is not null).ToList();
        // Every second cube, 13 of 25. The list must not be empty, since the remainder would
        // divide by zero. The offset 0.505 is in cube units, just clear of the top face at 0.5.
        for (var i = 0; i < s.Cubes.Count; i += 2)
            SpriteQuad.CreateFlat($"Sticker {i}", stickers[i % stickers.Count].Sprite!, new Vector2(0.7f), s.Cubes[i].Transform, 0.505f);

        // The ground and fall volumes of a level.
        Volume("Ground", new Vector3(0, 0.3f, 0), new Vector3(edge * 2, 0.6f, edge * 2));
        // Spans y from -7 to -5 and reaches far past the floor, to catch what drops over an edge.
        Volume("Fall", new Vector3(0, -6f, 0), new Vector3(60f, 2f, 60f));

        var skins = Enum.GetValues<SKIN>();
        // The bound is inclusive: index 0 is the player, in the middle, and 1 to 12 are the bots.
        for (var i = 0; i <= Bots; i++)
        {
            var player = i == 0;
            var a = i * MathF.Tau / (Bots + 1);
            // Bots circle at 0.9 around homes 3.3 out, so they reach 4.2 at most and stay on the
            // floor, which ends at 5.24.
            var home = player ? Vector3.Zero : new Vector3(MathF.Sin(a) * 3.3f, 0, MathF.Cos(a) * 3.3f);
            var root = new GameObject(player ? "Player" : $"Bot {i}");
            root.Transform.LocalScale = new Vector3(player ? 1.5f : 1.3f);
            var rig = HumanoidRig.Build(root, dressed: true, ragdoll: true);
            SkinModels.Apply(rig, skins[i % skins.Length]);
            if (player) BackpackModels.Wear(rig, BACKPACK.BACKPACK1);
            foreach (var bone in rig.AllBones) rig.GetBone(bone).GameObject.AddComponent<Listener>();
            var runner = root.AddComponent<Runner>();
            runner.Rig = rig;
            runner.Animator = root.AddComponent<Animator>();
            Dances.AddTo(runner.Animator);
            runner.Home = home;
            runner.Radius = player ? 1.4f : 0.9f;
            // Spreads the starting angles so that the figures do not run in step.
            runner.Angle = i * 1.7f;
            s.Figures.Add(runner);
        }
        new GameObject("Bomber").AddComponent<Bomber>().Scene = s;

        // Countdown stays null on this path, so callers that pass false must not touch it.
        if (!withInterface) return s;
        var canvas = UiFactory.CreateCanvas("Play overlay");
        foreach (var f in s.Figures)
        {
            // Relies on the player having been added to Figures first.
            var tag = UiFactory.CreateLabel($"{f.GameObject.Name} Label", canvas.Transform, f == s.Figures[0] ? "You" : f.GameObject.Name, 40, new Vector2(320, 60));
            tag.RaycastTarget = false;
            var follow = tag.GameObject.AddComponent<FollowWorldPoint>();
            var head = f.Rig.GetBone(HumanBone.Head);
            // The lambda reads the bone anew at each call, and head is declared inside the loop,
            // so each label follows its own figure, ragdolled or not.
            follow.Target = () => head.Position;
            follow.WorldOffset = new Vector3(0f, 0.75f, 0f);
        }
        s.Countdown = UiFactory.CreateLabel("Countdown", canvas.Transform, "3", 300, new Vector2(700, 400));
        s.Countdown.RectTransform.Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(700, 400));
        s.Countdown.GameObject.AddComponent<CountdownPop>().Label = s.Countdown;
        return s;
    }

    /// <summary>
    /// Makes an invisible trigger box whose Listener counts what passes through; size is the full
    /// extent, centred on at.
    /// </summary>
    static void Volume(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        go.AddComponent<Listener>();
    }
}
