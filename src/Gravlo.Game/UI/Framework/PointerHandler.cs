using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>Whether the pointer is over the interface, for game code that reads the pointer itself.</summary>
public static class PointerHandler
{
    /// <summary>True when the topmost element under the pointer lies in the interface layer.</summary>
    public static bool IsPointerOverUI()
    {
        if (Engine.Engine.Current is not { } engine || engine.GetSystem<UiSystem>() is not { } ui) return false;
        var hit = ui.Raycast(engine.Input.PointerPosition);
        return hit is not null && hit.GameObject.Layer == Layers.UI;
    }
}
