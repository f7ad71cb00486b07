using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Synthesis;

/// <summary>
/// Stereo room reverb: eight damped feedback combs and four all-passes per side, the right side tuned slightly
/// apart from the left for width. Mono send in, stereo return out.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] _combTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] _allPassTunings = [556, 441, 341, 225];
    private const int StereoSpread = 23;
    private const double ReferenceRate = 44100.0;
    private const double InputGain = 0.015;
    private const double RoomScale = 0.28;
    private const double RoomOffset = 0.7;
    private const double DampScale = 0.4;
    private const double AllPassFeedback = 0.5;
    private const double PreDelaySeconds = 0.018;
    private const double SendHighPassHz = 220;
    private const double FlushLevel = 1e-30;

    private readonly Comb[] _left;
    private readonly Comb[] _right;
    private readonly AllPass[] _allLeft;
    private readonly AllPass[] _allRight;
    private readonly double[] _preDelay;
    private readonly double _wet1;
    private readonly double _wet2;
    private OnePole _sendFilter;
    private int _preIndex;

    public Reverb(EffectSettings settings, double sampleRate)
    {
        double scale = sampleRate / ReferenceRate;
        double feedback = Math.Clamp(settings.RoomSize, 0, 1) * RoomScale + RoomOffset;
        double damp = Math.Clamp(settings.Damping, 0, 1) * DampScale;
        _left = _combTunings.Select(t => new Comb((int)(t * scale), feedback, damp)).ToArray();
        _right = _combTunings.Select(t => new Comb((int)((t + StereoSpread) * scale), feedback, damp)).ToArray();
        _allLeft = _allPassTunings.Select(t => new AllPass((int)(t * scale))).ToArray();
        _allRight = _allPassTunings.Select(t => new AllPass((int)((t + StereoSpread) * scale))).ToArray();
        _preDelay = new double[Math.Max(1, (int)(PreDelaySeconds * sampleRate))];
        double width = Math.Clamp(settings.Width, 0, 1);
        double wet = Math.Clamp(settings.ReverbLevel, 0, 1);
        _wet1 = wet * (width / 2 + 0.5);
        _wet2 = wet * ((1 - width) / 2);
        _sendFilter.Set(SendHighPassHz, sampleRate);
    }

    /// <summary>Processes a block: adds the return of <paramref name="send"/> to <paramref name="left"/>/<paramref name="right"/>.</summary>
    public void Process(ReadOnlySpan<double> send, Span<double> left, Span<double> right)
    {
        for (int i = 0; i < send.Length; i++)
        {
            double delayed = _preDelay[_preIndex];
            _preDelay[_preIndex] = _sendFilter.High(send[i]);
            if (++_preIndex == _preDelay.Length) _preIndex = 0;
            double input = delayed * InputGain;
            double l = 0.0;
            double r = 0.0;
            for (int c = 0; c < _left.Length; c++)
            {
                l += _left[c].Process(input);
                r += _right[c].Process(input);
            }
            for (int a = 0; a < _allLeft.Length; a++)
            {
                l = _allLeft[a].Process(l);
                r = _allRight[a].Process(r);
            }
            left[i] += l * _wet1 + r * _wet2;
            right[i] += r * _wet1 + l * _wet2;
        }
    }

    private sealed class Comb(int length, double feedback, double damp)
    {
        private readonly double[] _buffer = new double[Math.Max(1, length)];
        private double _store;
        private int _index;

        public double Process(double input)
        {
            double output = _buffer[_index];
            _store = output * (1 - damp) + _store * damp;
            if (Math.Abs(_store) < FlushLevel) _store = 0.0;
            _buffer[_index] = input + _store * feedback;
            if (++_index == _buffer.Length) _index = 0;
            return output;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly double[] _buffer = new double[Math.Max(1, length)];
        private int _index;

        public double Process(double input)
        {
            double buffered = _buffer[_index];
            double output = buffered - input;
            double stored = input + buffered * AllPassFeedback;
            _buffer[_index] = Math.Abs(stored) < FlushLevel ? 0.0 : stored;
            if (++_index == _buffer.Length) _index = 0;
            return output;
        }
    }
}

/// <summary>Tempo-synced ping-pong echo: the first repeat on the left, the next on the right, darker each time.</summary>
internal sealed class PingPongDelay
{
    private const double FeedbackLowPassHz = 4500;
    private const double FeedbackHighPassHz = 280;
    private const double MaxFeedback = 0.9;

    private readonly double[] _left;
    private readonly double[] _right;
    private readonly double _feedback;
    private readonly double _level;
    private OnePole _lowPass;
    private OnePole _highPass;
    private int _index;

