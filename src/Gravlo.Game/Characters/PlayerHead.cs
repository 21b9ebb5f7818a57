using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>Marks the player's head bone, for the name label to follow.</summary>
public sealed class PlayerHead : ScriptBehaviour;
