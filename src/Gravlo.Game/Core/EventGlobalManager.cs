using Gravlo.Engine.Events;

namespace Gravlo.Game;

/// <summary>The global event hub: parameterless relays for components that must not know each other.</summary>
public sealed class EventGlobalManager : Singleton<EventGlobalManager>
{
    public Relay OnStartLoadScene { get; } = new();
    public Relay OnFinishLoadScene { get; } = new();
    public Relay OnUpdateSetting { get; } = new();
    public Relay OnChangeName { get; } = new();
    public Relay OnOpenShop { get; } = new();
    public Relay OnCloseShop { get; } = new();
    public Relay OnChangeSkin { get; } = new();
}
