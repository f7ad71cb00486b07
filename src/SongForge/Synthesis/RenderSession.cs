/*
 * Turns a song score into interleaved 16-bit stereo samples. Run drives everything: a background
 * task has each Track create its voices and VoiceTake render them, Run hands the finished takes to
 * the tracks, RenderBlock mixes them into buses and effect returns, and Master feeds the limiter
 * frame by frame. Note cursors, filter states, the duck envelope, echo and reverb tails and the
 * limiter carry over from window to window and are not rewound, so windows must run in order and
 * one instance serves one Run. The two stages overlap in time but share just the ChunkPool and
 * read-only data.
 */
using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Synthesis;

/// <summary>
/// One render of a song, window by window (about 1.5 s each) in two stages. Stage one renders every note that starts
/// in the window from start to finish, notes in parallel, each into its own buffer. Stage two mixes the window:
/// each instrument sums its rendered notes in note order (instruments in parallel), then the buses and sends are
/// summed, the music filter, reverb and echo run side by side, and the master chain finishes the window. Stage one
/// of the next window runs while stage two works on the current one, which also hides long notes. Every sum is
/// taken in a fixed order, so the result never depends on thread timing (nor on the window size).
/// </summary>
internal sealed class RenderSession
{
    private const int WindowSize = 65536;
    /// <summary>
    /// Bounds the length of one take, so a voice that never reports Finished still ends.
    /// </summary>
    private const double MaxVoiceSeconds = 60.0;
    /// <summary>
    /// Frames between cutoff updates of the music filter; at 44.1 kHz, 32 frames are about 0.7 ms.
    /// </summary>
    private const int ControlInterval = 32;
    private const double DuckAttackSeconds = 0.004;
    private const double MusicFilterLowHz = 120.0;
    /// <summary>
    /// Brightness 0 puts the cutoff at 120 Hz and brightness 1 at 120 × 2^7.5, about 21.7 kHz;
    /// Svf.Set then limits it to 0.45 of the sample rate, which is 19,845 Hz at 44.1 kHz.
    /// </summary>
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
    private readonly ChunkPool _pool = new();
    private readonly int[] _kickStarts;
    /// <summary>
    /// This and the buffers below are indexed from the start of the current window. In a short last
    /// window, entries past its frame count are stale and must not be read.
    /// </summary>
    private readonly double[] _duck = new double[WindowSize];
    private readonly double[] _drumL = new double[WindowSize], _drumR = new double[WindowSize];
    private readonly double[] _musicL = new double[WindowSize], _musicR = new double[WindowSize];
    private readonly double[] _leadL = new double[WindowSize], _leadR = new double[WindowSize];
    private readonly double[] _reverbSend = new double[WindowSize], _delaySend = new double[WindowSize];
    private readonly double[] _reverbL = new double[WindowSize], _reverbR = new double[WindowSize];
    private readonly double[] _delayL = new double[WindowSize], _delayR = new double[WindowSize];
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
    /// <summary>
    /// Index of the first kick FillDuck has not passed yet; it just moves forward, so _kickStarts
    /// has to be in ascending order.
    /// </summary>
    private int _nextKick;
    private double _duckEnv;
    private int _duckAttackLeft;

