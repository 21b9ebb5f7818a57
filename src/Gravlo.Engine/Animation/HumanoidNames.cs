namespace Gravlo.Engine.Animation;

/// <summary>The parameters the humanoid's animator listens to.</summary>
public static class HumanoidParameters
{
    /// <summary>Float, 0 (standing) to 1 (full run). Above <see cref="RunThreshold"/> the figure runs.</summary>
    public const string Speed = "Speed";

    /// <summary>Integer 0 to 4: which running style the figure uses.</summary>
    public const string RandomPose = "RandomPose";

    /// <summary>Integer: 0 to 6 picks a dance, −1 the show-off pose, anything else (the default, <see cref="NotDancing"/>) no dance.</summary>
    public const string Dancing = "Dancing";

    /// <summary>Trigger: a hop.</summary>
    public const string Jump = "Jump";

    /// <summary>Trigger: flailing arms, held until something else plays.</summary>
    public const string Falling = "Falling";

    /// <summary>Trigger: squashed flat for a moment.</summary>
    public const string Smash = "Smash";

    /// <summary>The "Dancing" value that means no dance.</summary>
    public const int NotDancing = -2;

    /// <summary>How many running styles "RandomPose" chooses from.</summary>
    public const int RunStyleCount = 5;

    /// <summary>How many dances "Dancing" chooses from (0 to this minus one).</summary>
    public const int DanceCount = 7;

    /// <summary>"Speed" above this starts the run.</summary>
    public const float RunThreshold = 0.1f;

    /// <summary>"Speed" below this ends the run (a little lower than the start, so it does not flicker).</summary>
    public const float StopThreshold = 0.05f;
}

/// <summary>The states every humanoid animator has.</summary>
public static class HumanoidStates
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Jump = "Jump";
    public const string Falling = "Falling";
    public const string Smash = "Smash";
    public const string ShowOff = "Show Off";

    /// <summary>A dance only reached by playing it by name (the preview figure in the menus).</summary>
    public const string SalsaDancing = "Salsa Dancing";

    /// <summary>The dance states, indexed by the "Dancing" parameter.</summary>
    public static readonly IReadOnlyList<string> Dances = new[]
    {
        "Dance Wave", "Dance Sway", "Dance Jacks", "Dance Twist", "Dance Robot", "Dance Disco", "Dance Spin",
    };

    /// <summary>The state a "Dancing" value leads to, or null for no dance.</summary>
    public static string? ForDancing(int dancing) => dancing == -1 ? ShowOff : dancing >= 0 && dancing < Dances.Count ? Dances[dancing] : null;
}
