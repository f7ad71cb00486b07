using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Synthesis;

/// <summary>
/// Subtractive/FM synth note used for bass, pad, keys, arpeggio and lead: unison oscillators spread across the
/// stereo field, an optional sub octave, a resonant low-pass per channel with envelope and key tracking, vibrato
/// and an amplitude envelope released at the end of the written length.
/// </summary>
internal sealed class SynthVoice : Voice
{
    private const int ControlInterval = 16;
    private const double VibratoFadeSeconds = 0.35;
    private const double KeyTrackCenter = 60.0;
    private const double MaxCutoffHz = 18000;
    private const double UnisonLevelNorm = 0.7;
    private const double SubLevelNorm = 0.8;
    private const double CenterGain = 0.70710678118654752;

    private enum Wave { Saw, Square, Sine, Triangle, Fm }

    private readonly SynthPatch _patch;
    private readonly Wave _wave;
    private readonly double _baseHz;
    private readonly double _midi;
    private readonly long _releaseAt;
    private readonly double _level;
    private readonly double[] _phases;
    private readonly double[] _ratios;
    private readonly double[] _panLeft;
    private readonly double[] _panRight;
    private readonly double[] _increments;
    private readonly double _filterEnvCoefficient;
    private readonly double _fmCoefficient;
    private readonly double _driveNorm;
    private Adsr _amp;
    private Svf _filterLeft;
    private Svf _filterRight;
    private double _filterEnv = 1.0;
    private double _fmIndex;
    private double _fmPhase;
    private double _subPhase;
    private double _vibratoPhase;
    private double _pitchFactor = 1.0;

    public SynthVoice(int start, double rate, SynthPatch patch, Note note, double gain, long lengthSamples, ulong seed)
        : base(start, rate)
    {
        _patch = patch;
        _wave = patch.Wave switch
        {
            "square" => Wave.Square,
            "sine" => Wave.Sine,
            "triangle" => Wave.Triangle,
            "fm" => Wave.Fm,
            _ => Wave.Saw,
        };
        _midi = note.Midi;
        _baseHz = DspMath.MidiToHz(note.Midi);
        _releaseAt = Math.Max(1, lengthSamples);
        int unison = Math.Clamp(patch.Unison, 1, 7);
        _level = gain * note.Velocity / (1.0 + UnisonLevelNorm * (unison - 1)) / (1.0 + SubLevelNorm * patch.Sub);
        _phases = new double[unison];
        _ratios = new double[unison];
        _panLeft = new double[unison];
        _panRight = new double[unison];
        _increments = new double[unison];
        var random = new NoiseSource(seed);
        for (int i = 0; i < unison; i++)
        {
            double spreadPos = unison == 1 ? 0.0 : (double)i / (unison - 1) * 2.0 - 1.0;
            _ratios[i] = DspMath.Exp2(spreadPos * patch.Detune * 0.5 / 1200.0);
            // Free-running phases keep stacked oscillators from starting in phase (a hollow, flangy attack).
            _phases[i] = unison == 1 ? 0.0 : random.NextUnit();
            double pan = patch.Pan + note.Pan + spreadPos * patch.Spread;
            (_panLeft[i], _panRight[i]) = DspMath.Pan(pan);
        }
        _amp = new Adsr(patch.Attack, patch.Decay, patch.Sustain, patch.Release, rate);
        _filterEnvCoefficient = DspMath.DecayCoefficient(Math.Max(patch.FilterDecay, 1e-3), rate);
        _fmCoefficient = DspMath.DecayCoefficient(Math.Max(patch.FmDecay, 1e-3), rate);
        _fmIndex = patch.FmIndex;
        _driveNorm = patch.Drive > 1.0 ? 1.0 / DspMath.Tanh(patch.Drive) : 1.0;
        UpdateControl();
    }

    /// <inheritdoc />
    /// <remarks>Works on local copies of the per-sample state, stored back once per control period.</remarks>
    public override void Render(Span<double> left, Span<double> right)
    {
        int unison = _phases.Length;
        Span<double> phases = stackalloc double[unison];
        Span<double> increments = stackalloc double[unison];
        Span<double> panLeft = stackalloc double[unison];
        Span<double> panRight = stackalloc double[unison];
        _phases.CopyTo(phases);
        _increments.CopyTo(increments);
        _panLeft.CopyTo(panLeft);
        _panRight.CopyTo(panRight);
        int i = 0;
        while (i < left.Length && !Finished)
        {
            if (Age % ControlInterval == 0)
            {
                UpdateControl();
                _increments.CopyTo(increments);
            }
            int n = (int)Math.Min(left.Length - i, ControlInterval - Age % ControlInterval);
            int done = RenderChunk(left.Slice(i, n), right.Slice(i, n), phases, increments, panLeft, panRight);
            i += done;
            Age += done;
        }
        phases.CopyTo(_phases);
    }

