/*
 * Synthesises percussion and transition sounds sample by sample. A voice's constructor turns a
 * DrumPatch into envelopes, filters and seeded noise, and hands start, gain, pan and the choke or
 * length to the DrumVoice base. Sample then yields one left/right pair plus a flag saying that the
 * sound has died away. It also advances phases, noise and filters, so the calls must run in order,
 * one per output frame. Most voices shape their level with DecayEnvelope; the clap and the riser
 * work theirs out from the voice's time position. Noise seeds derive from the seed passed in and
 * the maths goes through DspMath, which keeps renders repeatable.
 */
using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Synthesis;

/// <summary>Kick: a sine whose pitch falls quickly from a punch to the base tone, with a short click and saturation.</summary>
internal sealed class KickVoice : DrumVoice
{
    private const double PitchFallSeconds = 0.032;
    private const double AttackSeconds = 0.0008;
    private const double ClickSeconds = 0.0015;
    private const double ClickHighPassHz = 1800;
    /// <summary>
    /// About −80 dB. A decay envelope gets there after ln(10,000) ≈ 9.2 time constants, so a patch
    /// Decay of 0.2 s keeps the voice running for about 1.84 s.
    /// </summary>
    private const double SilentLevel = 1e-4;

    private readonly DrumPatch _patch;
    private readonly double _driveNorm;
    private NoiseSource _noise;
    private OnePole _clickFilter;
    private double _phase;
    /// <summary>
    /// DecayEnvelope is a struct that changes itself in Next, so these fields must not be readonly:
    /// Next would then work on a copy and the level would stay at 1.
    /// </summary>
    private DecayEnvelope _pitchEnv;
    private DecayEnvelope _amp;
    private DecayEnvelope _click;

    public KickVoice(int start, double rate, DrumPatch patch, double gain, long choke, ulong seed)
        : base(start, rate, gain, patch.Pan, choke)
    {
        _patch = patch;
        _pitchEnv = new DecayEnvelope(PitchFallSeconds, rate);
        _amp = new DecayEnvelope(patch.Decay, rate);
        _click = new DecayEnvelope(ClickSeconds, rate);
        // Scales the saturator so that an input of 1 comes out as 1 at whatever drive: Drive 2
        // gives tanh(2) ≈ 0.964 and a factor of about 1.037. The floor of 0.001 keeps the divisor
        // above zero.
        _driveNorm = 1.0 / DspMath.Tanh(Math.Max(patch.Drive, 1e-3));
        _noise = new NoiseSource(seed);
        _clickFilter.Set(ClickHighPassHz, rate);
    }

    protected override (double Left, double Right, bool Done) Sample()
    {
        // The envelope starts at 1, so the first sample runs at Punch; the frequency then falls
        // exponentially towards Tune.
        double f = _patch.Tune + (_patch.Punch - _patch.Tune) * _pitchEnv.Next();
        // Phase counts cycles, not radians. Adding up the momentary frequency keeps the wave
        // continuous while the pitch moves, and SinCycles drops the whole cycles, so no wrap is
        // needed here.
        _phase += f / SampleRate;
        // A linear ramp of about 35 samples at 44,100 Hz. It applies to the body only; the click
        // below starts at its full level.
        double attack = Math.Min(1.0, Seconds / AttackSeconds);
        double body = DspMath.SinCycles(_phase) * _amp.Next() * attack;
        double click = _clickFilter.High(_noise.NextBipolar()) * _click.Next() * _patch.Snap;
        double y = DspMath.Tanh(_patch.Drive * (body + click)) * _driveNorm;
        // Next has already run, so Value is the level of the following sample: the voice ends once
        // what comes next would be inaudible.
        return (y, y, _amp.Value < SilentLevel);
    }
}

/// <summary>Snare: two tuned body partials and band-limited noise for the wires.</summary>
internal sealed class SnareVoice : DrumVoice
{
    private const double BodyPitchFallSeconds = 0.012;
    private const double BodyPitchRise = 0.6;
    private const double SecondPartialRatio = 1.72;
    private const double WireDecayRatio = 2.0;
    private const double WireHighPassHz = 1500;
    private const double BodyLevel = 0.55;
    private const double SilentLevel = 1e-4;

    private readonly DrumPatch _patch;
    private NoiseSource _noise;
    private Svf _high;
    private Svf _low;
    private double _phase1;
    private double _phase2;
    private DecayEnvelope _pitchEnv;
    private DecayEnvelope _body;
    private DecayEnvelope _wire;

