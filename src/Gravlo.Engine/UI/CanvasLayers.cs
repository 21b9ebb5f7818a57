namespace Gravlo.Engine.UI;

/// <summary>
/// The sort orders of the game's panel layers: each is a plain <see cref="Canvas"/>, stacked in this order
/// (the in-game interface at the back, the loading cover on top).
/// </summary>
public static class CanvasLayers
{
    public const int Interface = 0;
    public const int Screens = 10;
    public const int Popups = 20;
    public const int Notifications = 30;
    public const int Loading = 40;

    /// <summary>Every layer with its name, back to front.</summary>
    public static IReadOnlyList<(string Name, int SortOrder)> All { get; } =
    [
        ("Interface", Interface),
        ("Screens", Screens),
        ("Popups", Popups),
        ("Notifications", Notifications),
        ("Loading", Loading),
    ];
}
