using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Synthesis;

/// <summary>
/// One render of a song, block by block: every instrument renders its voices for the block (instruments in
/// parallel, each into its own buffer), then the buses are summed in a fixed order, so the result never depends
/// on thread timing.
/// </summary>
internal sealed class RenderSession
{
    private const int BlockSize = 4096;
    private const int ControlInterval = 32;
    private const double DuckAttackSeconds = 0.004;
    private const double MusicFilterLowHz = 120.0;
    private const double MusicFilterOctaves = 7.5;
    private const double MusicFilterResonance = 0.12;
    private const double DcCutHz = 18.0;
    private const double SoftClipKnee = 0.7;
    private const double CeilingDb = -1.0;
    private const double LimiterLookAheadSeconds = 0.003;
    private const double LimiterReleaseSeconds = 0.12;
    private const double ShortScale = 32767.0;

    private static readonly TrackKind[] _musicKinds = [TrackKind.Bass, TrackKind.Pad, TrackKind.Keys, TrackKind.Arp];

    private readonly SongScore _score;
    private readonly Arrangement _arrangement;
    private readonly double _rate;
    private readonly IReadOnlySet<TrackKind>? _solo;
    private readonly List<Track> _tracks = new();
    private readonly List<(Voice Voice, int Offset)> _work = new();
    private readonly VoiceBufferPool _pool = new(BlockSize);
    private readonly int[] _kickStarts;
    private readonly double[] _duck = new double[BlockSize];
    private readonly double[] _drumL = new double[BlockSize], _drumR = new double[BlockSize];
    private readonly double[] _musicL = new double[BlockSize], _musicR = new double[BlockSize];
    private readonly double[] _leadL = new double[BlockSize], _leadR = new double[BlockSize];
    private readonly double[] _reverbSend = new double[BlockSize], _delaySend = new double[BlockSize];
    private readonly double[] _reverbL = new double[BlockSize], _reverbR = new double[BlockSize];
    private readonly double[] _delayL = new double[BlockSize], _delayR = new double[BlockSize];
    private readonly Reverb _reverb;
    private readonly PingPongDelay _delay;
    private readonly LookAheadLimiter _limiter;
    private readonly double _masterGain;
    private readonly double _duckCoefficient;
    private readonly int _duckAttackSamples;
    private Svf _musicFilterL;
    private Svf _musicFilterR;
    private OnePole _dcL;
    private OnePole _dcR;
    private int _nextKick;
    private double _duckEnv;
    private int _duckAttackLeft;

    /// <summary>Prepares a render; with <paramref name="solo"/> only those instruments play (for balancing levels).</summary>
    public RenderSession(SongScore score, IReadOnlySet<TrackKind>? solo = null)
    {
        _solo = solo;
        _score = score;
        _arrangement = Arrangement.Build(score);
        _rate = score.SampleRate;
        ScoreDocument doc = score.Document;
        InstrumentSet ins = doc.Instruments;
        AddDrum(TrackKind.Kick, ins.Kick, (s, n, g, len, seed) => new KickVoice(s, _rate, ins.Kick, g, len, seed));
        AddDrum(TrackKind.Snare, ins.Snare, (s, n, g, len, seed) => new SnareVoice(s, _rate, ins.Snare, g, len, seed));
        AddDrum(TrackKind.Clap, ins.Clap, (s, n, g, len, seed) => new ClapVoice(s, _rate, ins.Clap, g, len, seed));
        AddDrum(TrackKind.Hat, ins.Hat, (s, n, g, len, seed) => new MetalVoice(s, _rate, ins.Hat, g, len, seed, stereo: false));
        AddDrum(TrackKind.OpenHat, ins.OpenHat, (s, n, g, len, seed) => new MetalVoice(s, _rate, ins.OpenHat, g, len, seed, stereo: false));
        AddDrum(TrackKind.Crash, ins.Crash, (s, n, g, len, seed) => new MetalVoice(s, _rate, ins.Crash, g, len, seed, stereo: true));
        AddDrum(TrackKind.Perc, ins.Perc, (s, n, g, len, seed) => new PercVoice(s, _rate, ins.Perc, g, len, seed, n.Midi));
        AddDrum(TrackKind.Riser, ins.Riser, (s, n, g, len, seed) => new RiserVoice(s, _rate, ins.Riser, g, len, seed));
        AddDrum(TrackKind.Impact, ins.Impact, (s, n, g, len, seed) => new ImpactVoice(s, _rate, ins.Impact, g, len, seed));
        AddSynth(TrackKind.Bass, ins.Bass);
        AddSynth(TrackKind.Pad, ins.Pad);
        AddSynth(TrackKind.Keys, ins.Keys);
        AddSynth(TrackKind.Arp, ins.Arp);
        AddSynth(TrackKind.Lead, ins.Lead);

        _kickStarts = _arrangement.Notes(TrackKind.Kick).Select(n => score.BeatToSample(n.Beat)).ToArray();
        _reverb = new Reverb(doc.Effects, _rate);
        _delay = new PingPongDelay(doc.Effects, score.SamplesPerBeat, _rate);
        _limiter = new LookAheadLimiter(DspMath.DbToGain(CeilingDb), LimiterLookAheadSeconds, LimiterReleaseSeconds, _rate);
        _masterGain = DspMath.DbToGain(doc.MasterGainDb);
        _duckCoefficient = DspMath.DecayCoefficient(Math.Max(doc.Effects.DuckRelease, 1e-3), _rate);
        _duckAttackSamples = Math.Max(1, (int)(DuckAttackSeconds * _rate));
        _dcL.Set(DcCutHz, _rate);
        _dcR.Set(DcCutHz, _rate);
    }

