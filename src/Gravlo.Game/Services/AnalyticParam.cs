namespace Gravlo.Game;

/// <summary>Parameter names of the game's analytics events.</summary>
public static class AnalyticParam
{
    /// <summary>The ad placement of a monetisation event.</summary>
    public const string reason = "Reason";

    /// <summary>More about a monetisation event (sent empty today).</summary>
    public const string detail = "detail";

    /// <summary>A level number.</summary>
    public const string level = "level";

    /// <summary>Whole seconds spent on a level.</summary>
    public const string time = "time";

    /// <summary>The index of a shop tab.</summary>
    public const string id = "id";
}