    /// <summary>Prepares a render; with <paramref name="solo"/> only those instruments play (for balancing levels).</summary>
    public RenderSession(SongScore score, IReadOnlySet<TrackKind>? solo = null)
    {
        // The solo set, score, arrangement and rate must be assigned before the first AddDrum
        // call, because AddDrum and AddSynth read them at once to pick notes, convert beats to
        // samples and set the track high-pass.
        _solo = solo;
        _score = score;
        _arrangement = Arrangement.Build(score);
        _rate = score.SampleRate;
        ScoreDocument doc = score.Document;
        InstrumentSet ins = doc.Instruments;
        // The order of these Add calls fixes the order in which tracks are summed. Floating-point
        // addition depends on order, so moving a call can change the last bits of the output. The
        // lambda arguments are start frame, note, gain including velocity, length in samples and
        // seed.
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

        // Taken from the arrangement and not from NotesOf, so a solo render without the kick still
        // ducks as it does in the full mix.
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
        // A negative count becomes 0 and an oversized one becomes the clip length, so a caller can
        // pass a huge number to get the whole clip.
        frames = Math.Clamp(frames, 0, length);
        var output = new short[frames * 2];
        int latency = _limiter.Latency;
        // Measured against the whole clip, not the requested frames, so a preview that stops early
        // is not faded at its own end.
        int fadeSamples = Math.Min(length, (int)(Math.Max(0, _score.Document.FadeOutSeconds) * _rate));
        // The limiter answers late, so that many extra input frames are needed to push the last
        // wanted frame out.
        int inputFrames = frames + latency;
        // Division rounded up. For 100,000 frames and a latency of 131, the input is 100,131
        // frames: two windows, the second holding 34,595.
        int windows = (inputFrames + WindowSize - 1) / WindowSize;
        int written = 0;
        long produced = 0;
        Task<List<VoiceTake>[]> voices = Task.Run(() => RenderVoices(0, inputFrames));
        for (int window = 0; window < windows; window++)
        {
            // Waiting here before starting the next task keeps two RenderVoices calls from
            // overlapping, which matters because each advances the tracks' note cursors. An
            // exception from the task is rethrown here as itself, not wrapped in an
            // AggregateException.
            List<VoiceTake>[] takes = voices.GetAwaiter().GetResult();
            if (window + 1 < windows)
            {
                // The lambda needs its own copy: a for loop has one shared variable, so a captured
                // window could already have been incremented when the task reads it.
                int next = window + 1;
                voices = Task.Run(() => RenderVoices(next, inputFrames));
            }
            // Must come before RenderBlock, whose Mix looks for this window's notes in the pending
            // queue. Receive leaves the note cursor alone, so it can run beside the task just
            // started.
            for (int t = 0; t < _tracks.Count; t++) _tracks[t].Receive(takes[t]);
            int blockStart = window * WindowSize;
            int count = Math.Min(WindowSize, inputFrames - blockStart);
            RenderBlock(blockStart, count);
            for (int i = 0; i < count; i++)
            {
                (double l, double r) = Master(blockStart + i, i, length);
                (double ol, double or) = _limiter.Process(l, r);
                // The first outputs are the limiter's initially empty delay line; dropping them
                // lines frame 0 of the output up with frame 0 of the song.
                if (produced++ < latency) continue;
                if (written >= frames) break;
                // Applied after the limiter; the gain is at most 1, so the ceiling still holds.
                double fade = FadeGain(written, length, fadeSamples);
                output[2 * written] = ToShort(ol * fade);
                output[2 * written + 1] = ToShort(or * fade);
                written++;
            }
            progress?.Report(Math.Min(1f, (float)(blockStart + count) / inputFrames));
        }
        progress?.Report(1f);
        return output;
    }

