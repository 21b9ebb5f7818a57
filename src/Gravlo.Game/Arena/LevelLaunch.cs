namespace Gravlo.Game;

/// <summary>
/// A level asked for on the command line: the saved progress moves to it as if it had been reached, and the first
/// level built is of the asked type. Taken once, by the game manager when it loads the saved record.
/// </summary>
public static class LevelLaunch
{
    sealed class Request { public int? Level; public LEVEL_TYPE? Type; }

    /// <summary>Asks for level <paramref name="level"/> (when given) of <paramref name="type"/> (when given).</summary>
    public static void Set(Gravlo.Engine.Engine engine, int? level, LEVEL_TYPE? type)
    {
        if (level is null && type is null) return;
        if (!engine.TryGetSingleton<Request>(out var r)) engine.SetSingleton(r = new Request());
        r.Level = level is { } l ? Math.Max(1, l) : null;
        r.Type = type;
    }

    /// <summary>Moves the progress to the asked level (saved); true when it changed it.</summary>
    public static bool ApplyTo(Wallet? wallet)
    {
        var r = RunState<Request>.Peek();
        if (wallet is null || r?.Level is not { } level) return false;
        r.Level = null;
        wallet.SetLevel(level);
        return true;
    }

    /// <summary>The type of the first level: the asked one once, DEFAULT otherwise.</summary>
    public static LEVEL_TYPE TakeFirstType()
    {
        var r = RunState<Request>.Peek();
        if (r?.Type is not { } type) return LEVEL_TYPE.DEFAULT;
        r.Type = null;
        return type;
    }

    /// <summary>The level type named on the command line: default, bonus, fall or bomb.</summary>
    public static LEVEL_TYPE? ParseType(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "default" => LEVEL_TYPE.DEFAULT,
        "bonus" => LEVEL_TYPE.BONUS,
        "fall" => LEVEL_TYPE.BONUS_FALL,
        "bomb" => LEVEL_TYPE.BONUS_BOMB,
        _ => null,
    };
}
