using Gravlo.Engine;

namespace Gravlo.Game.Content.Art;

/// <summary>One sticker: the id the configuration names it by, its theme, the colour it reads as at a glance (for
/// particles and plates) and how to paint it.</summary>
public sealed record StickerDefinition(string Id, string Theme, string DisplayName, Color MainColour, Action<StickerPen> Draw);