    /// <summary>Stage one: renders every note that starts in the window, whole, in parallel; results per track in note order.</summary>
    private List<VoiceTake>[] RenderVoices(int window, int inputFrames)
    {
        // The cap keeps notes that start after the last needed input frame from being created at
        // all.
        int windowEnd = Math.Min(inputFrames, (window + 1) * WindowSize);
        var jobs = new List<(int Track, Voice Voice)>();
        for (int t = 0; t < _tracks.Count; t++)
        {
            // Voices are created one after another on this thread; just their rendering is
            // parallel. The loop must run to its end, because StartVoices moves its cursor on when
            // the next voice is asked for.
            foreach (Voice voice in _tracks[t].StartVoices(windowEnd)) jobs.Add((t, voice));
        }
        // Each job writes its own slot, so no lock is needed and the finishing order of the
        // workers leaves no trace.
        var takes = new VoiceTake[jobs.Count];
        int maxFrames = (int)(MaxVoiceSeconds * _rate);
        // Hand out one note at a time so that a few long pad notes do not end up queued behind each other.
        var partitioner = System.Collections.Concurrent.Partitioner.Create(Enumerable.Range(0, jobs.Count),
            System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(partitioner, () => new Scratch(), (j, _, scratch) =>
        {
            Voice voice = jobs[j].Voice;
            // Frames past the end of the input would never be mixed, so a note near the end is cut
            // to what remains.
            takes[j] = VoiceTake.Render(voice, Math.Min(maxFrames, inputFrames - voice.StartSample), scratch, _pool);
            return scratch;
        }, _ => { });
        var perTrack = new List<VoiceTake>[_tracks.Count];
        for (int t = 0; t < perTrack.Length; t++) perTrack[t] = new List<VoiceTake>();
        // Jobs were listed by track and then by note, so walking them in order gives each track
        // its takes in the note order that Receive expects.
        for (int j = 0; j < jobs.Count; j++) perTrack[jobs[j].Track].Add(takes[j]);
        return perTrack;
    }

    /// <summary>
    /// Advances the DC filters, so it must be called once per frame and in order. Frame is the
    /// position in the song, i the position in the window's buffers.
    /// </summary>
    private (double Left, double Right) Master(int frame, int i, int length)
    {
        // Past the clip end only silence goes in; it flushes the limiter.
        if (frame >= length) return (0.0, 0.0);
        double l = _drumL[i] + _musicL[i] + _leadL[i] + _reverbL[i] + _delayL[i];
        double r = _drumR[i] + _musicR[i] + _leadR[i] + _reverbR[i] + _delayR[i];
        // The offset is removed before clipping, since a shifted signal would be clipped more on
        // one side than on the other.
        l = SoftClip(_dcL.High(l * _masterGain));
        r = SoftClip(_dcR.High(r * _masterGain));
        return (l, r);
    }

    private void RenderBlock(int blockStart, int count)
    {
        // Tracks can mix at the same time because each writes its own buffers and the pool accepts
        // concurrent calls.
        Parallel.For(0, _tracks.Count, t => _tracks[t].Mix(blockStart, count, _pool));
        // Runs even if no track ducks, since it also carries the kick cursor and envelope on to
        // the next window.
        FillDuck(blockStart, count);
        for (int t = 0; t < _tracks.Count; t++)
        {
            Track track = _tracks[t];
            if (track.DuckDepth <= 0) continue;
            for (int i = 0; i < count; i++)
            {
                // With a depth of 0.6, a full envelope of 1 leaves a gain of 0.4. The track
                // buffers are changed in place before the sends are summed, so reverb and echo
                // hear the ducked signal.
                double gain = 1.0 - track.DuckDepth * _duck[i];
                track.Left[i] *= gain;
                track.Right[i] *= gain;
            }
        }
        // Each destination sums the instruments in the same fixed order, so the destinations can be summed in parallel.
        Parallel.Invoke(
            () => SumBus(Bus.Drums, Bus.Effects, _drumL, _drumR, count),
            () => SumBus(Bus.Music, Bus.Music, _musicL, _musicR, count),
            () => SumBus(Bus.Lead, Bus.Lead, _leadL, _leadR, count),
            () => SumSends(count));
        // Reverb and echo add to their output buffers, so the previous window's returns would
        // otherwise be heard again.
        Clear(count, _reverbL, _reverbR, _delayL, _delayR);
        // The three work on separate buffers. The sends were summed from the tracks, so the music
        // filter's sweep does not reach the reverb or echo input.
        Parallel.Invoke(
            () => FilterMusic(blockStart, count),
            () => _reverb.Process(_reverbSend.AsSpan(0, count), _reverbL.AsSpan(0, count), _reverbR.AsSpan(0, count)),
            () => _delay.Process(_delaySend.AsSpan(0, count), _delayL.AsSpan(0, count), _delayR.AsSpan(0, count)));
    }

    /// <summary>
    /// Sums the tracks on either of two buses; passing the same bus twice selects just that one. It
    /// reads the track buffers without changing them, so several sums can run at once.
    /// </summary>
    private void SumBus(Bus a, Bus b, double[] left, double[] right, int count)
    {
        Clear(count, left, right);
        foreach (Track track in _tracks)
        {
            if (track.Bus != a && track.Bus != b) continue;
            for (int i = 0; i < count; i++)
            {
                left[i] += track.Left[i];
                right[i] += track.Right[i];
            }
        }
    }

    private void SumSends(int count)
    {
        Clear(count, _reverbSend, _delaySend);
        foreach (Track track in _tracks)
        {
            // Half the sum of both sides is their average: with a send of 0.4, 0.5 on the left and
            // 0.3 on the right contribute 0.16.
            double reverb = 0.5 * track.ReverbSend, delay = 0.5 * track.DelaySend;
            if (reverb == 0 && delay == 0) continue;
            for (int i = 0; i < count; i++)
            {
                double mono = track.Left[i] + track.Right[i];
                _reverbSend[i] += mono * reverb;
                _delaySend[i] += mono * delay;
            }
        }
    }

    private void FilterMusic(int blockStart, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Tested on the song position rather than on i, so updates fall on the same frames
            // whatever the window size. Frame 0 qualifies, so the filters are set before their
            // first sample. Set replaces coefficients but keeps the filter state, which lets the
            // sweep run on without a restart.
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
                // Frames are visited one by one from 0, so each kick from frame 0 on meets its
                // exact frame; one with a negative start is passed without ducking. Several kicks
                // on one frame restart the attack just once.
                if (_kickStarts[_nextKick] == frame) _duckAttackLeft = _duckAttackSamples;
                _nextKick++;
            }
            if (_duckAttackLeft > 0)
            {
                // Dividing the remaining distance by the remaining steps gives a straight ramp
                // that ends at 1 from any level. Over four samples, 0 goes to 0.25, 0.5, 0.75 and
                // 1, while 0.6 goes to 0.7, 0.8, 0.9 and 1.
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
        // Also keeps a zero fade length away from the division below.
        if (fadeSamples <= 0 || remaining >= fadeSamples) return 1.0;
        double x = Math.Max(0.0, (double)remaining / fadeSamples);
        // S-shaped curve, flat at both ends: halfway through the fade the gain is 0.5, and with a
        // quarter left it is about 0.156.
        return x * x * (3.0 - 2.0 * x);
    }

    private static double SoftClip(double x)
    {
        double a = Math.Abs(x);
        if (a <= SoftClipKnee) return x;
        // Meets the straight part at the knee with the same slope and approaches 1 for loud input.
        // For example, 1.0 becomes 0.7 + 0.3 × tanh(1), about 0.928.
        double y = SoftClipKnee + (1.0 - SoftClipKnee) * DspMath.Tanh((a - SoftClipKnee) / (1.0 - SoftClipKnee));
        return x < 0 ? -y : y;
    }

    /// <summary>
    /// Clamping before the cast prevents wrap-around, and the symmetric range means −32768 is never
    /// produced.
    /// </summary>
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
            // Depends on the song seed, instrument and note index alone, so a note sounds the same
            // in a solo render as in the full mix.
            ulong seed = NoiseSource.Seed(songSeed, (ulong)kind, (ulong)note.Index);
            // The changed seed gives the velocity draw a sequence apart from the one the voice
            // gets with the plain seed.
            var random = new NoiseSource(seed ^ 0x4855u);
            // Humanising can just lower the velocity: 0.8 with an amount of 0.25 and a draw of 0.5
            // gives 0.7.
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
            // Unlike the drums, velocity is not multiplied into the gain here; the voice receives
            // the whole note.
            return new SynthVoice(start, _rate, patch, note, gain, length, seed);
        }
        Bus bus = _musicKinds.Contains(kind) ? Bus.Music : Bus.Lead;
        _tracks.Add(new Track(kind, bus, StartSamples(kind), NotesOf(kind), Factory, patch.Reverb, patch.Delay,
            patch.Duck, patch.HighPass, _rate));
    }

    /// <summary>
    /// An instrument left out of the solo set keeps its track but gets no notes, so the track list
    /// and its order stay the same.
    /// </summary>
    private IReadOnlyList<Note> NotesOf(TrackKind kind) => _solo is null || _solo.Contains(kind) ? _arrangement.Notes(kind) : [];

    /// <summary>
    /// Built from the same list as the track's notes, so both share one index.
    /// </summary>
    private int[] StartSamples(TrackKind kind) => NotesOf(kind).Select(n => _score.BeatToSample(n.Beat)).ToArray();

    private enum Bus { Drums, Effects, Music, Lead }

    /// <summary>One instrument: its notes, the voices sounding now and its block buffers.</summary>
    private sealed class Track
    {
        private readonly int[] _starts;
        private readonly IReadOnlyList<Note> _notes;
        private readonly Func<Note, int, Voice> _factory;
        /// <summary>
        /// The queue and the active list belong to stage two and _next to stage one, so the
        /// overlapping stages need no lock here.
        /// </summary>
        private readonly Queue<VoiceTake> _pending = new();
        private readonly List<VoiceTake> _active = new();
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
        public double[] Left { get; } = new double[WindowSize];
        public double[] Right { get; } = new double[WindowSize];

        /// <summary>Creates the voices of the notes that start before <paramref name="end"/> and have not been started yet.</summary>
        public IEnumerable<Voice> StartVoices(int end)
        {
            // Stops at the first note at or past the end, which relies on ascending start frames.
            while (_next < _notes.Count && _starts[_next] < end)
            {
                yield return _factory(_notes[_next], _starts[_next]);
                _next++;
            }
        }

        /// <summary>Takes over rendered notes (in note order).</summary>
        public void Receive(List<VoiceTake> takes)
        {
            foreach (VoiceTake take in takes) _pending.Enqueue(take);
        }

        /// <summary>Sums the rendered notes sounding in the block, in note order (a fixed order keeps the sum bit-exact).</summary>
        public void Mix(int blockStart, int count, ChunkPool pool)
        {
            Array.Clear(Left, 0, count);
            Array.Clear(Right, 0, count);
            int blockEnd = blockStart + count;
            while (_pending.Count > 0 && _pending.Peek().Start < blockEnd) _active.Add(_pending.Dequeue());
            foreach (VoiceTake take in _active) take.AddTo(Left, Right, blockStart, count);
            // Walks backwards so that a removal does not shift entries still to be visited;
            // RemoveAt also keeps the others in note order. A take of 10,000 frames starting at
            // 60,000 ends at 70,000, so it stays active past 65,536 and finishes in the next
            // window.
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                if (_active[i].End > blockEnd) continue;
                _active[i].Release(pool);
                _active.RemoveAt(i);
            }
            if (!_highPassOn) return;
            for (int i = 0; i < count; i++)
            {
                // Runs over silent stretches too, so the filter state stays continuous between
                // notes and windows.
                Left[i] = _highL.High(Left[i]);
                Right[i] = _highR.High(Right[i]);
            }
        }
    }
}