    public SnareVoice(int start, double rate, DrumPatch patch, double gain, long choke, ulong seed)
        : base(start, rate, gain, patch.Pan, choke)
    {
        _patch = patch;
        _pitchEnv = new DecayEnvelope(BodyPitchFallSeconds, rate);
        _body = new DecayEnvelope(patch.Decay, rate);
        // The wires get twice the body's time constant and so ring on after the drum tone has
        // gone.
        _wire = new DecayEnvelope(patch.Decay * WireDecayRatio, rate);
        _noise = new NoiseSource(seed);
        _high.Set(WireHighPassHz, 0.2, rate);
        _low.Set(patch.Tone, 0.1, rate);
    }

    protected override (double Left, double Right, bool Done) Sample()
    {
        // Starts at 1.6 times Tune and settles on Tune with a 12 ms time constant.
        double f = _patch.Tune * (1.0 + BodyPitchRise * _pitchEnv.Next());
        _phase1 += f / SampleRate;
        _phase2 += f * SecondPartialRatio / SampleRate;
        double level = _body.Next();
        // The second partial is multiplied by the level twice, so it fades twice as fast as the
        // first and the tone gets purer as it rings. At level 0.5 the partials weigh 0.5 and 0.125
        // before BodyLevel.
        double body = (DspMath.SinCycles(_phase1) + 0.5 * DspMath.SinCycles(_phase2) * level) * level * BodyLevel;
        double wire = _low.Low(_high.High(_noise.NextBipolar())) * _wire.Next() * _patch.Snap;
        double y = body + wire;
        // Both parts must be quiet. With a Decay of 0.1 s the body passes the threshold after
        // about 0.92 s and the wires after about 1.84 s.
        return (y, y, _wire.Value < SilentLevel && _body.Value < SilentLevel);
    }
}

/// <summary>Clap: a few quick noise bursts and a short tail through a band-pass, slightly different left and right.</summary>
internal sealed class ClapVoice : DrumVoice
{
    /// <summary>
    /// Seconds from the start of the voice, in ascending order: the last entry also marks where the
    /// tail begins.
    /// </summary>
    private static readonly double[] _burstTimes = [0.0, 0.009, 0.018, 0.027];
    private const double BurstSeconds = 0.0035;
    private const double TailLevel = 0.85;
    private const double Width = 0.4;
    private const double Resonance = 0.45;
    private const double Makeup = 7.5;
    private const double SilentLevel = 1e-4;

    private readonly DrumPatch _patch;
    private NoiseSource _noiseA;
    private NoiseSource _noiseB;
    private Svf _left;
    private Svf _right;

    public ClapVoice(int start, double rate, DrumPatch patch, double gain, long choke, ulong seed)
        : base(start, rate, gain, patch.Pan, choke)
    {
        _patch = patch;
        _noiseA = new NoiseSource(seed);
        // The XOR derives a second, different seed from the same input, so the two noise streams
        // differ yet repeat on the next render.
        _noiseB = new NoiseSource(seed ^ 0x5EED);
        _left.Set(patch.Tone, Resonance, rate);
        _right.Set(patch.Tone * 1.08, Resonance, rate);
    }

    protected override (double Left, double Right, bool Done) Sample()
    {
        double t = Seconds;
        double env = 0.0;
        foreach (double start in _burstTimes)
        {
            // Taking the maximum instead of a sum keeps overlapping bursts from rising above 1. A
            // burst has dropped to about 0.08 when the next one starts 9 ms later.
            if (t >= start) env = Math.Max(env, DspMath.Exp(-(t - start) / BurstSeconds));
        }
        double last = _burstTimes[^1];
        // The tail starts together with the last burst but at 0.85, so it is heard only once that
        // burst has decayed below it.
        double tail = t >= last ? TailLevel * DspMath.Exp(-(t - last) / _patch.Decay) : 0.0;
        env = Math.Max(env, tail);
        double a = _noiseA.NextBipolar();
        double b = _noiseB.NextBipolar();
        // Both sides share noise a, while b is added on the left and subtracted on the right. A
        // larger Width makes the sides differ more.
        double l = _left.Band(a + Width * b) * env * Makeup;
        double r = _right.Band(a - Width * b) * env * Makeup;
        // Before the last burst the tail is 0, so the time test is needed: without it the voice
        // would report itself finished on its first sample.
        return (l, r, t > last && tail < SilentLevel);
    }
}

/// <summary>Hi-hat and cymbal: inharmonic square partials plus noise through a high-pass filter.</summary>
internal sealed class MetalVoice : DrumVoice
{
    private static readonly double[] _partials = [205.3, 304.4, 369.6, 522.7, 540.0, 800.0];
    private const double PartialLevel = 0.12;
    private const double NoiseLevel = 0.8;
    private const double AttackSeconds = 0.0006;
    private const double Resonance = 0.25;
    private const double Makeup = 4.8;
    private const double SilentLevel = 1e-4;

