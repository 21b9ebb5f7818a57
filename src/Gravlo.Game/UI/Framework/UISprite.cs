/*
 * Looks pictures up by name in Atlas and passes size, alpha, colour and visibility on to one
 * Image, doing nothing while that Image is null.
 */
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>A picture picked by name from an atlas (the shared icon atlas unless another is given).</summary>
public sealed class UISprite : ScriptBehaviour
{
    public IconAtlas? Atlas;
    public Image? image;

    protected override void Start() => image ??= GameObject.GetComponent<Image>();

    public void SetSprite(string spriteName)
    {
        // Repeats the lookup in Start, because a caller may set a picture before Start has run.
        image ??= GameObject.GetComponent<Image>();
        if (Atlas is null || image is null) return;
        // An unknown name leaves the previous picture in place and only logs a warning.
        if (Atlas.TryGet(spriteName, out var sprite)) image.Sprite = sprite;
        else Log.Warning($"no picture named '{spriteName}' in the atlas");
    }

    public void MakePixelPerfect() => image?.SetNativeSize();

    public void SetAlpha(float alpha)
    {
        if (image is not null) image.Alpha = alpha;
    }

    public void SetColor(Color c)
    {
        if (image is not null) image.Color = c;
    }

    public void Hide()
    {
        if (image is not null) image.Enabled = false;
    }

    public void Show()
    {
        if (image is not null) image.Enabled = true;
    }
}