/// <summary>Per-thread scratch buffers of stage one.</summary>
internal sealed class Scratch
{
    public double[] Left { get; } = new double[VoiceTake.ChunkFrames];
    public double[] Right { get; } = new double[VoiceTake.ChunkFrames];
}

/// <summary>A note rendered from start to finish, stored in fixed-size chunks.</summary>
internal sealed class VoiceTake
{
    /// <summary>Frames per storage chunk (a power of two).</summary>
    public const int ChunkFrames = 8192;
    /// <summary>
    /// Must stay the base-2 logarithm of ChunkFrames (2^13 = 8192), or AddTo would look in the
    /// wrong chunk.
    /// </summary>
    private const int ChunkShift = 13;

    private readonly List<float[]> _left = new();
    private readonly List<float[]> _right = new();

    private VoiceTake(int start) => Start = start;

    /// <summary>First frame in the song.</summary>
    public int Start { get; }

    /// <summary>Frames rendered.</summary>
    public int Frames { get; private set; }

    /// <summary>Frame just after the last rendered one.</summary>
    public int End => Start + Frames;

    /// <summary>Renders a voice until it ends or <paramref name="maxFrames"/> frames are done.</summary>
    public static VoiceTake Render(Voice voice, int maxFrames, Scratch scratch, ChunkPool pool)
    {
        var take = new VoiceTake(voice.StartSample);
        // Finished is checked between chunks, so a take may end with some silence. A limit of
        // 20,000 frames gives chunks of 8192, 8192 and 3616; a limit of zero or less gives an
        // empty take.
        while (!voice.Finished && take.Frames < maxFrames)
        {
            int n = Math.Min(ChunkFrames, maxFrames - take.Frames);
            Array.Clear(scratch.Left, 0, n);
            Array.Clear(scratch.Right, 0, n);
            voice.Render(scratch.Left.AsSpan(0, n), scratch.Right.AsSpan(0, n));
            // Rented chunks may hold old samples. Just the first n are overwritten, and AddTo
            // never reads past End, so the rest is not heard.
            float[] l = pool.Rent(), r = pool.Rent();
            for (int i = 0; i < n; i++)
            {
                l[i] = (float)scratch.Left[i];
                r[i] = (float)scratch.Right[i];
            }
            take._left.Add(l);
            take._right.Add(r);
            take.Frames += n;
        }
        return take;
    }

