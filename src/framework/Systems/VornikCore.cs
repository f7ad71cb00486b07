using System.Reflection;
using System.Text.RegularExpressions;
using Chordway.Engine;
using Vornik.Scripts.Systems.AdvertisingSystem;
using Vornik.Scripts.Systems.AnalyticsSystem;
using Vornik.Scripts.Systems.AudioSystem;
using Vornik.Scripts.Systems.CreativeSystem;
using Vornik.Scripts.Systems.FadeGameSystem;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.InputSystem;
using Vornik.Scripts.Systems.OfflineSystem;
using Vornik.Scripts.Systems.PoolingSystem;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Systems.RankingSystem;
using Vornik.Scripts.Systems.ScoreSystem;
using Vornik.Scripts.Systems.SocialSystem;
using Vornik.Scripts.Systems.StoreReviewSystem;
using Vornik.Scripts.Systems.UpgradesSystem;
using Vornik.Scripts.Systems.VibrationSystem;
using Vornik.Scripts.Utilities.Attributes;

namespace Vornik.Scripts.Systems;

/// <summary>
/// The framework's launcher. Before the first scene it creates the persistent holder of the managers' behaviours
/// and initialises every framework manager in dependency order.
/// </summary>
public static class VornikCore
{
    /// <summary>Name of the persistent object under which every manager behaviour hangs.</summary>
    public const string ManagersBehavioursParentName = "Systems Managers Behaviours";

    // Inserts a space before every capital that directly follows a word character.
    private static readonly Regex BehaviourNamePattern = new(@"(\B[A-Z])", RegexOptions.CultureInvariant);

    private static Transform? behavioursHolder;

    /// <summary>
    /// The managers in declaration order. Each one's dependencies are read from the <see cref="InvokeOnAppLaunch"/>
    /// attribute on its <c>Initialize</c>.
    /// </summary>
    private static readonly Type[] DeclaredManagers =
    {
        typeof(VibrationManager),
        typeof(UpgradesManager),
        typeof(StoreReviewManager),
        typeof(SocialManager),
        typeof(ScoreManager),
        typeof(RankingManager),
        typeof(PubSubManager),
        typeof(PoolingManager),
        typeof(OfflineManager),
        typeof(InputManager),
        typeof(FadeGameManager),
        typeof(GameCurrencyManager),
        typeof(CreativeManager),
        typeof(AudioManager),
        typeof(FacebookManager),
        typeof(AdvertisingManager),
    };

    /// <summary>The holder's transform, once created.</summary>
    public static Transform? BehavioursHolder => behavioursHolder;

    /// <summary>The launch order of the last <see cref="Initialize"/>, for diagnostics.</summary>
    public static IReadOnlyList<LaunchEntry> LastLaunchOrder { get; private set; } = Array.Empty<LaunchEntry>();

    /// <summary>Launches the framework. Called once by the app before the first scene is loaded.</summary>
    public static void Initialize()
    {
        CreateManagersBehavioursHolder();
        InitializeManagers();
    }

    public static void CreateManagersBehavioursHolder()
    {
        var holder = new GameObject(ManagersBehavioursParentName);
        behavioursHolder = holder.Transform;
        EngineObject.DontDestroyOnLoad(holder);
    }

    public static void InitializeManagers()
    {
        var ordered = Reorder(CollectLaunchTable());
        LastLaunchOrder = ordered;
        foreach (var entry in ordered) entry.Initialize();
    }

    /// <summary>Builds the launch table from the declared managers' <c>Initialize</c> methods.</summary>
    public static List<LaunchEntry> CollectLaunchTable() => DeclaredManagers.Select(EntryFor).ToList();

