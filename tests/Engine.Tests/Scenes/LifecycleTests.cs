/*
 * Pins down when the engine calls behaviours, resumes routines, runs delayed calls and copies
 * objects. Recorder, Stepper and ChildMaker append text entries to one static journal, so a test
 * can compare the whole call order across several objects with an expected list. Tests usually
 * build objects, clear the journal to drop the setup entries, then switch something or run frames
 * and compare. Timing tests use frame numbers or flags instead and rely on frames of 1/60 s.
 */
using System.Collections;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Scenes;

/// <summary>Records every callback it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Static, so entries from different recorders and steppers land in one list in true call
    /// order. It outlives a test, which is why the test class clears it in its constructor.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string label = "r";
    public Action<Recorder>? OnUpdate;

    protected override void Awake() => Journal.Add(label + ".Awake");
    protected override void OnEnable() => Journal.Add(label + ".OnEnable");
    protected override void Start() => Journal.Add(label + ".Start");
    protected override void Update()
    {
        Journal.Add(label + ".Update");
        // Runs after the entry is written, so whatever the hook creates appears in the journal
        // behind this behaviour's own Update.
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Journal.Add(label + ".LateUpdate");
    protected override void OnDisable() => Journal.Add(label + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(label + ".OnDestroy");
}

/// <summary>Overrides only the fixed step and writes its frame routine's steps to the journal.</summary>
public class Stepper : Behaviour
{
    public string label = "s";

    protected override void FixedUpdate() => Recorder.Journal.Add(label + ".FixedUpdate");

    /// <summary>
    /// Endless by design: it writes one entry at StartCoroutine and one more each time it is
    /// resumed, until its owner's routines are stopped.
    /// </summary>
    public IEnumerator Steps()
    {
        while (true)
        {
            Recorder.Journal.Add(label + ".routine");
            yield return null;
        }
    }
}

/// <summary>Adds a frame update to an inherited fixed step.</summary>
public sealed class UpdatingStepper : Stepper
{
    protected override void Update() => Recorder.Journal.Add(label + ".Update");
}

public sealed class LifecycleTests : EngineFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the journal starts empty every
    /// time.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Callbacks_run_in_creation_start_update_late_order()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>().label = "a";
        Frames(2);
        // The label is set after AddComponent, so the creation callbacks carry the default label.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Behaviour_created_during_update_starts_before_its_first_update_and_not_in_the_same_frame()
    {
        var spawner = new GameObject("spawner").AddComponent<Recorder>();
        spawner.label = "s";
        var spawned = false;
        spawner.OnUpdate = _ =>
        {
            // Without this guard the hook would create another child in the second frame as well,
            // and the journal would mix entries of several children.
            if (spawned) return;
            spawned = true;
            new GameObject("child").AddComponent<Recorder>().label = "c";
        };
        Frames(1);
        Assert.DoesNotContain("c.Update", Recorder.Journal);
        Assert.Contains("r.Awake", Recorder.Journal);
        Frames(1);
        var start = Recorder.Journal.IndexOf("c.Start");
        var update = Recorder.Journal.IndexOf("c.Update");
        // IndexOf gives -1 for a missing entry. The first comparison catches a Start that did not
        // run, and the second also fails when Update is missing, since no index from 0 up is below
        // -1.
        Assert.True(start >= 0 && start < update, string.Join(",", Recorder.Journal));
    }

    [Fact]
    public void Inactive_copy_runs_creation_callbacks_only_when_activated()
    {
        var template = new GameObject("template");
        template.AddComponent<Recorder>().label = "t";
        template.SetActive(false);
        // The template was active when its recorder was added, so it has already written Awake,
        // OnEnable and OnDisable entries. They are dropped here so that what follows comes from
        // the copy.
        Recorder.Journal.Clear();

        var copy = EngineObject.Instantiate(template);
        Frames(1);
        Assert.Empty(Recorder.Journal);

        copy.SetActive(true);
        // The label was copied before the copy woke, so Awake already reads "t" and not the
        // default "r". There is no Start entry because no frame has run since the activation.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_destroy_runs_at_frame_end()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().label = "c";
        Frames(1);
        Recorder.Journal.Clear();

        // Switching off acts at once, without a frame. The child keeps its own ActiveSelf flag and
        // is inactive just because its parent is, which is what lets it come back with the parent.
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        Recorder.Journal.Clear();
        parent.SetActive(true);
        // Destroy merely marks the object here. The child still gets Update and LateUpdate in the
        // coming frame, and OnDisable and OnDestroy follow at its end. Awake and Start are absent
        // from the expected list because they ran before the journal was cleared.
        EngineObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Frames(1);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "c.OnEnable", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, Recorder.Journal);
    }

    /// <summary>Hangs a new child with a recorder under its own object while it wakes.</summary>
    private sealed class ChildMaker : Behaviour
    {
        protected override void Awake()
        {
            Recorder.Journal.Add("maker.Awake");
            var made = new GameObject("made");
            // Switched off before the recorder is added, so that Awake waits until the label is
            // set and the parent attached. On an active object AddComponent would wake the
            // recorder at once under its default label.
            made.SetActive(false);
            made.AddComponent<Recorder>().label = "made";
            made.Transform.SetParent(Transform, worldPositionStays: false);
            made.SetActive(true);
        }
    }

    [Fact]
    public void Switching_a_hierarchy_on_and_off_reaches_every_behaviour_once_depth_first_including_children_added_on_the_way()
    {
        // The root is inactive while the tree is built, so nothing wakes until the single
        // SetActive call below. The components on the root go first in the order they were added,
        // then "b" and below it "g".
        var root = new GameObject("root");
        root.SetActive(false);
        root.AddComponent<ChildMaker>();
        root.AddComponent<Recorder>().label = "a";
        var child = new GameObject("b");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Recorder>().label = "b";
        var grandchild = new GameObject("g");
        grandchild.Transform.SetParent(child.Transform);
        grandchild.AddComponent<Recorder>().label = "g";
        Recorder.Journal.Clear();

        root.SetActive(true);
        // The child made while the root wakes is woken by its own switching on; the walk then passes it by.
        Assert.Equal(new[] { "maker.Awake", "made.Awake", "made.OnEnable", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "g.Awake", "g.OnEnable" },
            Recorder.Journal);
        // The two direct children are "b" and "made"; "g" hangs under "b".
        Assert.Equal(2, root.Transform.ChildCount);

        Recorder.Journal.Clear();
        root.SetActive(false);
        // "made" was attached during the first activation, after "b", so it is the last child and
        // is visited last from now on. Switching on again gives OnEnable without a second Awake.
        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable", "g.OnDisable", "made.OnDisable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        root.SetActive(true);
        Assert.Equal(new[] { "a.OnEnable", "b.OnEnable", "g.OnEnable", "made.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var a = new GameObject("a");
        a.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        // Keeping the world pose rewrites the local one: (1, 2, 3) - (10, 0, 0) = (-9, 2, 3). With
        // false, as for "b" below, the local (1, 2, 3) is kept and the world position becomes (11,
        // 2, 3).
        a.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(-9, 2, 3), a.Transform.LocalPosition);

        var b = new GameObject("b");
        b.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), b.Transform.Position);
    }

    /// <summary>
    /// Holds the kinds of field a copy must treat differently: a reference into the copied
    /// hierarchy, one out of it, a list of references and plain values.
    /// </summary>
    public sealed class Linker : Behaviour
    {
        public GameObject? inside;
        public Transform? outside;
        public List<GameObject> many = new();
        public float speed;
        public int runtimeCounter;
    }

    [Fact]
    public void Instantiate_repoints_inner_references_and_keeps_outer_ones()
    {
        var outsider = new GameObject("outsider");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var linker = root.AddComponent<Linker>();
        linker.inside = child;
        linker.outside = outsider.Transform;
        linker.many.Add(child);
        linker.speed = 4.5f;
        linker.runtimeCounter = 3; // public, so copied like a designer field

        // Given a component, Instantiate copies the whole object with its children and returns the
        // matching component on the copy.
        var copy = EngineObject.Instantiate(linker);

        Assert.NotSame(linker, copy);
        Assert.Equal("child", copy.inside!.Name);
        Assert.NotSame(child, copy.inside);
        Assert.Same(copy.Transform, copy.inside.Transform.Parent);
        Assert.Same(outsider.Transform, copy.outside);
        // The list itself is a new one, and its entry leads to the same copied child as the single
        // field, so one original maps to one copy throughout.
        Assert.Same(copy.inside, copy.many[0]);
        Assert.NotSame(linker.many, copy.many);
        Assert.Equal(4.5f, copy.speed);
    }

    public sealed class Routines : Behaviour
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Each entry carries the frame count at which that step ran, which turns the length of a
        /// wait into a number that can be compared.
        /// </summary>
        public IEnumerator Waits()
        {
            Steps.Add("start@" + Time.FrameCount);
            yield return null;
            Steps.Add("frame@" + Time.FrameCount);
            yield return new WaitForSeconds(0.05f);
            Steps.Add("scaled@" + Time.FrameCount);
            // Yielding another enumerator suspends this routine until the inner one has finished,
            // and it then goes on within the same frame.
            yield return Nested();
            Steps.Add("end@" + Time.FrameCount);
        }

        private IEnumerator Nested()
        {
            yield return new WaitForSecondsRealtime(0.05f);
            Steps.Add("real@" + Time.FrameCount);
        }
    }

    [Fact]
    public void Frame_routines_wait_frames_scaled_and_real_seconds()
    {
        var r = new GameObject("r").AddComponent<Routines>();
        Frames(1);
        r.StartCoroutine(r.Waits());
        // The first step runs inside StartCoroutine itself, so it is recorded before another frame
        // passes.
        Assert.Equal(new[] { "start@1" }, r.Steps);
        Frames(20);
        // 1/60 s frames: the scaled wait of 0.05 s ends on the 3rd frame after it began, the real one likewise.
        Assert.Equal(new[] { "start@1", "frame@2", "scaled@5", "real@8", "end@8" }, r.Steps);
    }

    [Fact]
    public void Scaled_waits_freeze_with_time_scale_zero_but_real_waits_do_not()
    {
        var r = new GameObject("r").AddComponent<Routines>();
        var scaledDone = false;
        var realDone = false;
        r.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => scaledDone = true));
        r.StartCoroutine(Wait(new WaitForSecondsRealtime(0.1f), () => realDone = true));
        Time.TimeScale = 0f;
        // Thirty frames are 0.5 s of real time, well past the 0.1 s wait, while scaled time stands
        // still. The ten frames after the scale returns to 1 add about 0.17 s, enough to finish
        // the scaled wait.
        Frames(30);
        Assert.False(scaledDone);
        Assert.True(realDone);
        Time.TimeScale = 1f;
        Frames(10);
        Assert.True(scaledDone);

        static IEnumerator Wait(YieldInstruction wait, Action done)
        {
            yield return wait;
            done();
        }
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_routines()
    {
        var r = new GameObject("r").AddComponent<Routines>();
        r.StartCoroutine(r.Waits());
        r.Enabled = false;
        Frames(20);
        // The first step ran at once in frame 0, before the behaviour was disabled; without the
        // stop, "frame@1" and later steps would follow.
        Assert.Equal(new[] { "start@0" }, r.Steps);
    }

    public sealed class Receiver : Behaviour
    {
        public string? Got;
        /// <summary>
        /// Private and not called directly: SendMessage finds it by its name, so renaming it breaks
        /// the lookup without a compile error.
        /// </summary>
        private void OnAdEvent(string text) => Got = text;
    }

    [Fact]
    public void Message_by_name_reaches_a_named_object()
    {
        new GameObject("Target").AddComponent<Receiver>();
        var found = GameObject.Find("Target");
        Assert.NotNull(found);
        Assert.True(found!.SendMessage("OnAdEvent", "LOADEDREWARDED"));
        Assert.Equal("LOADEDREWARDED", found.GetComponent<Receiver>()!.Got);
        // The return value tells whether a method of that name was found, and an unknown name
        // gives false instead of an exception.
        Assert.False(found.SendMessage("NoSuchMethod"));
    }

    [Fact]
    public void Delayed_calls_run_on_real_time()
    {
        var fired = 0;
        DelayedCalls.After(0.1f, () => fired++);
        Time.TimeScale = 0f;
        // The delay of 0.1 s is 6 frames. Five frames come to about 0.083 s, so nothing has fired;
        // three more make about 0.133 s, and the count of 1 also shows that the call does not
        // repeat. The time scale of zero proves that scaled time plays no part.
        Frames(5);
        Assert.Equal(0, fired);
        Frames(3);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Each_pass_reaches_exactly_the_behaviours_that_override_it_and_routines_keep_waking_order()
    {
        var first = new GameObject("first").AddComponent<Stepper>();
        first.label = "first";
        var second = new GameObject("second").AddComponent<UpdatingStepper>();
        second.label = "second";
        Frames(1);
        // The routine of the behaviour woken second is started first.
        second.StartCoroutine(second.Steps());
        first.StartCoroutine(first.Steps());
        // Starting the routines has already written one entry for each, in starting order, and
        // these must not count towards the frames below.
        Recorder.Journal.Clear();

        Frames(2);

        // The routines follow the order in which their behaviours woke, not the order of the
        // StartCoroutine calls. "first" has no Update entry because Stepper does not override it.
        var perFrame = new[] { "second.Update", "first.routine", "second.routine" };
        // Fixed steps are filtered out because they follow their own time step and need not match
        // the frames one to one; the two checks below merely ask that they occurred.
        Assert.Equal(perFrame.Concat(perFrame), Recorder.Journal.Where(e => !e.EndsWith(".FixedUpdate")));
        Assert.Contains("first.FixedUpdate", Recorder.Journal);
        Assert.Contains("second.FixedUpdate", Recorder.Journal);

        // Routines stopped: the pass lets the behaviour go, and a new routine brings it back.
        first.StopAllCoroutines();
        // This frame runs without a routine on "first", so the pass has a chance to drop it. The
        // restarted routine must then return to its old place ahead of "second".
        Frames(1);
        first.StartCoroutine(first.Steps());
        Recorder.Journal.Clear();
        Frames(1);
        Assert.Equal(perFrame, Recorder.Journal.Where(e => !e.EndsWith(".FixedUpdate")));
    }
}
