using System.Collections;

namespace Chordway.Engine;

/// <summary>Something a frame routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly double _until;

    public WaitForSeconds(float seconds) => _until = Time.Elapsed + seconds;

    public override bool KeepWaiting => Time.Elapsed < _until;
}

/// <summary>Waits the given seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly double _until;

    public WaitForSecondsRealtime(float seconds) => _until = Time.RealElapsed + seconds;

    public override bool KeepWaiting => Time.RealElapsed < _until;
}

/// <summary>Waits until the predicate holds (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool KeepWaiting => !_predicate();
}

/// <summary>Waits while the predicate holds (checked once per frame).</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool KeepWaiting => _predicate();
}

/// <summary>
/// A frame routine: an iterator stepped once per frame after the frame updates. Yield <c>null</c> to wait a frame,
/// a <see cref="YieldInstruction"/> to wait on it, another routine (or iterator) to wait for it to finish.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal int LastSteppedFrame = -1;

    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>
    /// Advances the routine as far as it can go this frame. A routine that throws ends there, and its owner is
    /// switched off like a behaviour whose hook threw.
    /// </summary>
    internal void Step(bool initial = false)
    {
        try
        {
            Advance(initial);
        }
        catch (Exception e)
        {
            Stop();
            Owner.Fault("a frame routine", e);
        }
    }

    private void Advance(bool initial)
    {
        if (IsDone) return;
        LastSteppedFrame = Time.FrameCount;
        if (!initial && _waitingOn is YieldInstruction wait && wait.KeepWaiting) return;
        _waitingOn = null;

        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                if (IsDone) return;
                _stack.Pop();
                continue;
            }
            if (IsDone) return;
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case YieldInstruction instruction:
                    // Checked again from the next frame on, so every wait lasts at least one frame.
                    _waitingOn = instruction;
                    return;
                default:
                    // null (or any other value) waits exactly one frame.
                    _waitingOn = NextFrame;
                    return;
            }
        }
        IsDone = true;
    }

    private static readonly object NextFrame = new();
}
