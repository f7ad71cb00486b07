namespace Chordway.Engine;

/// <summary>
/// Calls scheduled after a delay of real (unscaled) time, stepped once per frame. They keep running while the
/// game time is frozen, as a level's start-up timeline needs.
/// </summary>
public static class DelayedCalls
{
    private static readonly List<DelayedCall> _calls = new();

    /// <summary>Schedules <paramref name="action"/> after <paramref name="seconds"/> of real time.</summary>
    public static DelayedCall After(float seconds, Action action, bool useRealTime = true)
    {
        var call = new DelayedCall(seconds, action, useRealTime);
        _calls.Add(call);
        return call;
    }

    public static int Pending => _calls.Count(c => !c.IsDone);

    internal static void Update()
    {
        if (_calls.Count == 0) return;
        // Calls added by a call that fires wait for the next frame; the snapshot buffer is reused.
        var count = _calls.Count;
        if (_pass.Length < count) _pass = new DelayedCall[count * 2];
        _calls.CopyTo(_pass);
        for (var i = 0; i < count; i++)
        {
            var call = _pass[i];
            _pass[i] = null!;
            if (call.IsDone) continue;
            call.Remaining -= call.UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            if (call.Remaining <= 0f) call.Fire();
        }
        _calls.RemoveAll(IsDone);
    }

    private static DelayedCall[] _pass = [];
    private static readonly Predicate<DelayedCall> IsDone = c => c.IsDone;

    internal static void Reset() => _calls.Clear();
}

/// <summary>Handle of one delayed call.</summary>
public sealed class DelayedCall
{
    private readonly Action _action;

    internal DelayedCall(float seconds, Action action, bool useRealTime)
    {
        Remaining = seconds;
        _action = action;
        UseRealTime = useRealTime;
    }

    internal float Remaining;
    internal bool UseRealTime { get; }

    public bool IsDone { get; private set; }

    public void Kill() => IsDone = true;

    internal void Fire()
    {
        IsDone = true;
        try
        {
            _action();
        }
        catch (Exception e)
        {
            // One failing call must not take the frame, or the calls after it, down with it.
            Log.Error($"A delayed call failed ({e.GetType().Name}: {e.Message}); the game goes on");
        }
    }
}