    public static LaunchEntry EntryFor(Type managerType)
    {
        var method = managerType.GetMethod("Initialize", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{managerType.Name} has no static Initialize().");
        var attribute = method.GetCustomAttribute<InvokeOnAppLaunch>()
            ?? throw new InvalidOperationException($"{managerType.Name}.Initialize is not marked as a launch entry.");
        return new LaunchEntry(managerType, () => method.Invoke(null, null), attribute.Dependencies);
    }

    /// <summary>
    /// Reorders launch entries so that each one's dependencies come first: scanning from the end toward position i,
    /// the first later entry that i depends on is swapped into i and the scan restarts at i. A pair that depends on
    /// each other is logged and left in place.
    /// </summary>
    /// <exception cref="LaunchCycleException">Three or more entries depend on each other round a cycle: no order
    /// satisfies them, and the swapping above would never end.</exception>
    public static List<LaunchEntry> Reorder(IReadOnlyList<LaunchEntry> table)
    {
        RejectCycles(table);
        var e = table.ToList();
        var n = e.Count;
        var i = 0;
        while (i < n - 1)
        {
            var swapped = false;
            for (var j = n - 1; j > i; j--)
            {
                if (!e[i].Dependencies.Contains(e[j].ManagerType)) continue;
                if (e[j].Dependencies.Contains(e[i].ManagerType))
                {
                    Log.Error("Reciprocal Interdependence between " + e[i].Name + " and " + e[j].Name);
                    continue;
                }
                (e[i], e[j]) = (e[j], e[i]);
                swapped = true;
                break;
            }
            if (!swapped) i++;
        }
        return e;
    }

    /// <summary>
    /// Finds groups of three or more entries that reach each other through their dependencies (strongly connected
    /// components of the dependency graph). A group of two is the reciprocal pair the reordering logs and keeps.
    /// </summary>
    private static void RejectCycles(IReadOnlyList<LaunchEntry> table)
    {
        var index = new Dictionary<Type, int>();
        for (var k = 0; k < table.Count; k++) index.TryAdd(table[k].ManagerType, k);
        var next = table.Select(entry => entry.Dependencies.Where(index.ContainsKey).Select(d => index[d]).ToArray()).ToArray();

        // Tarjan's algorithm; the tables are a few dozen entries, so recursion depth is no concern.
        var order = new int[table.Count];
        var low = new int[table.Count];
        var onStack = new bool[table.Count];
        var stack = new Stack<int>();
        var counter = 0;
        Array.Fill(order, -1);

        void Visit(int v)
        {
            order[v] = low[v] = counter++;
            stack.Push(v);
            onStack[v] = true;
            foreach (var w in next[v])
            {
                if (order[w] < 0) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack[w]) low[v] = Math.Min(low[v], order[w]);
            }
            if (low[v] != order[v]) return;
            var group = new List<int>();
            int member;
            do { member = stack.Pop(); onStack[member] = false; group.Add(member); } while (member != v);
            if (group.Count >= 3) throw new LaunchCycleException(group.Order().Select(m => table[m].Name).ToList());
        }

        for (var v = 0; v < table.Count; v++)
            if (order[v] < 0) Visit(v);
    }

    /// <summary>Creates a manager's companion behaviour on its own object under the holder.</summary>
    public static T InitializeManagerBehaviour<T>() where T : Behaviour, new()
    {
        if (behavioursHolder is null || behavioursHolder.IsDestroyed) CreateManagersBehavioursHolder();
        var go = new GameObject(BehaviourObjectName(typeof(T)));
        go.Transform.SetParent(behavioursHolder, worldPositionStays: true);
        return go.AddComponent<T>();
    }

    /// <summary>"PubSubManagerBehaviour" → "Pub Sub Manager Behaviour".</summary>
    public static string BehaviourObjectName(Type behaviourType) => BehaviourNamePattern.Replace(behaviourType.Name, " $1");
}

/// <summary>The launch table holds a dependency cycle through three or more managers; the launch cannot go on.</summary>
public sealed class LaunchCycleException : InvalidOperationException
{
    public LaunchCycleException(IReadOnlyList<string> members)
        : base($"Launch stopped: the managers {string.Join(", ", members)} depend on each other in a cycle, so no launch order satisfies them")
        => Members = members;

    /// <summary>The managers of the cycle, in declaration order.</summary>
    public IReadOnlyList<string> Members { get; }
}