    /// <summary>Renders the first <paramref name="frames"/> frames of the clip (the whole clip by default).</summary>
    public short[] Run(int frames, IProgress<float>? progress)
    {
        int length = _score.LengthSamples;
        frames = Math.Clamp(frames, 0, length);
        var output = new short[frames * 2];
        int latency = _limiter.Latency;
        int fadeSamples = Math.Min(length, (int)(Math.Max(0, _score.Document.FadeOutSeconds) * _rate));
        int inputFrames = frames + latency;
        int written = 0;
        long produced = 0;
        for (int blockStart = 0; blockStart < inputFrames; blockStart += BlockSize)
        {
            int count = Math.Min(BlockSize, inputFrames - blockStart);
            RenderBlock(blockStart, count);
            for (int i = 0; i < count; i++)
            {
                (double l, double r) = Master(blockStart + i, i, length);
                (double ol, double or) = _limiter.Process(l, r);
                if (produced++ < latency) continue;
                if (written >= frames) break;
                double fade = FadeGain(written, length, fadeSamples);
                output[2 * written] = ToShort(ol * fade);
                output[2 * written + 1] = ToShort(or * fade);
                written++;
            }
            progress?.Report(inputFrames == 0 ? 1f : Math.Min(1f, (float)(blockStart + count) / inputFrames));
        }
        progress?.Report(1f);
        return output;
    }

    private (double Left, double Right) Master(int frame, int i, int length)
    {
        // Past the clip end only silence goes in; it flushes the limiter.
        if (frame >= length) return (0.0, 0.0);
        double l = _drumL[i] + _musicL[i] + _leadL[i] + _reverbL[i] + _delayL[i];
        double r = _drumR[i] + _musicR[i] + _leadR[i] + _reverbR[i] + _delayR[i];
        l = SoftClip(_dcL.High(l * _masterGain));
        r = SoftClip(_dcR.High(r * _masterGain));
        return (l, r);
    }

