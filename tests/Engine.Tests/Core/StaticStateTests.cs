/*
 * Checks that registered reset callbacks run in order, both when an engine fixture is created and
 * when it is disposed.
 */
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Core;

public sealed class StaticStateTests
{
    private static readonly List<string> Calls = new();

    /// <summary>
    /// A static constructor registers just once, however many test instances are created.
    /// </summary>
    static StaticStateTests() => StaticState.Register(() => Calls.Add("first"), () => Calls.Add("second"));

    [Fact]
    public void Every_world_reset_runs_the_registered_resets_in_their_order()
    {
        Calls.Clear();
        using (new EngineFixture())
        {
            Assert.Equal(new[] { "first", "second" }, Calls);
        }
        Assert.Equal(new[] { "first", "second", "first", "second" }, Calls);
    }
}
