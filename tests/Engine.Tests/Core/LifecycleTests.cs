/*
 * Fixes the order in which components receive their lifecycle steps. Probe writes each step to a
 * static journal, and the tests create, step, deactivate or destroy objects and compare the
 * journal with the expected sequence. Tests that read it begin with NewHost, which empties it, and
 * clear it again after the set-up steps they don't want to compare. Spawner and Thrower add two
 * special cases: objects made during another object's Awake, and a step that fails.
 */
using TestSupport;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Records every step it receives, as "object:step", into a shared journal.</summary>
public sealed class Probe : Component
{
    public static readonly List<string> Journal = [];

    /// <summary>
    /// Read at each step, so a clone writes the same name as its template, as the Instantiate test
    /// expects.
    /// </summary>
    private string Tag => GameObject.Name;

    protected internal override void Awake() => Journal.Add($"{Tag}:awake");
    protected internal override void OnEnable() => Journal.Add($"{Tag}:enable");
    protected internal override void Start() => Journal.Add($"{Tag}:start");
    protected internal override void Update() => Journal.Add($"{Tag}:update");
    protected internal override void LateUpdate() => Journal.Add($"{Tag}:late");
    protected internal override void OnDisable() => Journal.Add($"{Tag}:disable");
    protected internal override void OnDestroy() => Journal.Add($"{Tag}:destroy");
}

/// <summary>Creates a child object from its Awake step (objects made during another object's steps).</summary>
public sealed class Spawner : Component
{
    /// <summary>
    /// The child's probe wakes inside this call, so its entries come before those of components
    /// added later to the spawning object.
    /// </summary>
    protected internal override void Awake()
    {
        var child = new GameObject(GameObject.Name + ".spawned");
        child.AddComponent<Probe>();
    }
}

public sealed class Thrower : Component
{
    protected internal override void Update() => throw new InvalidOperationException("boom");
}

public sealed class LifecycleTests
{
    /// <summary>A fresh world; the old one's shutdown steps are not part of the journal.</summary>
    private static HeadlessHost NewHost()
    {
        var host = HeadlessHost.Create();
        // Has to follow Create, because it is Create that shuts the old world down and makes its
        // probes write.
        Probe.Journal.Clear();
        return host;
    }

    private static List<string> J => Probe.Journal;

    [Fact]
    public void Awake_and_enable_run_at_once_and_start_runs_before_the_first_frame_step()
    {
        var host = NewHost();
        new GameObject("a").AddComponent<Probe>();
        Assert.Equal(["a:awake", "a:enable"], J);
        host.Step();
        Assert.Equal(["a:awake", "a:enable", "a:start", "a:update", "a:late"], J);
        host.Step();
        // Skips the five entries checked above; what is left shows that start doesn't run a second
        // time.
        Assert.Equal(["a:update", "a:late"], J.Skip(5));
    }

    [Fact]
    public void Objects_created_during_a_frame_start_on_the_next_frame_before_their_first_update()
    {
        var host = NewHost();
        var a = new GameObject("a");
        a.AddComponent<Probe>();
        host.Step();
        J.Clear();
        var late = new GameObject("late");
        // Spawner is added before Probe, which is why the spawned child wakes ahead of "late"
        // itself.
        late.AddComponent<Spawner>();
        late.AddComponent<Probe>();
        Assert.Equal(["late.spawned:awake", "late.spawned:enable", "late:awake", "late:enable"], J);
        J.Clear();
        host.Step();
        // Both new objects start before any update runs, even that of the older "a". The filter
        // drops the LateUpdate entries by their ":late" ending, so steps of the object named
        // "late" remain.
        Assert.Equal(["late.spawned:start", "late:start", "a:update", "late.spawned:update", "late:update"], J.Where(s => !s.EndsWith(":late")));
    }

