/*
 * Checks how skin and backpack icons come to be, along two paths. With no icon renderer
 * registered, asking the configuration for an icon yields a flat badge; with one registered, the
 * icons are made over the following frames from models that are then destroyed. A test that needs
 * a renderer registers it before GameBoot.PlaceManagers, because waking the configuration is what
 * sets the path. RecordingIconRenderer stands in for the real camera: it notes each subject in a
 * Photo as it is rendered, and the tests read those notes once the frames have run.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game.Tests.Content;

[Collection("game")]
public sealed class ContentIconTests : IDisposable
{
    // The configuration paints its art as it wakes, so each test first chooses the icon camera and then wakes it.
    readonly GameHost _game = new(managers: false);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Headless_every_skin_and_backpack_gets_a_flat_icon_in_its_own_colour_when_first_asked()
    {
        GameBoot.PlaceManagers();
        var cfg = ConfigManager.Instance!;

        foreach (var skin in cfg.Skins)
        {
            var icon = cfg.GetSkinIcon(skin.ID);
            Assert.NotNull(icon);
            // The entry's Icon is read after the look-up, so this holds whether the icon was there
            // already or was filled in by the call.
            Assert.Same(skin.Icon, icon);
            Assert.Equal((ContentIcons.Size, ContentIcons.Size), (icon.Texture.Width, icon.Texture.Height));
            // The flat stand-in is a badge in the shirt colour on a clear ground.
            var centre = icon.Texture.GetPixel(ContentIcons.Size / 2, ContentIcons.Size / 2);
            Assert.True(Near(centre, skin.BodyColor), $"{skin.ID}: the middle is {centre}, not its shirt {skin.BodyColor}");
            Assert.Equal(0f, icon.Texture.GetPixel(0, 0).A);
        }
        foreach (var pack in cfg.Backpacks)
        {
            var icon = cfg.GetBackpackIcon(pack.ID);
            Assert.NotNull(icon);
            Assert.Same(pack.Icon, icon);
            Assert.Equal((ContentIcons.Size, ContentIcons.Size), (icon.Texture.Width, icon.Texture.Height));
            Assert.True(icon.Texture.GetPixel(ContentIcons.Size / 2, ContentIcons.Size / 2).A > 0.99f, $"{pack.ID}: the icon is empty");
        }
        // Different looks, different icons.
        Assert.Equal(cfg.Skins.Select(s => s.BodyColor).Distinct().Count(), cfg.Skins.Select(s => Middle(s.Icon!)).Distinct().Count());
        // Two skins may wear the same shirt colour, so the skins are compared by their number of
        // distinct colours; the backpacks must each have a middle of their own.
        Assert.Equal(cfg.Backpacks.Count, cfg.Backpacks.Select(b => Middle(b.Icon!)).Distinct().Count());
    }

    [Fact]
    public void With_a_real_icon_renderer_the_icons_are_made_a_frame_at_a_time_from_hidden_models_that_are_then_gone()
    {
        var camera = new RecordingIconRenderer();
        IconRenderer.Register(_game.Engine, camera);

        GameBoot.PlaceManagers();
        var cfg = ConfigManager.Instance!;
        var total = cfg.Skins.Count + cfg.Backpacks.Count;
        // Photographing them all at once would stall the loading screen: a few frames in, only a few are made.
        _game.Host.RunFrames(3);
        // At least one shot proves the work has begun without anyone asking for an icon; at most
        // four after three frames proves it is spread out.
        Assert.InRange(camera.Shots.Count, 1, 4);
        // One frame for each icon is enough at a single icon a frame, and the three frames already
        // run leave some slack.
        _game.Host.RunFrames(total);

        Assert.All(cfg.Skins, s => Assert.NotNull(s.Icon));
        Assert.All(cfg.Backpacks, b => Assert.NotNull(b.Icon));
        // An exact count, so an icon photographed twice fails here as surely as one left out.
        Assert.Equal(cfg.Skins.Count + cfg.Backpacks.Count, camera.Shots.Count);
        // Asking again photographs nothing new.
        Assert.Same(cfg.Skins[3].Icon, cfg.GetSkinIcon(cfg.Skins[3].ID));
        Assert.Equal(cfg.Skins.Count + cfg.Backpacks.Count, camera.Shots.Count);

        foreach (var skin in cfg.Skins)
        {
            // Single throws on no match as well as on two, so each skin needs its own pairing of
            // shirt and head colour. A new skin that repeats both colours of another breaks this
            // look-up, even if its icon is right.
            var shot = camera.Shots.Single(s => s.Rig is { } rig && rig.BodyColor == skin.BodyColor && rig.SkinColor == skin.HeadColor);
            Assert.False(shot.Active, $"{skin.ID}: its model was switched on while being photographed");
            Assert.Equal(skin.Accessories.ToHashSet(), shot.Pieces);
            Assert.Equal((ContentIcons.Size, ContentIcons.Size), (shot.Shot.Width, shot.Shot.Height));
        }
        // A shot without a rig is a backpack's; its straps must be off the model before it is
        // photographed.
        Assert.All(camera.Shots.Where(s => s.Rig is null), s => Assert.False(s.HasStraps));
        // Unlike the other notes, Destroyed is read from the subject now, so it tells what became
        // of the model after its photograph.
        Assert.All(camera.Shots, s => Assert.True(s.Destroyed, $"{s.Name} was left behind"));
        Assert.DoesNotContain(_game.Engine.Scenes.ActiveScene.GetRootGameObjects(), g => g.Name.Contains("icon", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Asking_for_an_icon_before_they_are_all_made_makes_the_rest_at_once_and_none_twice()
    {
        var camera = new RecordingIconRenderer();
        IconRenderer.Register(_game.Engine, camera);
        GameBoot.PlaceManagers();
        var cfg = ConfigManager.Instance!;
        _game.Host.RunFrames(2);

        // Asks for the last backpack while most icons are still to come; the skins must then be
        // ready too, with no further frame run.
        Assert.NotNull(cfg.GetBackpackIcon(cfg.Backpacks[^1].ID));
        Assert.All(cfg.Skins, s => Assert.NotNull(s.Icon));
        // Gives any frame-by-frame work still waiting the time to run, so that a second photograph
        // of the same item would show in the count.
        _game.Host.RunFrames(cfg.Skins.Count + cfg.Backpacks.Count);
        Assert.Equal(cfg.Skins.Count + cfg.Backpacks.Count, camera.Shots.Count);
    }

    [Fact]
    public void With_a_window_the_art_is_painted_behind_the_loading_and_the_level_scene_comes_in_dressed()
    {
        IconRenderer.Register(_game.Engine, new RecordingIconRenderer());
        GameBoot.PlaceManagers();
        var cfg = ConfigManager.Instance!;
        // Nothing was painted on the way to the first frame.
        Assert.False(cfg.IsDressed);

        // The scenes must be registered before one can be loaded by its index. No frame is run
        // after the load, so the painting has to be complete by the time LoadSceneNow returns.
        GameBoot.Register(_game.Engine);
        _game.Engine.Scenes.LoadSceneNow((int)SCENE_INDEX.Gameplay);

        Assert.True(cfg.IsDressed);
        Assert.All(cfg.Themes, t => Assert.NotNull(t.Icon));
        Assert.All(cfg.Themes.SelectMany(t => t.Stickers), s => Assert.NotNull(s.Sprite));
    }

    [Fact]
    public void A_figure_fills_its_icon_to_the_top_and_past_the_bottom_and_a_pack_fills_it_without_leaving_it()
    {
        var camera = new RecordingIconRenderer();
        IconRenderer.Register(_game.Engine, camera);
        // The icons are made by direct calls, without placing the managers, so the shots hold just
        // these two figures and the packs.
        ContentIcons.Skin(SKIN.WIZARD, camera);
        ContentIcons.Skin(SKIN.DEFAULT, camera);
        foreach (var pack in BackpackModels.All) ContentIcons.Backpack(pack.Id, camera);

        foreach (var s in camera.Shots)
        {
            var (min, max) = s.Extent;
            // The picture runs from -1 to 1 both ways. The sides and the top bind figures and
            // packs alike; the bottom edge is judged separately below.
            Assert.True(min.X >= -1f && max.X <= 1f && max.Y <= 1f, $"{s.Name} spills out of its icon: {min} to {max}");
            if (s.Rig is not null)
            {
                // A portrait: the hat near the top edge, the legs cut off by the bottom one.
                Assert.InRange(max.Y, 0.8f, 1f);
                Assert.True(min.Y < -1f, $"{s.Name}: the whole figure shows, down to {min.Y}; the portrait should stop above the feet");
            }
            else
            {
                Assert.True(min.Y >= -1f, $"{s.Name} spills out of the bottom: {min.Y}");
                // The picture is 2 units across, so the pack's longer side must take up 80 to 100
                // percent of it: a pack 1.2 wide and 1.7 high passes on its height.
                Assert.InRange(MathF.Max(max.X - min.X, max.Y - min.Y), 1.6f, 2f);
            }
        }
    }

    /// <summary>
    /// Bytes in a tuple compare by value, which is what lets Distinct count the colours.
    /// </summary>
    static (byte, byte, byte, byte) Middle(Sprite icon) => icon.Texture.GetPixel(icon.Texture.Width / 2, icon.Texture.Height / 2).ToBytes();

    /// <summary>
    /// Only the first colour's alpha is checked, so the pixel goes first and the wanted colour
    /// second.
    /// </summary>
    static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.03f && MathF.Abs(a.G - b.G) < 0.03f && MathF.Abs(a.B - b.B) < 0.03f && a.A > 0.99f;

    /// <summary>Notes what each subject looked like when it was photographed, then paints a flat badge.</summary>
    sealed class RecordingIconRenderer : IIconRenderer
    {
        public readonly List<Photo> Shots = new();
        readonly FlatIconRenderer _flat = new();

        /// <summary>
        /// Everything about the subject has to be noted during this call, since the model is
        /// destroyed afterwards. A texture must still be returned, as the caller makes the icon
        /// from it.
        /// </summary>
        public Texture2D Render(GameObject subject, IconShot shot)
        {
            var rig = subject.GetComponent<HumanoidRig>();
            Shots.Add(new Photo(subject, shot)
            {
                Name = subject.Name,
                Active = subject.ActiveInHierarchy || subject.ActiveSelf,
                Rig = rig,
                Pieces = rig is null ? new HashSet<string>() : SkinModels.PiecesOn(rig).ToHashSet(),
                HasStraps = Find(subject.Transform, BackpackModels.StrapsName),
                Extent = Project(subject, shot),
            });
            return _flat.Render(subject, shot);
        }

        /// <summary>
        /// Looks at the object itself and then down through its children, stopping at the first
        /// match.
        /// </summary>
        static bool Find(Transform t, string name) => t.GameObject.Name == name || t.Children.Any(c => Find(c, name));

        /// <summary>Where the subject's vertices land in the picture, -1 to 1 across and up.</summary>
        static (Vector2 Min, Vector2 Max) Project(GameObject subject, IconShot shot)
        {
            var forward = shot.Forward;
            var right = Vector3.Normalize(Vector3.Cross(forward, shot.Up));
            // The shot's Up need not be square to its view, so the picture's own up is worked out
            // again from the other two axes.
            var up = Vector3.Cross(right, forward);
            var tan = MathF.Tan(shot.FieldOfView * 0.5f * MathEx.Deg2Rad);
            // The bounds start inside out, so the first vertex sets both. A subject with no
            // vertices keeps them that way and fails the size checks.
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            var renderers = new List<MeshRenderer>();
            IconRenderer.CollectRenderers(subject, renderers);
            foreach (var r in renderers)
            foreach (var v in r.Mesh.Vertices)
            {
                var d = Vector3.Transform(v, r.Transform.LocalToWorldMatrix) - shot.CameraPosition;
                var depth = Vector3.Dot(d, forward);
                Assert.True(depth > 0f, $"part of {subject.Name} is behind the camera");
                // Depth times tan is half the picture's height at that distance: with a tan of
                // 0.5, a point 4 away and 1 to the right lands at 1 / (4 * 0.5) = 0.5. One divisor
                // serves both axes because the icons are square.
                var p = new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, up)) / (depth * tan);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return (min, max);
        }
    }

    /// <summary>
    /// The init properties keep the state at the moment of the photograph; Subject is held so that
    /// its later destruction can be seen.
    /// </summary>
    sealed record Photo(GameObject Subject, IconShot Shot)
    {
        public string Name { get; init; } = "";
        public bool Active { get; init; }
        public HumanoidRig? Rig { get; init; }
        public IReadOnlySet<string> Pieces { get; init; } = new HashSet<string>();
        public bool HasStraps { get; init; }
        public (Vector2 Min, Vector2 Max) Extent { get; init; }
        public bool Destroyed => Subject.IsDestroyed;
    }
}
