using Chordway.Engine.Music;

namespace Scripts.UI.Pause;

/// <summary>
/// The count-in after a pause: three ticks on the song's beat, then play goes on. The ticks fall where the song's
/// beats would have sounded had it not stopped, so the first beat heard after the count lands one tick after "1".
/// </summary>
/// <param name="Step">Seconds between ticks: the song's beat, doubled or halved into a comfortable range.</param>
/// <param name="Lead">Seconds from the start of the count to the first tick (less than one step).</param>
public readonly record struct PauseCountdown(double Step, double Lead)
{
    public const int Ticks = 3;

    /// <summary>Shortest and longest tick; a song without a tempo counts at <see cref="DefaultStep"/>.</summary>
    public const double MinStep = 0.45;
    public const double MaxStep = 1.0;
    public const double DefaultStep = 0.6;

    /// <summary>Seconds from the start of the count until play goes on.</summary>
    public double Length => Ticks * Step;

    /// <summary>The number to show <paramref name="elapsed"/> seconds into the count: 3, 2, 1 (3 before the first tick).</summary>
    public int NumberAt(double elapsed) => Ticks - Math.Clamp(TicksPassed(elapsed) - 1, 0, Ticks - 1);

    /// <summary>How many ticks have sounded <paramref name="elapsed"/> seconds into the count (0…3).</summary>
    public int TicksPassed(double elapsed) =>
        elapsed + 1e-9 < Lead ? 0 : Math.Min(Ticks, (int)Math.Floor((elapsed - Lead) / Step + 1e-9) + 1);

    /// <summary>The count for a song paused at <paramref name="seconds"/> (null timing: no tempo, no lead).</summary>
    public static PauseCountdown For(MusicTiming? timing, double seconds)
    {
        if (timing is null || timing.sampleRate <= 0 || timing.tempoSections.Count == 0) return new PauseCountdown(DefaultStep, 0);
        var sample = (int)(seconds * timing.sampleRate);
        var section = timing.tempoSections[0];
        foreach (var s in timing.tempoSections)
            if (s.startSample <= sample) section = s;
        if (section.samplesPerBeat <= 0) return new PauseCountdown(DefaultStep, 0);
        var beat = section.samplesPerBeat / timing.sampleRate;
        var step = beat;
        while (step < MinStep) step *= 2;
        while (step > MaxStep) step /= 2;
        // Time from the pause to the next beat of the song, folded into one step.
        var sinceSection = seconds - section.startSample / (double)timing.sampleRate;
        var toNextBeat = (beat - sinceSection % beat) % beat;
        var lead = toNextBeat % step;
        return new PauseCountdown(step, lead);
    }
}