    /// <summary>Adds the part of the note inside the block [<paramref name="blockStart"/>, +<paramref name="count"/>).</summary>
    public void AddTo(double[] left, double[] right, int blockStart, int count)
    {
        int from = Math.Max(blockStart, Start);
        // If note and block do not overlap, this is not above from and the loop does nothing.
        int to = Math.Min(blockStart + count, End);
        for (int f = from; f < to; f++)
        {
            int local = f - Start;
            // Shift and mask stand for division and remainder: local frame 10,000 is index 1808 of
            // chunk 1.
            int chunk = local >> ChunkShift;
            int index = local & (ChunkFrames - 1);
            left[f - blockStart] += _left[chunk][index];
            right[f - blockStart] += _right[chunk][index];
        }
    }

    /// <summary>Gives the chunks back to the pool.</summary>
    public void Release(ChunkPool pool)
    {
        foreach (float[] chunk in _left) pool.Return(chunk);
        foreach (float[] chunk in _right) pool.Return(chunk);
        // Drops the references, because another take may rent these chunks at once; a take must
        // not be mixed after its release.
        _left.Clear();
        _right.Clear();
    }
}

/// <summary>Reuses storage chunks; thread-safe, since stage one rents while stage two returns.</summary>
internal sealed class ChunkPool
{
    /// <summary>
    /// Starts empty and never shrinks, so it settles at the largest number of chunks in use at one
    /// time.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentBag<float[]> _free = new();

    /// <summary>A chunk of <see cref="VoiceTake.ChunkFrames"/> frames (contents undefined).</summary>
    public float[] Rent() => _free.TryTake(out float[]? chunk) ? chunk : new float[VoiceTake.ChunkFrames];

    /// <summary>Returns a chunk.</summary>
    public void Return(float[] chunk) => _free.Add(chunk);
}
