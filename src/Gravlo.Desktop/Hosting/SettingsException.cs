namespace Gravlo.Desktop.Hosting;

/// <summary>The settings file is missing or malformed.</summary>
public sealed class SettingsException(string message) : Exception(message);
