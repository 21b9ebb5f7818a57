namespace Gravlo.Game;

/// <summary>The authored content cannot be played; the message names the broken entry.</summary>
public sealed class ContentException(string message) : Exception(message);
