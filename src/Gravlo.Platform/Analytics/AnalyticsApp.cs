namespace Gravlo.Platform.Analytics;

/// <summary>The handle of the analytics service's default app; there is one once the dependency check succeeded.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}