    private void RenderBlock(int blockStart, int count)
    {
        _work.Clear();
        foreach (Track track in _tracks) track.StartVoices(blockStart, count, _work, _pool);
        // Voices are independent: render them in parallel, each into its own buffer.
        Parallel.For(0, _work.Count, w =>
        {
            (Voice voice, int offset) = _work[w];
            voice.Scratch.Clear(count);
            voice.Render(voice.Scratch.Left.AsSpan(offset, count - offset), voice.Scratch.Right.AsSpan(offset, count - offset));
        });
        Parallel.For(0, _tracks.Count, t => _tracks[t].Mix(blockStart, count));
        FillDuck(blockStart, count);
        Clear(count, _drumL, _drumR, _musicL, _musicR, _leadL, _leadR, _reverbSend, _delaySend, _reverbL, _reverbR, _delayL, _delayR);
        foreach (Track track in _tracks)
        {
            (double[] l, double[] r) = track.Bus switch
            {
                Bus.Music => (_musicL, _musicR),
                Bus.Lead => (_leadL, _leadR),
                _ => (_drumL, _drumR),
            };
            for (int i = 0; i < count; i++)
            {
                double gain = track.DuckDepth > 0 ? 1.0 - track.DuckDepth * _duck[i] : 1.0;
                double tl = track.Left[i] * gain;
                double tr = track.Right[i] * gain;
                l[i] += tl;
                r[i] += tr;
                double mono = 0.5 * (tl + tr);
                _reverbSend[i] += mono * track.ReverbSend;
                _delaySend[i] += mono * track.DelaySend;
            }
        }
        FilterMusic(blockStart, count);
        Parallel.Invoke(
            () => _reverb.Process(_reverbSend.AsSpan(0, count), _reverbL.AsSpan(0, count), _reverbR.AsSpan(0, count)),
            () => _delay.Process(_delaySend.AsSpan(0, count), _delayL.AsSpan(0, count), _delayR.AsSpan(0, count)));
    }

