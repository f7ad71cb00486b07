/*
 * Checks that an exception in one behaviour, routine, delayed call or quit handler is logged and
 * contained while the rest of the frame loop carries on. Thrower fails in a chosen callback, and
 * Counter sits on a second object to prove that its own updates and quit call still arrive. Tests
 * set up both, run a number of frames through Frames, which also sends the quit broadcast when it
 * ends, and then compare the captured log with the counts. The last test covers the other case,
 * where a failure in a host handler does escape to the caller.
 */
using System.Collections;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Scenes;

/// <summary>Throws from the callback named in <see cref="ThrowIn"/> and counts what it still receives.</summary>
public sealed class Thrower : Behaviour
{
    /// <summary>
    /// Compared as an exact string with the name each callback passes to Maybe. A value that no
    /// callback passes makes the behaviour run without throwing.
    /// </summary>
    public string ThrowIn = "Update";
    public int Updates;
    public int Quits;

    private void Maybe(string callback)
    {
        if (ThrowIn == callback) throw new InvalidOperationException("boom in " + callback);
    }

    protected override void Start() => Maybe("Start");
    /// <summary>
    /// Counts before throwing, so the failing call is included in Updates; the quit handler counts
    /// in the same order, which lets a test see that a throwing handler was reached.
    /// </summary>
    protected override void Update() { Updates++; Maybe("Update"); }
    protected override void LateUpdate() => Maybe("LateUpdate");
    protected override void FixedUpdate() => Maybe("FixedUpdate");
    protected override void OnApplicationQuit() { Quits++; Maybe("OnApplicationQuit"); }

    /// <summary>
    /// The yield comes first because StartCoroutine runs a routine up to its first yield at once.
    /// Throwing after it puts the exception inside the frame loop instead of in the test's own
    /// call.
    /// </summary>
    public IEnumerator Routine()
    {
        yield return null;
        Maybe("routine");
    }
}

public sealed class Counter : Behaviour
{
    public int Updates;
    public int Quits;
    protected override void Update() => Updates++;
    protected override void OnApplicationQuit() => Quits++;
}

public sealed class CallbackFaultTests : EngineFixture
{
    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("FixedUpdate")]
    public void A_throwing_callback_is_logged_once_and_switches_off_only_its_behaviour(string callback)
    {
        using var log = new LogCapture();
        var thrower = new GameObject("Spinner").AddComponent<Thrower>();
        // Setting this after AddComponent is early enough even for "Start", which waits for the
        // first frame.
        thrower.ThrowIn = callback;
        var other = new GameObject("Bystander").AddComponent<Counter>();

        Frames(10);

        // Ten frames with exactly one error shows that the behaviour was switched off after its
        // first failure; otherwise a failing Update would log again in the next frame.
        var error = Assert.Single(log.Errors);
        Assert.Contains("Thrower", error);
        Assert.Contains("\"Spinner\"", error);
        Assert.Contains(callback, error);
        Assert.Contains("boom in " + callback, error);
        Assert.False(thrower.Enabled);
        Assert.Equal(10, other.Updates);
        // Run ends with the quit broadcast: it reaches the switched-off behaviour too, so its saving still happens.
        Assert.Equal(1, other.Quits);
        Assert.Equal(1, thrower.Quits);
    }

    [Fact]
    public void A_throwing_routine_and_a_throwing_quit_handler_do_not_stop_the_others()
    {
        using var log = new LogCapture();
        var routineOwner = new GameObject("Routine").AddComponent<Thrower>();
        routineOwner.ThrowIn = "routine";
        routineOwner.StartCoroutine(routineOwner.Routine());
        var quitter = new GameObject("Quitter").AddComponent<Thrower>();
        quitter.ThrowIn = "OnApplicationQuit";
        var other = new GameObject("Bystander").AddComponent<Counter>();

        Frames(5);

        // One error comes from the routine when it resumes in the loop, the other from the quit
        // broadcast at the end of Frames, so the log has to be read after Frames returns.
        Assert.Equal(2, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("\"Routine\"") && e.Contains("routine"));
        Assert.Contains(log.Errors, e => e.Contains("\"Quitter\"") && e.Contains("OnApplicationQuit"));
        Assert.False(routineOwner.Enabled);
        Assert.Equal(5, other.Updates);
        Assert.Equal(1, other.Quits);
    }

    [Fact]
    public void A_throwing_delayed_call_is_logged_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var other = new GameObject("Bystander").AddComponent<Counter>();
        var later = false;
        // The throwing call is queued ahead of the one that sets the flag, so the flag also proves
        // that a failure does not drop the calls behind it.
        DelayedCalls.After(0f, () => throw new InvalidOperationException("late boom"));
        DelayedCalls.After(0f, () => later = true);

        Frames(3);

        Assert.Contains(log.Errors, e => e.Contains("late boom"));
        Assert.True(later);
        Assert.Equal(3, other.Updates);
    }

    [Fact]
    public void The_quit_broadcast_runs_even_when_the_frame_loop_itself_fails()
    {
        var other = new GameObject("Bystander").AddComponent<Counter>();
        // This handler belongs to the host and not to a behaviour, so its exception leaves Frames
        // and has to be caught here; the quit count is checked afterwards.
        Host.AfterFrame += () => throw new InvalidOperationException("host failure");

        Assert.Throws<InvalidOperationException>(() => Frames(3));

        Assert.Equal(1, other.Quits);
    }
}
