using Gravlo.Engine;

namespace Gravlo.Game.Content.Models;

/// <summary>
/// One skin's look: the figure's three colours, the accent its pieces are mostly made in, and the pieces by name
/// (see <see cref="CostumePieces"/>). The shop's skin list is made from these, so the two never disagree.
/// </summary>
public sealed record SkinCostume(SKIN Id, string DisplayName, Color Body, Color Secondary, Color Skin, Color Accent, IReadOnlyList<string> Pieces);