    private int RenderChunk(Span<double> outLeft, Span<double> outRight, Span<double> phases, ReadOnlySpan<double> increments,
        ReadOnlySpan<double> panLeft, ReadOnlySpan<double> panRight)
    {
        Adsr amp = _amp;
        Svf filterLeft = _filterLeft;
        Svf filterRight = _filterRight;
        double fmIndex = _fmIndex;
        double fmPhase = _fmPhase;
        double subPhase = _subPhase;
        double filterEnv = _filterEnv;
        double subLevel = _patch.Sub * CenterGain;
        double subIncrement = _baseHz * _pitchFactor * 0.5 / SampleRate;
        double drive = _patch.Drive;
        double fmRatio = _patch.FmRatio;
        long age = Age;
        int k = 0;
        for (; k < outLeft.Length; k++, age++)
        {
            if (age == _releaseAt) amp.Release();
            double env = amp.Next();
            if (amp.IsDone)
            {
                Finished = true;
                break;
            }
            double left = 0.0;
            double right = 0.0;
            for (int u = 0; u < phases.Length; u++)
            {
                double dt = increments[u];
                double t = phases[u];
                double v = _wave switch
                {
                    Wave.Saw => Oscillator.Saw(t, dt),
                    Wave.Square => Oscillator.Square(t, dt),
                    Wave.Triangle => Oscillator.Triangle(t),
                    Wave.Fm => DspMath.SinCycles(t + fmIndex * DspMath.SinCycles(fmPhase) / DspMath.TwoPi),
                    _ => DspMath.SinCycles(t),
                };
                t += dt;
                if (t >= 1.0) t -= 1.0;
                phases[u] = t;
                left += v * panLeft[u];
                right += v * panRight[u];
            }
            if (_wave == Wave.Fm)
            {
                fmPhase += increments[0] * fmRatio;
                fmPhase -= Math.Floor(fmPhase);
                fmIndex *= _fmCoefficient;
            }
            if (subLevel > 0)
            {
                double sub = DspMath.SinCycles(subPhase) * subLevel;
                subPhase += subIncrement;
                if (subPhase >= 1.0) subPhase -= 1.0;
                left += sub;
                right += sub;
            }
            if (drive > 1.0)
            {
                left = DspMath.Tanh(drive * left) * _driveNorm;
                right = DspMath.Tanh(drive * right) * _driveNorm;
            }
            left = filterLeft.Low(left);
            right = filterRight.Low(right);
            filterEnv *= _filterEnvCoefficient;
            double g = env * _level;
            outLeft[k] += left * g;
            outRight[k] += right * g;
        }
        _amp = amp;
        _filterLeft = filterLeft;
        _filterRight = filterRight;
        _fmIndex = fmIndex;
        _fmPhase = fmPhase;
        _subPhase = subPhase;
        _filterEnv = filterEnv;
        return Finished ? k + 1 : k;
    }

    private void UpdateControl()
    {
        double seconds = Age / SampleRate;
        double vibrato = 0.0;
        if (_patch.VibratoDepth > 0 && seconds > _patch.VibratoDelay)
        {
            double fade = Math.Min(1.0, (seconds - _patch.VibratoDelay) / VibratoFadeSeconds);
            vibrato = _patch.VibratoDepth * fade * DspMath.SinCycles(_vibratoPhase);
        }
        _vibratoPhase += _patch.VibratoRate * ControlInterval / SampleRate;
        _vibratoPhase -= Math.Floor(_vibratoPhase);
        _pitchFactor = vibrato == 0.0 ? 1.0 : DspMath.Exp2(vibrato / 12.0);
        double hz = _baseHz * _pitchFactor;
        for (int i = 0; i < _increments.Length; i++) _increments[i] = hz * _ratios[i] / SampleRate;

        double octaves = _patch.FilterEnv * _filterEnv + _patch.KeyTrack * (_midi - KeyTrackCenter) / 12.0;
        double cutoff = Math.Min(MaxCutoffHz, _patch.Cutoff * DspMath.Exp2(octaves));
        _filterLeft.Set(cutoff, _patch.Resonance, SampleRate);
        _filterRight.Set(cutoff, _patch.Resonance, SampleRate);
    }
}