    private readonly bool _stereo;
    private readonly double[] _phases = new double[_partials.Length];
    private readonly double[] _increments = new double[_partials.Length];
    private NoiseSource _noiseL;
    private NoiseSource _noiseR;
    private Svf _highL;
    private Svf _highR;
    private DecayEnvelope _amp;

    public MetalVoice(int start, double rate, DrumPatch patch, double gain, long choke, ulong seed, bool stereo)
        : base(start, rate, gain, patch.Pan, choke)
    {
        _stereo = stereo;
        _amp = new DecayEnvelope(patch.Decay, rate);
        // Tune is a multiplier for the partials here, not a frequency in hertz; zero or less
        // leaves them as listed.
        double scale = patch.Tune > 0 ? patch.Tune : 1.0;
        for (int i = 0; i < _partials.Length; i++) _increments[i] = _partials[i] * scale / rate;
        _noiseL = new NoiseSource(seed);
        _noiseR = new NoiseSource(seed ^ 0xC0FFEE);
        _highL.Set(patch.Tone, Resonance, rate);
        _highR.Set(patch.Tone, Resonance, rate);
    }

    protected override (double Left, double Right, bool Done) Sample()
    {
        double metal = 0.0;
        for (int i = 0; i < _phases.Length; i++)
        {
            _phases[i] += _increments[i];
            // A single subtraction is enough to keep the phase below 1 as long as the increment,
            // in cycles per sample, is below 1. The 540 Hz partial at scale 1 and 44,100 Hz moves
            // by about 0.012.
            if (_phases[i] >= 1.0) _phases[i] -= 1.0;
            metal += Oscillator.Square(_phases[i], _increments[i]);
        }
        metal *= PartialLevel;
        double attack = Math.Min(1.0, Seconds / AttackSeconds);
        double env = _amp.Next() * attack * Makeup;
        double nl = _noiseL.NextBipolar();
        // In mono the right noise source and filter are left untouched and the left result is
        // reused. In stereo only the noise differs between the sides; the metal partials stay
        // common to both.
        double nr = _stereo ? _noiseR.NextBipolar() : nl;
        double l = _highL.High(metal + NoiseLevel * nl) * env;
        double r = _stereo ? _highR.High(metal + NoiseLevel * nr) * env : l;
        return (l, r, _amp.Value < SilentLevel);
    }
}

/// <summary>Tuned percussion (rim or small tom): a falling sine with a noise tick.</summary>
internal sealed class PercVoice : DrumVoice
{
    private const double PitchFallSeconds = 0.01;
    private const double PitchRise = 0.5;
    private const double TickSeconds = 0.004;
    private const double Makeup = 2.0;
    private const double SilentLevel = 1e-4;

    private readonly DrumPatch _patch;
    private readonly double _frequency;
    private NoiseSource _noise;
    private Svf _band;
    private double _phase;
    private DecayEnvelope _pitchEnv;
    private DecayEnvelope _amp;
    private DecayEnvelope _tick;

    public PercVoice(int start, double rate, DrumPatch patch, double gain, long choke, ulong seed, double midi)
        : base(start, rate, gain, patch.Pan, choke)
    {
        _patch = patch;
        // A midi value of zero or less means that no note is given and the patch's own Tune
        // applies; 69 gives 440 Hz.
        _frequency = midi > 0 ? DspMath.MidiToHz(midi) : patch.Tune;
        _pitchEnv = new DecayEnvelope(PitchFallSeconds, rate);
        _amp = new DecayEnvelope(patch.Decay, rate);
        _tick = new DecayEnvelope(TickSeconds, rate);
        _noise = new NoiseSource(seed);
        _band.Set(patch.Tone, 0.5, rate);
    }

    protected override (double Left, double Right, bool Done) Sample()
    {
        // The pitch starts at 1.5 times the target frequency and falls onto it with a 10 ms time
        // constant.
        _phase += _frequency * (1.0 + PitchRise * _pitchEnv.Next()) / SampleRate;
        double y = (DspMath.SinCycles(_phase) * _amp.Next() + _band.Band(_noise.NextBipolar()) * _tick.Next() * _patch.Snap) * Makeup;
        return (y, y, _amp.Value < SilentLevel);
    }
}

/// <summary>Riser: noise through a band-pass whose frequency and level climb over the note towards the next section.</summary>
internal sealed class RiserVoice : DrumVoice
{
    private const double StartHz = 250;
    private const double Resonance = 0.55;
    private const double Makeup = 2.5;

