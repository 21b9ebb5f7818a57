using System.Numerics;
using Gravlo.Desktop.Hosting;
using Gravlo.Desktop.Rendering;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;
using Raylib_cs;
using Color = Gravlo.Engine.Color;
using Image = Gravlo.Engine.UI.Image;
using Material = Gravlo.Engine.Rendering.Material;
using Mesh = Gravlo.Engine.Rendering.Mesh;
using Texture2D = Gravlo.Engine.Rendering.Texture2D;

namespace Gravlo.Desktop.Tests.Rendering;

/// <summary>
/// What waits behind the loading overlay (the lobby, built behind the start-up ad) goes up to the graphics card while
/// covered, so the first frame that shows it has nothing left to upload.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class CoveredUploadWindowTests : IDisposable
{
    readonly HiddenWindowScope _window = new("covered upload test");
    bool _covered = true;

    public void Dispose() => _window.Dispose();

    void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _window.Host.RunFrames(1);
            Raylib.EndDrawing();
        }
    }

    static Texture2D Painted(int i)
    {
        var t = new Texture2D(8, 8, $"paint {i}");
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++) t.SetPixel(x, y, new Color(i / 40f, 1f - i / 40f, 0.5f));
        t.Apply();
        return t;
    }

    // Drawn frames, and frames the window leaves undrawn (a still start-up ad over the loading screen): the covered
    // scene goes up either way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_covered_view_draws_nothing_and_puts_every_mesh_and_texture_it_would_draw_on_the_card(bool undrawn)
    {
        var drawing = !undrawn;
        var world = new WorldRenderer(_window.Host.Engine) { CanDraw = () => drawing, Covered = () => _covered };
        _window.Host.Engine.AddSystem(world);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -12);
        cam.Transform.LookAt(Vector3.Zero);
        var cube = PrimitiveMesh.Cube;
        const int count = 30;
        for (var i = 0; i < count; i++)
        {
            var r = MeshRenderer.Create($"Cube {i}", PrimitiveType.Cube, new Material(Color.White) { Texture = Painted(i) });
            // Each its own mesh, as the lobby's models are.
            r.Mesh = new Mesh(cube.Vertices, cube.Triangles, cube.Normals, cube.Uvs, name: $"cube {i}");
            r.Transform.Position = new Vector3(i % 6 - 2.5f, i / 6 - 2f, 0) * 1.2f;
            r.Transform.LocalScale = new Vector3(0.5f);
        }

        DesktopWindow.Undrawn = undrawn;
        try
        {
            Frames(30);
        }
        finally
        {
            DesktopWindow.Undrawn = false;
        }
        drawing = true;
        Assert.Equal(0, world.PendingUploads);
        Assert.Equal(0, world.LastDrawCalls);
        Assert.True(world.MeshUploads >= count, $"{world.MeshUploads} meshes went up for {count} in view");
        Assert.True(world.TextureUploads >= count, $"{world.TextureUploads} textures went up for {count} in view");
        Assert.Equal(Raylib_cs.Color.Black, CentrePixel());

        var (meshes, textures) = (world.MeshUploads, world.TextureUploads);
        _covered = false;
        Frames(1);
        Assert.Equal(count, world.LastDrawCalls);
        Assert.Equal((meshes, textures), (world.MeshUploads, world.TextureUploads));
        Assert.NotEqual(Raylib_cs.Color.Black, CentrePixel());
    }

    [Fact]
    public void The_pictures_of_a_covered_interface_go_up_ahead_and_its_first_drawn_frame_uploads_none()
    {
        var engine = _window.Host.Engine;
        var ui = UiRenderer.AddTo(engine);
        var ahead = new InterfaceUploadsAhead(ui, () => _covered);
        engine.AddSystem(ahead);
        var canvas = UiFactory.CreateCanvas("Lobby");
        const int count = 12;
        for (var i = 0; i < count; i++)
            UiFactory.CreateImage($"Picture {i}", canvas.Transform, new Sprite(Painted(i)), Color.White, new Vector2(40));
        // Not shown: a picture on a switched-off object waits for its own first use.
        var hidden = UiFactory.CreateImage("Hidden", canvas.Transform, new Sprite(Painted(99)), Color.White, new Vector2(40));
        hidden.GameObject.SetActive(false);

        // The host's draw flag stands in for the window loop's. Frozen, as under the start-up ad: the interface is
        // not laid out, so nothing but the uploads ahead can put these pictures on the card.
        DesktopWindowDrawing(true);
        engine.Freeze(this);
        try
        {
            Frames(10);
            Assert.Equal(0, ahead.Pending);
            Assert.Equal(count, ahead.Uploaded);
            Assert.False(ui.IsOnCard(hidden.Sprite!.Texture));
            var onCard = ui.TexturesOnGpu;
            engine.Thaw(this);
            _covered = false;
            Frames(2);
            // Now drawn, from what is already there.
            Assert.True(UiSystem.For(engine).DrawList.Items.Length >= count);
            Assert.Equal(onCard, ui.TexturesOnGpu);
            Assert.Equal(count, ahead.Uploaded);
        }
        finally
        {
            DesktopWindowDrawing(false);
        }
    }

    static void DesktopWindowDrawing(bool on) => DesktopWindow.CanDraw = on;

    static Raylib_cs.Color CentrePixel()
    {
        var shot = Raylib.LoadImageFromScreen();
        try { return Raylib.GetImageColor(shot, shot.Width / 2, shot.Height / 2); }
        finally { Raylib.UnloadImage(shot); }
    }
}