    [Fact]
    public void Instantiate_creates_the_whole_tree_before_awake_and_an_inactive_object_wakes_on_first_activation()
    {
        var host = NewHost();
        var template = new GameObject("root");
        template.AddComponent<Probe>();
        var child = new GameObject("child");
        child.AddComponent<Probe>();
        child.Transform.SetParent(template.Transform);
        var sleeper = new GameObject("sleeper");
        sleeper.AddComponent<Probe>();
        sleeper.Transform.SetParent(template.Transform);
        // Switched off on its own, so that its copy stays asleep when the copied root is
        // activated. The originals have already woken by now, hence the clear below.
        sleeper.SetActive(false);
        template.SetActive(false);
        J.Clear();

        var copy = EngineObject.Instantiate(template);
        Assert.Empty(J); // the template is inactive, so is its copy
        copy.SetActive(true);
        Assert.Equal(["root:awake", "root:enable", "child:awake", "child:enable"], J);
        J.Clear();
        // The parent is active by this point, so the object's own flag was all that kept it from
        // waking.
        copy.Transform.Find("sleeper")!.GameObject.SetActive(true);
        Assert.Equal(["sleeper:awake", "sleeper:enable"], J);
        host.Step();
        Assert.Contains("sleeper:start", J);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_immediate_runs_disable_then_destroy_for_the_subtree()
    {
        var host = NewHost();
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        var child = new GameObject("c");
        child.AddComponent<Probe>();
        child.Transform.SetParent(parent.Transform);
        host.Step();

        EngineObject.Destroy(parent);
        // Destroy only marks the object: until the frame ends it can still be found and still gets
        // its updates.
        Assert.False(parent.IsDestroyed);
        Assert.Same(parent, GameObject.Find("p"));
        J.Clear();
        host.Step();
        // The steps go through the subtree one kind at a time: both objects are disabled before
        // either is destroyed, parent first.
        Assert.Equal(["p:update", "c:update", "p:late", "c:late", "p:disable", "c:disable", "p:destroy", "c:destroy"], J);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.False(EngineObject.Alive(child));
        Assert.Null(GameObject.Find("p"));

        var other = new GameObject("o");
        var probe = other.AddComponent<Probe>();
        J.Clear();
        // Given a component, only that component goes, at once, and its object lives on.
        EngineObject.DestroyImmediate(probe);
        Assert.Equal(["o:disable", "o:destroy"], J);
        Assert.Null(other.GetComponent<Probe>());
        Assert.False(other.IsDestroyed);
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_enables_it_again_without_a_second_awake()
    {
        var host = NewHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.AddComponent<Probe>();
        child.Transform.SetParent(parent.Transform);
        host.Step();
        J.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // A frame with the parent inactive must add nothing, so the journal below has one update,
        // from the frame after reactivation.
        host.Step();
        parent.SetActive(true);
        host.Step();
        Assert.Equal(["c:disable", "c:enable", "c:update", "c:late"], J);
        Assert.Null(GameObject.FindObjectOfType<Thrower>());
    }

    [Fact]
    public void A_failing_step_is_logged_with_the_object_and_component_and_the_frame_goes_on()
    {
        // Exceptions have to be allowed explicitly; the text alone would cover only error lines.
        using var allowed = LogGuard.Expect("InvalidOperationException: boom", exceptions: true);
        var host = NewHost();
        var lines = new List<string>();
        void OnLog(string c, string s, LogType t) { if (t == LogType.Exception) lines.Add(c); }
        // The event is static, so the handler is removed in the finally block and can't collect
        // lines from later tests.
        Log.MessageReceived += OnLog;
        try
        {
            var parent = new GameObject("level");
            var bad = new GameObject("bad");
            bad.Transform.SetParent(parent.Transform);
            bad.AddComponent<Thrower>();
            new GameObject("good").AddComponent<Probe>();
            // Two frames show that a component that throws doesn't keep the others from updating,
            // neither in the same frame nor in the next.
            host.Step(2);
            Assert.Equal(2, J.Count(s => s == "good:update"));
            // The message gives the path from the root, "level/bad", not just the object's name.
            Assert.Contains(lines, l => l.Contains("Thrower") && l.Contains("level/bad") && l.Contains("boom"));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void Lookups_see_active_objects_in_hierarchy_order_and_skip_inactive_ones()
    {
        NewHost();
        var a = new GameObject("a");
        var a1 = new GameObject("a1");
        a1.Transform.SetParent(a.Transform);
        var b = new GameObject("b");
        var pa = a.AddComponent<Probe>();
        var pa1 = a1.AddComponent<Probe>();
        var pb = b.AddComponent<Probe>();
        // Depth first: the child a1 comes before the second root b.
        Assert.Equal([pa, pa1, pb], GameObject.FindObjectsOfType<Probe>());
        a.SetActive(false);
        Assert.Same(pb, GameObject.FindObjectOfType<Probe>());
        // a1's own flag is still on; it is skipped because its parent is inactive.
        Assert.Null(GameObject.Find("a1"));
        Assert.Null(a.GetComponentInChildren<Probe>());
        Assert.Same(pa, a.GetComponentInChildren<Probe>(includeInactive: true));
        // The conditional gives pa only if the search returned pa1, so the lookup starts at the
        // object itself and also works on an inactive one.
        Assert.Same(pa, a1.GetComponentInParent<Probe>() == pa1 ? pa : null);
    }
}
