namespace Chordway.SongForge.Synthesis;

/// <summary>One sounding note. A voice adds its output to a block of stereo samples and knows when it has ended.</summary>
internal abstract class Voice
{
    /// <summary>Creates a voice starting at an absolute sample frame.</summary>
    protected Voice(int startSample, double sampleRate)
    {
        StartSample = startSample;
        SampleRate = sampleRate;
    }

    /// <summary>First sample frame of the voice in the song.</summary>
    public int StartSample { get; }

    /// <summary>Sample rate in hertz.</summary>
    protected double SampleRate { get; }

    /// <summary>Samples rendered so far.</summary>
    protected long Age { get; set; }

    /// <summary>True once the voice is silent for good.</summary>
    public bool Finished { get; protected set; }

    /// <summary>Adds the next <c>left.Length</c> samples to the buffers (fewer once the voice has finished).</summary>
    public abstract void Render(Span<double> left, Span<double> right);
}

/// <summary>Base of drum hits: a level, a pan and a choke that fades the hit when the next one starts.</summary>
internal abstract class DrumVoice : Voice
{
    private const double ChokeSeconds = 0.003;
    private const double SilentLevel = 1e-4;

    private readonly long _chokeAt;
    private readonly double _chokeCoefficient;
    private readonly double _gainLeft;
    private readonly double _gainRight;
    private double _choke = 1.0;

    /// <summary>Creates a hit of level <paramref name="gain"/> at <paramref name="pan"/>, choked after <paramref name="chokeSamples"/>.</summary>
    protected DrumVoice(int startSample, double sampleRate, double gain, double pan, long chokeSamples)
        : base(startSample, sampleRate)
    {
        _chokeAt = Math.Max(1, chokeSamples);
        _chokeCoefficient = DspMath.DecayCoefficient(ChokeSeconds, sampleRate);
        (double l, double r) = DspMath.Pan(pan);
        _gainLeft = gain * l;
        _gainRight = gain * r;
    }

    /// <summary>Time since the hit in seconds.</summary>
    protected double Seconds => Age / SampleRate;

    /// <inheritdoc />
    public sealed override void Render(Span<double> left, Span<double> right)
    {
        for (int i = 0; i < left.Length && !Finished; i++)
        {
            if (Age >= _chokeAt)
            {
                _choke *= _chokeCoefficient;
                if (_choke < SilentLevel) Finished = true;
            }
            (double l, double r, bool done) = Sample();
            if (done) Finished = true;
            left[i] += l * _gainLeft * _choke;
            right[i] += r * _gainRight * _choke;
            Age++;
        }
    }

    /// <summary>The hit's next stereo sample before level, pan and choke; <c>Done</c> ends the hit.</summary>
    protected abstract (double Left, double Right, bool Done) Sample();
}