    private void FilterMusic(int blockStart, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if ((blockStart + i) % ControlInterval == 0)
            {
                double brightness = _arrangement.FilterAt((blockStart + i) / _score.SamplesPerBeat);
                double cutoff = MusicFilterLowHz * DspMath.Exp2(brightness * MusicFilterOctaves);
                _musicFilterL.Set(cutoff, MusicFilterResonance, _rate);
                _musicFilterR.Set(cutoff, MusicFilterResonance, _rate);
            }
            _musicL[i] = _musicFilterL.Low(_musicL[i]);
            _musicR[i] = _musicFilterR.Low(_musicR[i]);
        }
    }

    /// <summary>Sidechain-style envelope: jumps to 1 within a few milliseconds at every kick and recovers exponentially.</summary>
    private void FillDuck(int blockStart, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int frame = blockStart + i;
            while (_nextKick < _kickStarts.Length && _kickStarts[_nextKick] <= frame)
            {
                if (_kickStarts[_nextKick] == frame) _duckAttackLeft = _duckAttackSamples;
                _nextKick++;
            }
            if (_duckAttackLeft > 0)
            {
                _duckEnv += (1.0 - _duckEnv) / _duckAttackLeft;
                _duckAttackLeft--;
            }
            else
            {
                _duckEnv *= _duckCoefficient;
            }
            _duck[i] = _duckEnv;
        }
    }

    private static double FadeGain(int frame, int length, int fadeSamples)
    {
        int remaining = length - frame;
        if (fadeSamples <= 0 || remaining >= fadeSamples) return 1.0;
        double x = Math.Max(0.0, (double)remaining / fadeSamples);
        return x * x * (3.0 - 2.0 * x);
    }

    private static double SoftClip(double x)
    {
        double a = Math.Abs(x);
        if (a <= SoftClipKnee) return x;
        double y = SoftClipKnee + (1.0 - SoftClipKnee) * DspMath.Tanh((a - SoftClipKnee) / (1.0 - SoftClipKnee));
        return x < 0 ? -y : y;
    }

    private static short ToShort(double x) => (short)Math.Clamp(Math.Round(x * ShortScale), -ShortScale, ShortScale);

    private static void Clear(int count, params double[][] buffers)
    {
        foreach (double[] b in buffers) Array.Clear(b, 0, count);
    }

    private void AddDrum(TrackKind kind, DrumPatch patch, Func<int, Note, double, long, ulong, Voice> create)
    {
        double gain = DspMath.DbToGain(patch.GainDb);
        ulong songSeed = _score.Document.Seed;
        Voice Factory(Note note, int start)
        {
            ulong seed = NoiseSource.Seed(songSeed, (ulong)kind, (ulong)note.Index);
            var random = new NoiseSource(seed ^ 0x4855u);
            double velocity = note.Velocity * (1.0 - patch.Humanize * random.NextUnit());
            long length = (long)Math.Round(note.LengthBeats * _score.SamplesPerBeat);
            return create(start, note, gain * velocity, length, seed);
        }
        Bus bus = kind is TrackKind.Riser or TrackKind.Impact or TrackKind.Crash ? Bus.Effects : Bus.Drums;
        _tracks.Add(new Track(kind, bus, StartSamples(kind), NotesOf(kind), Factory, patch.Reverb, patch.Delay, 0, 0, _rate));
    }

    private void AddSynth(TrackKind kind, SynthPatch patch)
    {
        double gain = DspMath.DbToGain(patch.GainDb);
        ulong songSeed = _score.Document.Seed;
        Voice Factory(Note note, int start)
        {
            ulong seed = NoiseSource.Seed(songSeed, (ulong)kind, (ulong)note.Index);
            long length = (long)Math.Round(note.LengthBeats * _score.SamplesPerBeat);
            return new SynthVoice(start, _rate, patch, note, gain, length, seed);
        }
        Bus bus = _musicKinds.Contains(kind) ? Bus.Music : Bus.Lead;
        _tracks.Add(new Track(kind, bus, StartSamples(kind), NotesOf(kind), Factory, patch.Reverb, patch.Delay,
            patch.Duck, patch.HighPass, _rate));
    }

    private IReadOnlyList<Note> NotesOf(TrackKind kind) => _solo is null || _solo.Contains(kind) ? _arrangement.Notes(kind) : [];

    private int[] StartSamples(TrackKind kind) => NotesOf(kind).Select(n => _score.BeatToSample(n.Beat)).ToArray();

    private enum Bus { Drums, Effects, Music, Lead }

    /// <summary>One instrument: its notes, the voices sounding now and its block buffers.</summary>
    private sealed class Track
    {
        private readonly int[] _starts;
        private readonly IReadOnlyList<Note> _notes;
        private readonly Func<Note, int, Voice> _factory;
        private readonly List<Voice> _active = new();
        private readonly bool _highPassOn;
        private Svf _highL;
        private Svf _highR;
        private int _next;

        public Track(TrackKind kind, Bus bus, int[] starts, IReadOnlyList<Note> notes, Func<Note, int, Voice> factory,
            double reverbSend, double delaySend, double duckDepth, double highPassHz, double rate)
        {
            Kind = kind;
            Bus = bus;
            _starts = starts;
            _notes = notes;
            _factory = factory;
            ReverbSend = Math.Clamp(reverbSend, 0, 1);
            DelaySend = Math.Clamp(delaySend, 0, 1);
            DuckDepth = Math.Clamp(duckDepth, 0, 1);
            _highPassOn = highPassHz > 0;
            if (_highPassOn)
            {
                _highL.Set(highPassHz, 0.0, rate);
                _highR.Set(highPassHz, 0.0, rate);
            }
        }

        public TrackKind Kind { get; }
        public Bus Bus { get; }
        public double ReverbSend { get; }
        public double DelaySend { get; }
        public double DuckDepth { get; }
        public double[] Left { get; } = new double[BlockSize];
        public double[] Right { get; } = new double[BlockSize];

        /// <summary>Starts the voices of notes that begin in the block and queues every sounding voice for rendering.</summary>
        public void StartVoices(int blockStart, int count, List<(Voice Voice, int Offset)> work, VoiceBufferPool pool)
        {
            int blockEnd = blockStart + count;
            while (_next < _notes.Count && _starts[_next] < blockEnd)
            {
                Voice voice = _factory(_notes[_next], _starts[_next]);
                voice.Scratch = pool.Rent();
                _active.Add(voice);
                _next++;
            }
            foreach (Voice voice in _active) work.Add((voice, Math.Max(0, voice.StartSample - blockStart)));
        }

        /// <summary>Sums the voices' block output in voice order (a fixed order keeps the sum bit-exact) and drops ended voices.</summary>
        public void Mix(int blockStart, int count)
        {
            Array.Clear(Left, 0, count);
            Array.Clear(Right, 0, count);
            foreach (Voice voice in _active)
            {
                double[] l = voice.Scratch.Left, r = voice.Scratch.Right;
                for (int i = 0; i < count; i++)
                {
                    Left[i] += l[i];
                    Right[i] += r[i];
                }
            }
            foreach (Voice voice in _active)
            {
                if (voice.Finished) voice.Scratch.Release();
            }
            _active.RemoveAll(v => v.Finished);
            if (!_highPassOn) return;
            for (int i = 0; i < count; i++)
            {
                Left[i] = _highL.High(Left[i]);
                Right[i] = _highR.High(Right[i]);
            }
        }
    }
}
