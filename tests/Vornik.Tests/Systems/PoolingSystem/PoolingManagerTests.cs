/*
 * Exercises PoolingManager, which keeps idle copies of a template under a holder object, hands
 * them out inactive and takes them back. Tests build templates with Template, call the add, get,
 * return, destroy and remove operations, then inspect pool sizes and the holders below the "Pools"
 * root. The manager is static, so each test starts a new engine and initializes it again. Checks
 * on destroyed objects run a frame first, while pool sizes can be read at once.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;
using Vornik.Scripts.Systems.PoolingSystem;

namespace Chordway.Tests.Framework.Systems.PoolingSystem;

public sealed class PoolingManagerTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    /// <summary>
    /// The engine field is initialized before this body runs, so a world exists for the Pools root
    /// to be created in.
    /// </summary>
    public PoolingManagerTests() => PoolingManager.Initialize();

    public void Dispose() => _engine.Dispose();

    private static GameObject PoolsRoot => GameObject.Find("Pools") ?? throw new InvalidOperationException("no Pools root");

    /// <summary>
    /// The name matters beyond labelling: the pool's holder takes it, and HoldersNamed searches by
    /// it.
    /// </summary>
    private static PoolProbe Template(string name = "Box", bool active = true)
    {
        var go = new GameObject(name);
        var probe = go.AddComponent<PoolProbe>();
        go.SetActive(active);
        return probe;
    }

    /// <summary>
    /// Destroyed holders are left out, so a single match means one live holder even after a pool
    /// was removed and made again.
    /// </summary>
    private static Transform[] HoldersNamed(string name) =>
        PoolsRoot.Transform.Children.Where(c => c.GameObject.Name == name && !c.IsDestroyed).ToArray();

    [Fact]
    public void Initialize_creates_a_pools_root_that_survives_scene_loads()
    {
        var root = PoolsRoot;
        Assert.Same(World.Current.Scenes.DontDestroyOnLoadScene, root.Scene);
    }

    [Fact]
    public void Get_without_a_pool_registers_an_empty_pool_and_hangs_the_clone_under_its_holder()
    {
        var template = Template("Crate");

        var clone = PoolingManager.GetObject(template);

        var holder = Assert.Single(HoldersNamed("Crate"));
        Assert.Same(holder, clone.Transform.Parent);
        // The size counts idle objects only. The clone is already handed out, so the pool exists
        // with nothing in it.
        Assert.Equal(0, PoolingManager.GetPoolSize(template));
        Assert.Same(template, clone.OriginalTemplate);
        Assert.NotSame(template, clone);
    }

    [Fact]
    public void Get_with_a_parent_and_no_pool_registers_nothing_until_the_object_is_returned()
    {
        var template = Template("Crate");
        var spawner = new GameObject("Spawner").Transform;

        // The caller's parent takes the clone, so no holder is needed yet and no pool is
        // registered.
        var clone = PoolingManager.GetObject(template, spawner);

        Assert.Same(spawner, clone.Transform.Parent);
        Assert.Empty(HoldersNamed("Crate"));
        Assert.Equal(0, PoolingManager.GetPoolSize(template));

        // Activated first so that the check for an inactive object below proves the return
        // switched it off.
        clone.GameObject.SetActive(true);
        PoolingManager.ReturnObject(clone);

        Assert.Equal(1, PoolingManager.GetPoolSize(template));
        Assert.False(clone.GameObject.ActiveSelf);
        Assert.Same(Assert.Single(HoldersNamed("Crate")), clone.Transform.Parent);
    }

    [Fact]
    public void Adding_twice_accumulates_idle_copies_of_the_template()
    {
        var template = Template();

        PoolingManager.AddPool(template, 5);
        // A second call adds to the pool instead of topping it up to the amount: 5 + 5 = 10, all
        // under one holder.
        PoolingManager.AddPool(template, 5);

        Assert.Equal(10, PoolingManager.GetPoolSize(template));
        var holder = Assert.Single(HoldersNamed("Box"));
        Assert.Equal(10, holder.ChildCount);
        Assert.All(holder.Children, c =>
        {
            var probe = c.GameObject.GetComponent<PoolProbe>()!;
            Assert.Same(template, probe.OriginalTemplate);
            Assert.False(c.GameObject.ActiveSelf);
            // The copies have never been active, so their Awake has not run; it waits for the
            // first activation.
            Assert.Equal(0, probe.AwakeCount);
        });
        Assert.True(template.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Zero and negative amounts act alike: an unknown template gets a pool and holder with no
    /// copies, and an existing pool keeps its 2.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_non_positive_amount_creates_an_empty_pool_or_keeps_an_existing_one(int amount)
    {
        var fresh = Template("Fresh");
        var filled = Template("Filled");
        PoolingManager.AddPool(filled, 2);

        PoolingManager.AddPool(fresh, amount);
        PoolingManager.AddPool(filled, amount);

        Assert.Equal(0, PoolingManager.GetPoolSize(fresh));
        Assert.Single(HoldersNamed("Fresh"));
        Assert.Equal(2, PoolingManager.GetPoolSize(filled));
    }

    [Fact]
    public void Objects_are_handed_out_last_returned_first()
    {
        var template = Template();
        var a = PoolingManager.GetObject(template);
        var b = PoolingManager.GetObject(template);

        // The idle objects work as a stack: a goes in first and b on top, so b comes out first.
        PoolingManager.ReturnObject(a);
        PoolingManager.ReturnObject(b);

        Assert.Same(b, PoolingManager.GetObject(template));
        Assert.Same(a, PoolingManager.GetObject(template));
        Assert.Equal(0, PoolingManager.GetPoolSize(template));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clone_is_inactive_until_activated_and_the_template_is_left_active(bool templateActive)
    {
        var template = Template(active: templateActive);

        var clone = PoolingManager.GetObject(template);

        Assert.False(clone.GameObject.ActiveSelf);
        Assert.Equal(0, clone.AwakeCount);
        // The template ends up active in both cases, including the one where it started inactive.
        Assert.True(template.GameObject.ActiveSelf);

        clone.GameObject.SetActive(true);
        Assert.Equal(1, clone.AwakeCount);
    }

    [Fact]
    public void An_idle_object_is_handed_out_inactive_even_if_it_was_active_when_returned()
    {
        var template = Template();
        var clone = PoolingManager.GetObject(template);
        clone.GameObject.SetActive(true);
        PoolingManager.ReturnObject(clone);

        var again = PoolingManager.GetObject(template, new GameObject("Spawner").Transform);

        Assert.Same(clone, again);
        Assert.False(again.GameObject.ActiveSelf);
        // Awake runs once per object, not once per hand-out, so set-up that is needed on each use
        // cannot rely on it.
        Assert.Equal(1, again.AwakeCount);
    }

    [Fact]
    public void Destroying_a_pool_empties_it_at_once_and_keeps_its_holder()
    {
        var template = Template();
        PoolingManager.AddPool(template, 3);
        var holder = Assert.Single(HoldersNamed("Box"));
        // Copied to an array first, because the holder's own child list loses these objects once
        // they are destroyed.
        var idle = holder.Children.ToArray();

        PoolingManager.DestroyPool(template);
        // The pool is empty straight away, so a get in the same frame cannot receive an object
        // that is about to be destroyed.
        Assert.Equal(0, PoolingManager.GetPoolSize(template));

        _engine.Frames();
        Assert.All(idle, t => Assert.True(t.GameObject.IsDestroyed));
        Assert.False(holder.IsDestroyed);

        // The emptied pool stays registered, and new clones hang under the same holder as before.
        var clone = PoolingManager.GetObject(template);
        Assert.Same(holder, clone.Transform.Parent);
    }

    [Fact]
    public void Removing_a_pool_forgets_it_and_a_later_return_makes_a_new_holder()
    {
        var template = Template();
        PoolingManager.AddPool(template, 2);
        // Handing out to a parent moves the object away from the holder, so destroying the holder
        // later does not take it along.
        var handedOut = PoolingManager.GetObject(template, new GameObject("Spawner").Transform);
        var oldHolder = Assert.Single(HoldersNamed("Box"));

        PoolingManager.RemovePool(template);
        Assert.Equal(0, PoolingManager.GetPoolSize(template));
        _engine.Frames();
        Assert.True(oldHolder.IsDestroyed);
        Assert.False(handedOut.IsDestroyed);
        Assert.Same(template, handedOut.OriginalTemplate);

        // The object still carries its template, which is enough for the return to register the
        // pool again under a new holder.
        PoolingManager.ReturnObject(handedOut);

        var newHolder = Assert.Single(HoldersNamed("Box"));
        Assert.NotSame(oldHolder, newHolder);
        Assert.Same(newHolder, handedOut.Transform.Parent);
        Assert.Equal(1, PoolingManager.GetPoolSize(template));
    }

    [Fact]
    public void Removing_and_refilling_in_one_frame_leaves_only_the_fresh_copies()
    {
        var template = Template();
        PoolingManager.AddPool(template, 4);

        // Both calls fall in one frame, before the old copies are checked as gone. The refill must
        // go to a new pool and holder, leaving 2 copies and not 4 + 2.
        PoolingManager.RemovePool(template);
        PoolingManager.AddPool(template, 2);
        _engine.Frames();

        Assert.Equal(2, PoolingManager.GetPoolSize(template));
        var holder = Assert.Single(HoldersNamed("Box"));
        Assert.Equal(2, holder.ChildCount);
    }

    [Fact]
    public void Operations_on_a_template_without_a_pool_do_nothing()
    {
        var template = Template();

        // Neither call throws for an unknown template, and neither registers a pool as a side
        // effect.
        PoolingManager.RemovePool(template);
        PoolingManager.DestroyPool(template);

        Assert.Equal(0, PoolingManager.GetPoolSize(template));
        Assert.Empty(HoldersNamed("Box"));
    }

    [Fact]
    public void Templates_are_told_apart_by_identity_not_by_name()
    {
        // Both templates share a name on purpose. Pools are keyed by the template object, so each
        // gets its own size and its own holder, both called "Twin".
        var first = Template("Twin");
        var second = Template("Twin");

        PoolingManager.AddPool(first, 1);
        PoolingManager.AddPool(second, 3);

        Assert.Equal(1, PoolingManager.GetPoolSize(first));
        Assert.Equal(3, PoolingManager.GetPoolSize(second));
        Assert.Same(first, PoolingManager.GetObject(first).OriginalTemplate);
        Assert.Equal(2, HoldersNamed("Twin").Length);
    }

    /// <summary>
    /// Covers the caller's parent against the pool's holder, and a newly made clone against an idle
    /// one, since each combination places the object by a different route.
    /// </summary>
    public static TheoryData<bool, bool> PlacedVariants => new()
    {
        { false, false }, { false, true }, { true, false }, { true, true },
    };

    [Theory]
    [MemberData(nameof(PlacedVariants))]
    public void Getters_with_a_pose_place_the_object_in_world_space(bool withParent, bool fromIdle)
    {
        var template = Template();
        if (fromIdle) PoolingManager.AddPool(template, 1);
        var parent = new GameObject("Spawner").Transform;
        // The parent is moved off the origin so that world and local positions differ: a pose
        // applied as local would put the object at x = 11 instead of 1.
        parent.Position = new Vector3(10f, 0f, 0f);
        var position = new Vector3(1f, 2f, 3f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var obj = withParent
            ? PoolingManager.GetObject(template, parent, position, rotation)
            : PoolingManager.GetObject(template, position, rotation);

        AssertClose(position, obj.Transform.Position);
        // The dot product of two unit quaternions is 1 when they are equal, so this allows for
        // rounding only.
        Assert.True(Quaternion.Dot(rotation, obj.Transform.Rotation) > 0.9999f);
        Assert.Same(withParent ? parent : Assert.Single(HoldersNamed("Box")), obj.Transform.Parent);
        Assert.False(obj.GameObject.ActiveSelf);
        Assert.Equal(0, PoolingManager.GetPoolSize(template));
    }

    [Fact]
    public void Taking_back_and_handing_out_keep_the_world_position()
    {
        var template = Template();
        var spawner = new GameObject("Spawner").Transform;
        spawner.Position = new Vector3(5f, 0f, 0f);
        var clone = PoolingManager.GetObject(template, spawner);
        // Under a spawner at x = 5, a world x of 7 is a local 2. If reparenting kept local values,
        // the object would visibly shift.
        clone.Transform.Position = new Vector3(7f, 1f, -2f);

        PoolingManager.ReturnObject(clone);
        AssertClose(new Vector3(7f, 1f, -2f), clone.Transform.Position);

        var other = new GameObject("Other").Transform;
        other.Position = new Vector3(-4f, 3f, 0f);
        // The result can be ignored: the clone returned above is the one idle object, so it is
        // what gets handed out, as the parent check confirms.
        PoolingManager.GetObject(template, other);
        AssertClose(new Vector3(7f, 1f, -2f), clone.Transform.Position);
        Assert.Same(other, clone.Transform.Parent);
    }

    [Fact]
    public void Idle_objects_outlive_a_scene_load_and_handed_out_ones_do_not()
    {
        World.Current.Scenes.Register(new SceneDefinition(1, "Level", _ => { }));
        var template = Template();
        PoolingManager.AddPool(template, 2);
        var spawner = new GameObject("Spawner").Transform;
        // Handed out under the spawner, the object belongs to the scene being unloaded and dies
        // with it. The other copy stays idle under the surviving Pools root, leaving a size of 1.
        var handedOut = PoolingManager.GetObject(template, spawner);

        SceneManager.LoadScene(1);
        _engine.Frames();

        Assert.True(handedOut.IsDestroyed);
        Assert.Equal(1, PoolingManager.GetPoolSize(template));
        Assert.False(Assert.Single(HoldersNamed("Box")).Children.Single().IsDestroyed);
    }

    [Fact]
    public void Returning_an_object_that_never_came_from_a_pool_logs_and_changes_nothing()
    {
        // Made directly and not cloned by the manager, so it has no original template to lead the
        // return to a pool. It is left active and where it was.
        var stray = Template("Stray");
        using var log = new LogCapture();

        PoolingManager.ReturnObject(stray);

        Assert.Single(log.Errors);
        Assert.True(stray.GameObject.ActiveSelf);
        Assert.Empty(HoldersNamed("Stray"));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        const float tolerance = 1e-4f;
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
