namespace Chordway.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Build it right after <see cref="Tweens.Sequence"/>
/// (before it starts): <see cref="Append"/> places a tween at the current end, <see cref="Join"/> next to the
/// last appended one, <see cref="Insert"/> at a given time; intervals and callbacks fill in the rest.
/// </summary>
/// <remarks>
/// Added tweens belong to the sequence: they leave the frame runner, their own pause, play, restart and complete
/// do nothing, their delay and loops are fixed when added (endless loops are refused), and they die with the
/// sequence (without their own kill callbacks). Each nested tween reads its start values when the sequence
/// first reaches it, so a tween appended after another starts from where that one ended. Callbacks fire when the
/// sequence passes their time going forward. Incremental loops of a sequence play like restart loops; a yoyo loop
/// plays the nested tweens backwards, setting their values without their callbacks.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private double _lastAppendStart;
    private double _lastLocal = -1.0;
    private int _renderLoop;
    private bool _renderBackward;

    internal Sequence() : base(0f) => SetEase(Ease.Linear);

    private sealed record Entry(double At, Tween? Tween, Action? Callback);

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Add(Duration, tween, isAppend: true);

    /// <summary>Adds <paramref name="tween"/> at the same time as the tween added last by Append, Join or Insert.</summary>
    public Sequence Join(Tween tween) => Add(_lastAppendStart, tween, isAppend: true);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Add(Math.Max(0f, atSeconds), tween, isAppend: true);

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        if (float.IsFinite(seconds) && seconds > 0f) Duration += seconds;
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a callback at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        var at = Math.Max(0f, atSeconds);
        AddEntry(new Entry(at, null, callback));
        Duration = Math.Max(Duration, at);
        return this;
    }

    private Sequence Add(float at, Tween tween, bool isAppend) => Add((double)at, tween, isAppend);

    private Sequence Add(double at, Tween tween, bool isAppend)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (!tween.IsActive || tween.HasStarted || tween.Owner is not null)
            throw new ArgumentException("Only a fresh tween that has not started and belongs to no sequence can be added.", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("A tween with endless loops cannot be part of a sequence.", nameof(tween));

        tween.Owner = this;
        AddEntry(new Entry(at, tween, null));
        if (isAppend) _lastAppendStart = at;
        Duration = (float)Math.Max(Duration, at + tween.Span);
        return this;
    }

    private void AddEntry(Entry entry)
    {
        // Kept sorted by time; entries at the same time keep the order they were added in.
        var index = _entries.FindLastIndex(e => e.At <= entry.At) + 1;
        _entries.Insert(index, entry);
    }

    private void EnsureEditable()
    {
        if (HasStarted || !IsActive) throw new InvalidOperationException("A sequence can only be built before it starts.");
    }

    private protected override void Startup() { }

    private protected override void Apply(float eased, int loop, bool backward)
    {
        var local = eased * (double)Duration;
        if (loop != _renderLoop)
        {
            // Finish the pass the previous step was in, so its ends and callbacks are not skipped.
            if (_renderBackward) PlayBackward(0.0);
            else PlayForward(Duration);
            if (!IsActive) return;
            _renderLoop = loop;
            _renderBackward = backward;
            if (!backward) RewindEntries();
        }
        if (backward) PlayBackward(local);
        else PlayForward(local);
    }

    private void PlayForward(double local)
    {
        // The entry list is fixed once the sequence has started, so plain indexing is safe during callbacks.
        for (var i = 0; i < _entries.Count; i++)
        {
            if (!IsActive) return;
            var entry = _entries[i];
            if (entry.At > local) break;
            if (entry.Callback is not null)
            {
                if (_lastLocal < entry.At) entry.Callback();
            }
            else entry.Tween!.Render(local - entry.At);
        }
        _lastLocal = Math.Max(_lastLocal, local);
    }

    private void PlayBackward(double local)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Tween is { } tween) tween.Seek(local - _entries[i].At);
        }
        _lastLocal = local;
    }

    private void RewindEntries()
    {
        // Latest first, so where several tweens drive the same value the earliest one's start value wins.
        for (var i = _entries.Count - 1; i >= 0; i--) _entries[i].Tween?.Rewind();
        _lastLocal = -1.0;
    }

    private protected override void ShowStart()
    {
        RewindEntries();
        _renderLoop = 0;
        _renderBackward = false;
    }

    internal override void Discard()
    {
        base.Discard();
        DiscardEntries();
    }

    private protected override void OnDied() => DiscardEntries();

    private void DiscardEntries()
    {
        foreach (var entry in _entries) entry.Tween?.Discard();
    }
}
