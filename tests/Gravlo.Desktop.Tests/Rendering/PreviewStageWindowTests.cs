/*
 * Follows a PreviewStage as it is shown, hidden, shown again and destroyed, while the headless
 * host runs the frames. The renderer's LiveTargetCount tells whether a picture is still held on
 * the card, and its growing Rendered total tells whether the stage keeps drawing.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;
using Gravlo.Game;
using Color = Gravlo.Engine.Color;

namespace Gravlo.Desktop.Tests.Rendering;

[Collection(InProcessWindow.Name)]
public sealed class PreviewStageWindowTests : IDisposable
{
    readonly HiddenWindowScope _window = new("preview stage test");

    public void Dispose() => _window.Dispose();

    [Fact]
    public void The_stage_draws_into_one_render_target_while_shown_and_frees_it_when_hidden_or_gone()
    {
        var host = _window.Host;
        var icons = _window.Icons;
        var box = new GameObject("Stage");
        var picture = UiFactory.CreateImage("Figure", box.Transform, null, Color.White, new Vector2(200));
        var stage = box.AddComponent<PreviewStage>();
        stage.picture = picture;
        stage.pixels = 64;

        // The first ten frames get the stage drawing; the total and the sprite taken then are the
        // baseline for the twenty that follow.
        host.RunFrames(10);
        var drawn = icons.Rendered;
        var sprite = picture.Sprite;
        host.RunFrames(20);

        Assert.True(stage.HoldsLivePicture);
        Assert.Equal(1, icons.LiveTargetCount);
        Assert.True(sprite?.Texture.IsRenderTarget, "the image shows no render target");
        // Redrawn as it turns, into the same picture.
        Assert.True(icons.Rendered > drawn, "the figure was not drawn again");
        Assert.Same(sprite, picture.Sprite);

        box.SetActive(false);
        // No frame runs after the switch-off, so the stage must let go within SetActive itself.
        Assert.Equal(0, icons.LiveTargetCount);
        Assert.False(stage.HoldsLivePicture);
        Assert.Null(picture.Sprite);

        box.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(1, icons.LiveTargetCount);
        Assert.Same(sprite, picture.Sprite);

        EngineObject.Destroy(box);
        // The count is read only after a step, which leaves room for a deferred destroy.
        host.Step();
        Assert.Equal(0, icons.LiveTargetCount);
    }
}
