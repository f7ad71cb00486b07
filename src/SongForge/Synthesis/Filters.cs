namespace Chordway.SongForge.Synthesis;

/// <summary>
/// State-variable filter in trapezoidal form: stable under fast cutoff changes, which the filter envelopes and
/// sweeps rely on.
/// </summary>
internal struct Svf
{
    private const double MinCutoff = 16.0;
    private const double MaxCutoffRatio = 0.45;
    private const double MaxResonance = 0.97;
    private const double FlushLevel = 1e-30;

    private double _k;
    private double _a1;
    private double _a2;
    private double _a3;
    private double _ic1;
    private double _ic2;

    /// <summary>Sets cutoff (Hz) and resonance (0…0.97).</summary>
    public void Set(double cutoffHz, double resonance, double sampleRate)
    {
        double fc = Math.Clamp(cutoffHz, MinCutoff, sampleRate * MaxCutoffRatio);
        double g = DspMath.Tan(Math.PI * fc / sampleRate);
        _k = 2.0 - 2.0 * Math.Clamp(resonance, 0.0, MaxResonance);
        _a1 = 1.0 / (1.0 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Filters one sample and returns the low-pass output.</summary>
    public double Low(double v0)
    {
        Tick(v0, out _, out double v2);
        return v2;
    }

    /// <summary>Filters one sample and returns the band-pass output.</summary>
    public double Band(double v0)
    {
        Tick(v0, out double v1, out _);
        return v1;
    }

    /// <summary>Filters one sample and returns the high-pass output.</summary>
    public double High(double v0)
    {
        Tick(v0, out double v1, out double v2);
        return v0 - _k * v1 - v2;
    }

    private void Tick(double v0, out double v1, out double v2)
    {
        double v3 = v0 - _ic2;
        v1 = _a1 * _ic1 + _a2 * v3;
        v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2.0 * v1 - _ic1;
        _ic2 = 2.0 * v2 - _ic2;
        // Long silences would otherwise decay into subnormal numbers, which are very slow on most CPUs.
        if (Math.Abs(_ic1) < FlushLevel) _ic1 = 0.0;
        if (Math.Abs(_ic2) < FlushLevel) _ic2 = 0.0;
    }
}

/// <summary>One-pole filter (6 dB per octave) with low- and high-pass outputs.</summary>
internal struct OnePole
{
    private double _coefficient;
    private double _state;

    /// <summary>Sets the cutoff in hertz.</summary>
    public void Set(double cutoffHz, double sampleRate) =>
        _coefficient = 1.0 - DspMath.Exp(-DspMath.TwoPi * cutoffHz / sampleRate);

    /// <summary>Low-pass output for one sample.</summary>
    public double Low(double x)
    {
        _state += _coefficient * (x - _state);
        if (Math.Abs(_state) < 1e-30) _state = 0.0;
        return _state;
    }

    /// <summary>High-pass output for one sample.</summary>
    public double High(double x) => x - Low(x);
}

/// <summary>Attack–decay–sustain–release envelope: linear attack, exponential decay and release.</summary>
internal struct Adsr
{
    private const double MinAttackSeconds = 0.0015;
    private const double SilentLevel = 3e-4;

    private enum Stage { Attack, Decay, Release, Done }

    private Stage _stage;
    private double _level;
    private readonly double _attackStep;
    private readonly double _decayCoefficient;
    private readonly double _sustain;
    private readonly double _releaseCoefficient;

    /// <summary>Creates an envelope; times in seconds (decay and release are time constants).</summary>
    public Adsr(double attack, double decay, double sustain, double release, double sampleRate)
    {
        _stage = Stage.Attack;
        _level = 0.0;
        _attackStep = 1.0 / (Math.Max(attack, MinAttackSeconds) * sampleRate);
        _decayCoefficient = DspMath.DecayCoefficient(Math.Max(decay, 1e-4), sampleRate);
        _sustain = Math.Clamp(sustain, 0.0, 1.0);
        _releaseCoefficient = DspMath.DecayCoefficient(Math.Max(release, 1e-3), sampleRate);
    }

    /// <summary>True once the release has faded out.</summary>
    public readonly bool IsDone => _stage == Stage.Done;

    /// <summary>True while releasing.</summary>
    public readonly bool IsReleasing => _stage == Stage.Release;

    /// <summary>Starts the release from the current level.</summary>
    public void Release()
    {
        if (_stage != Stage.Done) _stage = Stage.Release;
    }

    /// <summary>Advances one sample and returns the level.</summary>
    public double Next()
    {
        switch (_stage)
        {
            case Stage.Attack:
                _level += _attackStep;
                if (_level >= 1.0)
                {
                    _level = 1.0;
                    _stage = Stage.Decay;
                }
                break;
            case Stage.Decay:
                _level = _sustain + (_level - _sustain) * _decayCoefficient;
                // A fully decayed note with no sustain is over even before its release.
                if (_sustain <= 0.0 && _level < SilentLevel) _stage = Stage.Done;
                break;
            case Stage.Release:
                _level *= _releaseCoefficient;
                if (_level < SilentLevel) _stage = Stage.Done;
                break;
            default:
                _level = 0.0;
                break;
        }
        return _level;
    }
}

/// <summary>Band-limited oscillator shapes (polynomial band-limited steps keep the aliasing of saw and square low).</summary>
internal static class Oscillator
{
    /// <summary>Sawtooth at phase <paramref name="t"/> (0…1) with phase increment <paramref name="dt"/>.</summary>
    public static double Saw(double t, double dt) => 2.0 * t - 1.0 - Blep(t, dt);

    /// <summary>Square at phase <paramref name="t"/> with phase increment <paramref name="dt"/>.</summary>
    public static double Square(double t, double dt)
    {
        double v = t < 0.5 ? 1.0 : -1.0;
        v += Blep(t, dt);
        double t2 = t + 0.5;
        if (t2 >= 1.0) t2 -= 1.0;
        return v - Blep(t2, dt);
    }

    /// <summary>Triangle (its harmonics fall fast enough not to need band limiting at musical pitches).</summary>
    public static double Triangle(double t) => t < 0.5 ? 4.0 * t - 1.0 : 3.0 - 4.0 * t;

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            double x = t / dt;
            return x + x - x * x - 1.0;
        }
        if (t > 1.0 - dt)
        {
            double x = (t - 1.0) / dt;
            return x * x + x + x + 1.0;
        }
        return 0.0;
    }
}
