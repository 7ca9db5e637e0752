/*
 * Checks the order in which scene components receive their hooks, by comparing a shared journal of
 * "label.hook" strings with an exact expected sequence. HostWith builds a headless host whose
 * scene 0 holds one object with one Probe per label, and the tests drive frames with host.Step.
 * Loading already writes created and enabled entries, so the journal is cleared wherever a test
 * wants to see later frames alone. Where something has to happen in the middle of a frame, the
 * test hangs a callback on a probe.
 */
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Loads the scene before returning, so the journal already holds a created and an enabled
    /// entry for each label although no frame has run. Without labels both scene and journal start
    /// empty.
    /// </summary>
    private static (HeadlessHost host, List<string> journal) HostWith(params string[] labels)
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        host.RegisterScene(0, "Test", scene =>
        {
            foreach (var label in labels)
                scene.CreateObject(label).Add(new Probe { Journal = journal, Label = label });
        });
        host.Load(0);
        return (host, journal);
    }

    [Fact]
    public void Scene_objects_are_all_created_and_enabled_before_any_first_frame_step_then_run_in_creation_order()
    {
        var (host, journal) = HostWith("a", "b");
        Assert.Equal(new[] { "a.created", "a.enabled", "b.created", "b.enabled" }, journal);
        journal.Clear();
        // Two frames in one call: first-frame entries appear only in the first, and a pass visits
        // both objects before the next pass starts.
        host.Step(2);
        Assert.Equal(new[]
        {
            "a.first", "b.first", "a.frame", "b.frame", "a.after", "b.after",
            "a.frame", "b.frame", "a.after", "b.after",
        }, journal);
    }

    [Fact]
    public void Object_created_during_a_frame_starts_on_the_next_frame()
    {
        var (host, journal) = HostWith("a");
        host.Step();
        var a = host.Find("a")!.Get<Probe>()!;
        a.OnFrameAction = p =>
        {
            // Clearing the callback first makes it run once; otherwise the next step would create
            // a second "late" object.
            p.OnFrameAction = null;
            p.Engine.ActiveScene!.CreateObject("late").Add(new Probe { Journal = journal, Label = "late" });
        };
        journal.Clear();
        host.Step();
        // The new probe is created and enabled inside the Add call, between a.frame and a.after;
        // its frame and after hooks wait for the next step.
        Assert.Equal(new[] { "a.frame", "late.created", "late.enabled", "a.after" }, journal);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "late.first", "a.frame", "late.frame", "a.after", "late.after" }, journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_later_components_still_run_that_frame()
    {
        var (host, journal) = HostWith("a", "b");
        host.Step();
        var b = host.Find("b")!;
        // The request comes from a's frame hook, before b has had its turn, so b.frame and b.after
        // show that destruction waits.
        host.Find("a")!.Get<Probe>()!.OnFrameAction = p => p.Destroy(b);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a.frame", "b.frame", "a.after", "b.after", "b.disabled", "b.destroyed" }, journal);
        Assert.True(b.IsDestroyed);
        Assert.Null(host.Find("b"));
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a.frame", "a.after" }, journal);
    }

    [Fact]
    public void Hiding_a_parent_disables_the_subtree_and_showing_it_enables_again()
    {
        var (host, journal) = HostWith("root");
        var root = host.Find("root")!;
        var child = root.CreateChild("child");
        child.Add(new Probe { Journal = journal, Label = "child" });
        // Uses up the first-frame hook of both probes. Showing the root again below therefore
        // gives no "first" entries: that hook does not repeat on re-enabling.
        host.Step();
        journal.Clear();

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child keeps its own flag while hidden through its parent, which is why showing the
        // root is enough to bring it back.
        Assert.True(child.ActiveSelf);
        host.Step();
        Assert.Equal(new[] { "root.disabled", "child.disabled" }, journal);

        journal.Clear();
        root.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "root.enabled", "child.enabled", "root.frame", "child.frame", "root.after", "child.after" }, journal);
    }

    [Fact]
    public void Component_added_to_an_inactive_object_is_created_only_when_the_object_is_shown()
    {
        var (host, journal) = HostWith();
        var o = host.Engine.ActiveScene!.CreateObject("hidden");
        // Has to come before Add: on an active object, Add would write created and enabled at
        // once.
        o.SetActive(false);
        o.Add(new Probe { Journal = journal, Label = "h" });
        host.Step();
        Assert.Empty(journal);
        o.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "h.created", "h.enabled", "h.first", "h.frame", "h.after" }, journal);
    }

    [Fact]
    public void A_component_switched_on_before_its_first_frame_starts_in_its_place_by_creation()
    {
        var (host, journal) = HostWith("x", "y", "z", "w");
        Probe P(string name) => host.Find(name)!.Get<Probe>()!;
        P("x").Enabled = false;
        P("z").Enabled = false;
        P("w").Enabled = false;
        // y, starting, switches on x (made before it: its turn in this pass is gone) and z (made after it: still to come).
        P("y").OnFirstFrameAction = _ =>
        {
            P("x").Enabled = true;
            P("z").Enabled = true;
        };
        journal.Clear();
        host.Step();
        // x is enabled during this step but gets no frame or after entry either: a component whose
        // first frame is still owed is left out of the later passes too.
        Assert.Equal(new[]
        {
            "y.first", "x.enabled", "z.enabled", "z.first", "y.frame", "z.frame", "y.after", "z.after",
        }, journal);

        // A newer object, then the old switched-off one switched on: both start in the next pass, the older first.
        journal.Clear();
        host.Engine.ActiveScene!.CreateObject("v").Add(new Probe { Journal = journal, Label = "v" });
        P("w").Enabled = true;
        host.Step();
        Assert.Equal(new[] { "v.created", "v.enabled", "w.enabled", "x.first", "w.first", "v.first" }, journal.Take(6));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var (host, journal) = HostWith("a", "b");
        // The probe writes "a.frame" before it calls this, then the exception leaves the hook.
        // Step must log it and still reach b.
        host.Find("a")!.Get<Probe>()!.OnFrameAction = _ => throw new InvalidOperationException("boom");
        host.Step();
        Assert.Contains("b.frame", journal);
        Assert.Contains(host.CapturedLog.Lines, l => l.Level == MilkshakeRally.Platform.Services.LogLevel.Error && l.Text.Contains("boom"));
    }
}
