/*
 * Covers the two ways PubSubManager delivers events: Publish calls the registered handlers
 * directly, while PublishRoutineEvent releases waiting routines on a later frame.
 */
using System.Collections;
using Chordway.Engine;
using Chordway.Engine.Testing;
using Vornik.Scripts.Systems;
using Vornik.Scripts.Systems.AnalyticsSystem.Events;
using Vornik.Scripts.Systems.PubSubSystem;

namespace Chordway.Tests.Framework.Systems.PubSubSystem;

public sealed class PubSubTests : EngineFixture
{
    public PubSubTests()
    {
        // The holder must exist before Initialize, because the manager's behaviour is attached
        // below it.
        VornikCore.CreateManagersBehavioursHolder();
        PubSubManager.Initialize();
    }

    [Fact]
    public void Record_handlers_run_before_plain_ones_and_unsubscribing_the_last_removes_the_entry()
    {
        var calls = new List<string>();
        Action plain = () => calls.Add("plain");
        // Registered first on purpose, so the expected order shows that the kind of handler
        // decides and not the time of registration. The delegate is kept in a variable because
        // unregistering needs it again.
        PubSubManager.RegisterListener<LevelUpEvent>(plain);
        PubSubManager.RegisterListener<LevelUpEvent>(e => calls.Add("record " + e.Level));
        var e = new LevelUpEvent { Level = 4 };
        PubSubManager.Publish(ref e);
        Assert.Equal(new[] { "record 4", "plain" }, calls);

        PubSubManager.UnregisterListener<LevelUpEvent>(plain);
        Assert.False(PubSubManager.NonParameterizedSubscribers.ContainsKey(typeof(LevelUpEvent)));
        var nobody = new LevelStartEvent();
        // Publishing an event that has no subscribers must pass without throwing.
        PubSubManager.Publish(ref nobody);
    }

    [Fact]
    public void Waiting_routines_end_the_frame_after_an_announcement_and_late_waiters_wait_for_the_next()
    {
        PubSubManager.PublishRoutineEvent<LevelUpEvent>(); // before anyone waits: not remembered
        var first = PubSubManager.RegisterRoutineListener<LevelUpEvent>();
        var second = PubSubManager.RegisterRoutineListener<LevelUpEvent>();
        Frames(3);
        Assert.False(first.IsDone);

        PubSubManager.PublishRoutineEvent<LevelUpEvent>();
        var late = PubSubManager.RegisterRoutineListener<LevelUpEvent>();
        Frames(2);
        // The late registration raised the counter again before the check: all keep waiting.
        Assert.False(first.IsDone);

        PubSubManager.PublishRoutineEvent<LevelUpEvent>();
        // Nobody registers after this announcement, so one frame releases all three.
        Frames(1);
        Assert.True(first.IsDone && second.IsDone && late.IsDone);
    }
}
