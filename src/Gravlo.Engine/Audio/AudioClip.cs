namespace Gravlo.Engine.Audio;

/// <summary>A sound held as mono float samples in [−1, 1]. Every clip of the game is synthesised at start-up.</summary>
public sealed class AudioClip
{
    static int _nextId;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>An id the audio device uses to find its uploaded copy.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
