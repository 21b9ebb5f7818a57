namespace Gravlo.Engine.Audio;

/// <summary>
/// The game's one mixer: every voice is summed here into a mono bus with headroom, its DC taken out, and a
/// look-ahead limiter at the end so no burst (a bomb rain over the music included) ever reaches full scale. No clip
/// sounds more than <see cref="MaxVoicesPerClip"/> times at once: a new one retires the oldest with a short fade.
/// Loops wrap sample-exactly. Volume changes, stops and pauses glide over a few milliseconds, so nothing clicks.
/// Thread-safe: the game calls the commands, a sound device's thread may pull <see cref="Render"/>.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The rate the mixer renders at, and the rate every synthesised clip is made at.</summary>
    public const int DefaultSampleRate = 48000;

    /// <summary>Copies of one clip that may sound together.</summary>
    public const int MaxVoicesPerClip = 3;

    /// <summary>Voices of every clip together; past this the quietest gives way.</summary>
    public const int MaxVoices = 24;

    /// <summary>Gain of the bus before the limiter: room for a few loud effects over the music before it has to act.</summary>
    public const float Headroom = 0.7f;

    /// <summary>The limiter's ceiling: −1.5 dB of full scale.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1.5f / 20f);

    const float RampSeconds = 0.005f;

    readonly object _gate = new();
    readonly List<MixVoice> _voices = new();
    readonly PeakLimiter _limiter;
    readonly float _ramp;
    readonly float _dcPole;
    float _dcIn, _dcOut;
    long _order;

    sealed class MixVoice
    {
        public int Id;
        public AudioClip Clip = null!;
        public double Position;
        public double Step;
        public bool Loop;
        public bool Paused;
        public float Gain;
        public float Target;
        public bool Stopping;
        public long Order;
    }

    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _limiter = new PeakLimiter(sampleRate, Ceiling);
        _ramp = 1f / (RampSeconds * sampleRate);
        // A one-pole high pass at about 10 Hz: inaudible, but it keeps the speaker centred.
        _dcPole = 1f - 2f * MathF.PI * 10f / sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Voices sounding now, fading ones included.</summary>
    public int VoiceCount
    {
        get { lock (_gate) return _voices.Count; }
    }

    /// <summary>Voices of one clip sounding now (not counting ones fading out after being retired or stopped).</summary>
    public int VoicesOf(AudioClip clip)
    {
        lock (_gate) return _voices.Count(v => v.Clip == clip && !v.Stopping);
    }

    public void Play(int id, AudioClip clip, float volume, float pitch, bool loop)
    {
        lock (_gate)
        {
            Retire(id);
            var same = _voices.Where(v => v.Clip == clip && !v.Stopping).OrderBy(v => v.Order).ToList();
            for (var i = 0; i <= same.Count - MaxVoicesPerClip; i++) same[i].Stopping = true;
            var live = _voices.Where(v => !v.Stopping).ToList();
            if (live.Count >= MaxVoices)
                live.OrderBy(v => v.Target).ThenBy(v => v.Order).First().Stopping = true;
            var level = Math.Clamp(volume, 0f, 1f);
            _voices.Add(new MixVoice
            {
                Id = id,
                Clip = clip,
                Step = clip.SampleRate / (double)SampleRate * Math.Clamp(pitch, 0.01f, 8f),
                Loop = loop,
                Gain = level,
                Target = level,
                Order = _order++,
            });
        }
    }

    /// <summary>Stops a voice with a few milliseconds of fade.</summary>
    public void Stop(int id)
    {
        lock (_gate) Retire(id);
    }

    void Retire(int id)
    {
        foreach (var v in _voices)
            if (v.Id == id) v.Stopping = true;
    }

    public void SetVolume(int id, float volume)
    {
        lock (_gate)
        {
            foreach (var v in _voices)
                if (v.Id == id && !v.Stopping) v.Target = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void Pause(int id, bool paused)
    {
        lock (_gate)
        {
            foreach (var v in _voices)
                if (v.Id == id) v.Paused = paused;
        }
    }

    /// <summary>True while the voice has samples left to play.</summary>
    public bool IsPlaying(int id)
    {
        lock (_gate) return _voices.Any(v => v.Id == id && !v.Stopping);
    }

    public void StopAll()
    {
        lock (_gate)
            foreach (var v in _voices) v.Stopping = true;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        lock (_gate)
        {
            output.Clear();
            for (var i = _voices.Count - 1; i >= 0; i--)
                if (!Mix(_voices[i], output)) _voices.RemoveAt(i);
            for (var i = 0; i < output.Length; i++)
            {
                var x = output[i] * Headroom;
                _dcOut = x - _dcIn + _dcPole * _dcOut;
                _dcIn = x;
                output[i] = _limiter.Next(_dcOut);
            }
        }
    }

    /// <summary>Adds one voice into the bus; false once it has finished.</summary>
    bool Mix(MixVoice v, Span<float> output)
    {
        // A held voice fades out, then keeps its place until it is let go (and fades back in).
        if (v.Paused && v.Gain <= 0f) return true;
        var s = v.Clip.Samples;
        var length = s.Length;
        if (length == 0) return false;
        for (var i = 0; i < output.Length; i++)
        {
            var target = v.Stopping || v.Paused ? 0f : v.Target;
            if (v.Gain < target) v.Gain = MathF.Min(target, v.Gain + _ramp);
            else if (v.Gain > target) v.Gain = MathF.Max(target, v.Gain - _ramp);
            if (v.Stopping && v.Gain <= 0f) return false;
            if (v.Paused && v.Gain <= 0f) return true;
            var p = v.Position;
            var at = (int)p;
            if (at >= length)
            {
                if (!v.Loop) return false;
                p -= length;
                at -= length;
            }
            var frac = (float)(p - at);
            var next = at + 1 < length ? s[at + 1] : v.Loop ? s[0] : 0f;
            output[i] += (s[at] + (next - s[at]) * frac) * v.Gain;
            v.Position = p + v.Step;
        }
        return true;
    }
}