    public PingPongDelay(EffectSettings settings, double samplesPerBeat, double sampleRate)
    {
        int length = Math.Max(1, (int)Math.Round(settings.DelayBeats * samplesPerBeat));
        _left = new double[length];
        _right = new double[length];
        _feedback = Math.Clamp(settings.DelayFeedback, 0, MaxFeedback);
        _level = Math.Clamp(settings.DelayLevel, 0, 1);
        _lowPass.Set(FeedbackLowPassHz, sampleRate);
        _highPass.Set(FeedbackHighPassHz, sampleRate);
    }

    /// <summary>Processes a block: adds the echoes of <paramref name="send"/> to the outputs.</summary>
    public void Process(ReadOnlySpan<double> send, Span<double> left, Span<double> right)
    {
        for (int i = 0; i < send.Length; i++)
        {
            double dl = _left[_index];
            double dr = _right[_index];
            double input = _highPass.High(send[i]);
            _left[_index] = input + _lowPass.Low(dr) * _feedback;
            _right[_index] = dl;
            if (++_index == _left.Length) _index = 0;
            left[i] += dl * _level;
            right[i] += dr * _level;
        }
    }
}

/// <summary>
/// Brick-wall look-ahead limiter. The gain for each sample is the smoothed minimum of the gains its neighbourhood
/// needs, so it falls ahead of a peak instead of clipping it; its output never exceeds the ceiling. The output lags
/// the input by <see cref="Latency"/> samples.
/// </summary>
internal sealed class LookAheadLimiter
{
    private readonly int _window;
    private readonly double _ceiling;
    private readonly double _releaseCoefficient;
    private readonly double[] _delayLeft;
    private readonly double[] _delayRight;
    private readonly double[] _gains;
    private readonly long[] _minIndex;
    private readonly double[] _minValue;
    private int _minHead;
    private int _minCount;
    private long _time;
    private double _held = 1.0;
    private double _sum;
    private int _gainIndex;
    private int _delayIndex;

    public LookAheadLimiter(double ceiling, double lookAheadSeconds, double releaseSeconds, double sampleRate)
    {
        _window = Math.Max(2, (int)(lookAheadSeconds * sampleRate));
        _ceiling = ceiling;
        _releaseCoefficient = DspMath.DecayCoefficient(releaseSeconds, sampleRate);
        _delayLeft = new double[_window];
        _delayRight = new double[_window];
        _gains = new double[_window];
        Array.Fill(_gains, 1.0);
        _sum = _window;
        _minIndex = new long[_window + 1];
        _minValue = new double[_window + 1];
    }

    /// <summary>Samples between an input and its output.</summary>
    public int Latency => _window - 1;

    /// <summary>Feeds one stereo sample and returns the limited sample from <see cref="Latency"/> samples ago.</summary>
    public (double Left, double Right) Process(double left, double right)
    {
        double peak = Math.Max(Math.Abs(left), Math.Abs(right));
        double required = peak > _ceiling ? _ceiling / peak : 1.0;
        PushMin(required);
        double windowMin = _minValue[_minHead];

        // Instant drop, smooth recovery.
        double recovered = 1.0 - (1.0 - _held) * _releaseCoefficient;
        _held = Math.Min(windowMin, recovered);

        _sum += _held - _gains[_gainIndex];
        _gains[_gainIndex] = _held;
        if (++_gainIndex == _window) _gainIndex = 0;
        double gain = Math.Min(1.0, _sum / _window);

        // The delay ring holds the last _window inputs; the slot about to be overwritten is the oldest but one.
        int outIndex = _delayIndex + 1 == _window ? 0 : _delayIndex + 1;
        _delayLeft[_delayIndex] = left;
        _delayRight[_delayIndex] = right;
        double outLeft = _delayLeft[outIndex] * gain;
        double outRight = _delayRight[outIndex] * gain;
        _delayIndex = outIndex;
        _time++;
        return (Math.Clamp(outLeft, -_ceiling, _ceiling), Math.Clamp(outRight, -_ceiling, _ceiling));
    }

    private void PushMin(double value)
    {
        int capacity = _minIndex.Length;
        // Monotonic queue: drop larger values from the back, expired ones from the front.
        while (_minCount > 0)
        {
            int back = (_minHead + _minCount - 1) % capacity;
            if (_minValue[back] < value) break;
            _minCount--;
        }
        int slot = (_minHead + _minCount) % capacity;
        _minIndex[slot] = _time;
        _minValue[slot] = value;
        _minCount++;
        while (_time - _minIndex[_minHead] >= _window)
        {
            _minHead = (_minHead + 1) % capacity;
            _minCount--;
        }
    }
}
