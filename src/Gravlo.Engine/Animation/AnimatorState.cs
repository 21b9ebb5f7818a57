namespace Gravlo.Engine.Animation;

/// <summary>Writes a pose for a moment of a clip. <paramref name="time"/> is the state's own time in seconds.</summary>
public delegate void PoseSampler(float time, Animator animator, Pose pose);

/// <summary>How an <see cref="Animator"/> state leaves when nobody asks it to.</summary>
public enum StateExit
{
    /// <summary>It stays until something else is played or a trigger moves it.</summary>
    Hold,

    /// <summary>It follows the locomotion parameters ("Speed", "Dancing") to idle, run or a dance.</summary>
    FollowParameters,

    /// <summary>It plays once for its <see cref="AnimatorState.Length"/> and then follows the locomotion parameters.</summary>
    OnceThenParameters,
}

/// <summary>A named state of an <see cref="Animator"/>: a procedural clip and how the state moves on.</summary>
public sealed class AnimatorState
{
    /// <summary>Makes a state.</summary>
    /// <param name="name">The name <see cref="Animator.Play"/> and <see cref="Animator.CrossFade"/> use.</param>
    /// <param name="sampler">The clip: writes the pose at a given time of the state.</param>
    /// <param name="exit">How the state leaves on its own.</param>
    /// <param name="length">Seconds a one-shot state lasts (ignored for the others).</param>
    /// <param name="timeScale">An extra rate for the state's clock, read every frame (a run that speeds up with "Speed").</param>
    public AnimatorState(string name, PoseSampler sampler, StateExit exit = StateExit.Hold, float length = 0f, Func<Animator, float>? timeScale = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (exit == StateExit.OnceThenParameters && length <= 0f)
            throw new ArgumentOutOfRangeException(nameof(length), "a one-shot state needs a length");
        Name = name;
        Sampler = sampler ?? throw new ArgumentNullException(nameof(sampler));
        Exit = exit;
        Length = length;
        TimeScale = timeScale;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>The clip.</summary>
    public PoseSampler Sampler { get; }

    /// <summary>How the state leaves on its own.</summary>
    public StateExit Exit { get; }

    /// <summary>Seconds a one-shot state lasts.</summary>
    public float Length { get; }

    /// <summary>An extra rate for the state's clock.</summary>
    public Func<Animator, float>? TimeScale { get; }
}
