using Gravlo.Engine;

namespace Gravlo.Game.Content.Models;

/// <summary>One backpack's name and its two colours; the shop's list is made from these.</summary>
public sealed record BackpackDesign(BACKPACK Id, string DisplayName, Color Main, Color Trim);