    private readonly double _lengthSamples;
    private readonly double _octaves;
    private NoiseSource _noiseL;
    private NoiseSource _noiseR;
    private Svf _left;
    private Svf _right;

    public RiserVoice(int start, double rate, DrumPatch patch, double gain, long length, ulong seed)
        : base(start, rate, gain, patch.Pan, length)
    {
        // At least 1, because Sample divides by it.
        _lengthSamples = Math.Max(1, length);
        // Sweep width in octaves above StartHz. Tone is raised to at least 500 Hz, so the sweep
        // climbs one octave or more; a Tone of 4,000 Hz gives log2(16) = 4 octaves.
        _octaves = DspMath.Log2(Math.Max(patch.Tone, StartHz * 2) / StartHz);
        _noiseL = new NoiseSource(seed);
        _noiseR = new NoiseSource(seed ^ 0xABCD);
    }

    protected override (double Left, double Right, bool Done) Sample()
    {
        double x = Math.Min(1.0, Age / _lengthSamples);
        // Retuning every 16 samples saves computing an exponential and two filter set-ups per
        // sample. The constructor does not tune the filters, so this branch must also run on the
        // first sample, which relies on Age being 0 there.
        if (Age % 16 == 0)
        {
            // The climb is even in octaves, not in hertz: with a 4-octave sweep the halfway point
            // is at 250 · 2² = 1,000 Hz.
            double fc = StartHz * DspMath.Exp2(_octaves * x);
            _left.Set(fc, Resonance, SampleRate);
            _right.Set(fc * 1.06, Resonance, SampleRate);
        }
        // The square holds the noise back early and pushes it late: silent at the start, a quarter
        // of the full level halfway through.
        double level = x * x * Makeup;
        // Never reports itself done, since it is loudest at its end; stopping depends on the
        // length handed to the base in place of a choke.
        return (_left.Band(_noiseL.NextBipolar()) * level, _right.Band(_noiseR.NextBipolar()) * level, false);
    }
}

/// <summary>Impact: a deep falling boom with a little low noise, marking the start of a big section.</summary>
internal sealed class ImpactVoice : DrumVoice
{
    private const double PitchFallSeconds = 0.09;
    private const double RumbleSeconds = 0.06;
    private const double RumbleLevel = 0.35;
    private const double RumbleLowPassHz = 320;
    private const double SilentLevel = 1e-4;

    private readonly DrumPatch _patch;
    private NoiseSource _noise;
    private OnePole _low;
    private double _phase;
    private DecayEnvelope _pitchEnv;
    private DecayEnvelope _amp;
    private DecayEnvelope _rumble;

    public ImpactVoice(int start, double rate, DrumPatch patch, double gain, long choke, ulong seed)
        : base(start, rate, gain, patch.Pan, choke)
    {
        _patch = patch;
        _pitchEnv = new DecayEnvelope(PitchFallSeconds, rate);
        _amp = new DecayEnvelope(patch.Decay, rate);
        _rumble = new DecayEnvelope(RumbleSeconds, rate);
        _noise = new NoiseSource(seed);
        _low.Set(RumbleLowPassHz, rate);
    }

    protected override (double Left, double Right, bool Done) Sample()
    {
        _phase += (_patch.Tune + (_patch.Punch - _patch.Tune) * _pitchEnv.Next()) / SampleRate;
        double y = DspMath.SinCycles(_phase) * _amp.Next() + _low.Low(_noise.NextBipolar()) * _rumble.Next() * RumbleLevel;
        // Unlike the kick, the result is not scaled back up, so an input of 1 comes out at about
        // 0.885 and louder peaks stay within ±1.
        y = DspMath.Tanh(1.4 * y);
        return (y, y, _amp.Value < SilentLevel);
    }
}

/// <summary>A level that starts at 1 and falls by the same factor every sample: an exponential decay over a time constant.</summary>
internal struct DecayEnvelope
{
    private readonly double _coefficient;

    public DecayEnvelope(double seconds, double sampleRate)
    {
        // For 0.032 s at 44,100 Hz the factor is exp(−1/1411.2) ≈ 0.99929, which leaves about 37%
        // after 1,411 samples. A time of zero or less gives factor 0: one sample at full level,
        // then silence.
        _coefficient = DspMath.DecayCoefficient(seconds, sampleRate);
        Value = 1.0;
    }

    /// <summary>The level the next sample gets.</summary>
    public double Value { get; private set; }

    /// <summary>This sample's level; the envelope then falls for the next one.</summary>
    public double Next()
    {
        // Read before the multiplication so that the first sample gets exactly 1.
        double level = Value;
        Value *= _coefficient;
        return level;
    }
}
