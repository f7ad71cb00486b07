/*
 * Checks how the launch table is ordered by declared dependencies and what a real launch leaves in
 * the scene. The ordering tests build small tables with Entry, whose initializers only write a
 * type name to a list, pass them to VornikCore.Reorder, and compare the resulting order, the
 * logged errors or the thrown LaunchCycleException. The remaining tests order the shipped table,
 * run the whole launch against a temporary save folder, and check two pure helpers for object
 * names and render sizes.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Vornik.Scripts.Systems;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Utilities;

namespace Chordway.Tests.Framework.Systems;

public sealed class LaunchTests : EngineFixture
{
    [Fact]
    public void Shipped_table_launches_in_dependency_order_without_errors()
    {
        using var log = new LogCapture();
        var order = VornikCore.Reorder(VornikCore.CollectLaunchTable()).Select(e => e.Name);
        // The comparison covers the full list and its order, so adding a manager or changing a
        // dependency in the launch table means updating these names too.
        Assert.Equal(new[]
        {
            "PubSubManager", "UpgradesManager", "StoreReviewManager", "ScoreManager", "SocialManager", "RankingManager",
            "VibrationManager", "PoolingManager", "OfflineManager", "InputManager", "FadeGameManager",
            "GameCurrencyManager", "CreativeManager", "AudioManager", "FacebookManager", "AdvertisingManager",
        }, order);
        Assert.Empty(log.Errors);
    }

    private sealed class A;
    private sealed class B;
    private sealed class C;
    private sealed class Missing;

    /// <summary>
    /// The initializer records the type's name when it runs, so the list shows execution order and
    /// stays empty while entries are only being sorted.
    /// </summary>
    private static LaunchEntry Entry<T>(List<string> calls, params Type[] deps) => new(typeof(T), () => calls.Add(typeof(T).Name), deps);

    [Fact]
    public void Reciprocal_pair_is_logged_naming_the_earlier_first_and_keeps_its_order()
    {
        var calls = new List<string>();
        using var log = new LogCapture();
        // No order can satisfy both A and B, so the pair stays as listed and the clash is only
        // reported; C, which depends on nothing, keeps its third place.
        var ordered = VornikCore.Reorder(new[] { Entry<A>(calls, typeof(B)), Entry<B>(calls, typeof(A)), Entry<C>(calls) });
        foreach (var e in ordered) e.Initialize();
        Assert.Equal(new[] { "A", "B", "C" }, calls);
        Assert.Contains("Reciprocal Interdependence between A and B", log.Errors);
    }

    [Fact]
    public void Dependency_on_a_type_without_entry_changes_nothing()
    {
        var calls = new List<string>();
        // Missing has no entry and so cannot hold A back, and C already follows B, which leaves
        // the input order valid as it is.
        var ordered = VornikCore.Reorder(new[] { Entry<A>(calls, typeof(Missing)), Entry<B>(calls), Entry<C>(calls, typeof(B)) });
        Assert.Equal(new[] { "A", "B", "C" }, ordered.Select(e => e.Name));
    }

    private sealed class D;

    [Fact]
    public async Task A_cycle_of_three_or_more_stops_the_launch_with_one_line_naming_its_members()
    {
        var calls = new List<string>();
        // D depends on A only, so it is outside the cycle A → B → C → A and is not named.
        var table = new[] { Entry<D>(calls, typeof(A)), Entry<A>(calls, typeof(B)), Entry<B>(calls, typeof(C)), Entry<C>(calls, typeof(A)) };

        // Bounded wait: the fault being guarded against is a launch that never returns.
        var reorder = Task.Run(() => VornikCore.Reorder(table));
        // WhenAny hands back the finished task without rethrowing its fault, so a reorder that
        // threw passes here and its exception is examined next.
        Assert.True(await Task.WhenAny(reorder, Task.Delay(TimeSpan.FromSeconds(10))) == reorder, "the reorder did not return");
        // The task wraps what was thrown in an AggregateException, hence the InnerException.
        var error = Assert.IsType<LaunchCycleException>(reorder.Exception?.InnerException);

        Assert.Equal(new[] { "A", "B", "C" }, error.Members);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Contains("A, B, C", error.Message);
        // The cycle is found while sorting, before a single initializer has run.
        Assert.Empty(calls);
    }

    /// <summary>
    /// A space goes before each capital after the first, so a run of capitals is split letter by
    /// letter and an underscore stays attached to the word before it.
    /// </summary>
    [Theory]
    [InlineData(typeof(PubSubManagerBehaviour), "Pub Sub Manager Behaviour")]
    [InlineData(typeof(Vornik.Scripts.Systems.GameStateSystem.GameState), "Game State")]
    [InlineData(typeof(UIXBehaviour), "U I X Behaviour")]
    [InlineData(typeof(Snake_Case), "Snake_ Case")]
    public void Behaviour_objects_are_named_by_spacing_the_type_name(Type type, string expected) =>
        Assert.Equal(expected, VornikCore.BehaviourObjectName(type));

    private sealed class UIXBehaviour;
    private sealed class Snake_Case;

    [Fact]
    public void Launch_creates_the_holder_with_the_manager_behaviours()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cw-launch-" + Guid.NewGuid().ToString("N"));
        // The save store is opened before the launch because the offline manager reads its stored
        // departure time while initializing.
        Vornik.Scripts.Systems.SaveSystem.SaveManager.Open(dir);
        using var log = new LogCapture();
        try
        {
            VornikCore.Initialize();
        }
        finally
        {
            // The store is static, so it is closed even when the launch throws, or later tests
            // would find it still open.
            Vornik.Scripts.Systems.SaveSystem.SaveManager.Close();
        }
        var holder = GameObject.Find(VornikCore.ManagersBehavioursParentName);
        Assert.NotNull(holder);
        Assert.Empty(log.Errors);
        var names = holder!.Transform.Children.Select(c => c.GameObject.Name).ToHashSet();
        Assert.Contains("Pub Sub Manager Behaviour", names);
        Assert.Contains("Input Manager Behaviour", names);
        Assert.Contains("Audio Manager Behaviour", names);
        Assert.Contains("Offline Manager Behaviour", names);
        // Living in this scene keeps the manager behaviours alive when another scene is loaded.
        Assert.Equal(holder.Scene, World.Current.Scenes.DontDestroyOnLoadScene);
    }

    /// <summary>
    /// Each side is scaled on its own and cut, not rounded: 1081 × 0.8 = 864.8 gives 864, where
    /// rounding would give 865.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(1080, 1920, 864, 1536)]
    [InlineData(1081, 1081, 864, 864)]
    public void Render_resolution_is_four_fifths_truncated(int w, int h, int rw, int rh) =>
        Assert.Equal((rw, rh), GraphicsManager.RenderResolution(w, h));
}
