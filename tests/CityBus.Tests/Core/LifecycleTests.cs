/*
 * Pins down the order in which a Behaviour receives its hooks as objects are activated, enabled,
 * built in a scene or destroyed, and the order in which lookups walk the hierarchy. Most tests
 * call Start for a host with an empty scene and a fresh journal, into which each Recorder writes
 * its hooks as "name.hook". A test clears the journal, does one thing, and compares what was
 * written.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;

namespace CityBus.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. The returned list is the very one the
    /// recorders write to, so a test clears it in place and does not replace it.
    /// </summary>
    private static (HeadlessHost Host, List<string> Journal) Start()
    {
        var host = new HeadlessHost();
        host.CreateEmptyScene();
        Recorder.Journal = new List<string>();
        return (host, Recorder.Journal);
    }

    [Fact]
    public void Hooks_follow_activation_and_enabling()
    {
        var (host, journal) = Start();
        using var _ = host;
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Added to a live, active object: created and enabled at once.
        Assert.Equal(new[] { "a.created", "a.enabled" }, journal);

        journal.Clear();
        host.RunFrame();
        Assert.Equal("a.first", journal[0]);
        Assert.DoesNotContain("a.frame", journal.TakeWhile(j => j != "a.first"));

        journal.Clear();
        obj.SetActive(false);
        host.RunFrame();
        obj.SetActive(true);
        // Frame and physics entries are filtered out since only the switching matters here. The
        // exact list also shows that switching on again brings no second "created" or "first".
        Assert.Equal(new[] { "a.disabled", "a.enabled" }, journal.Where(j => j != "a.frame" && j != "a.physics"));

        journal.Clear();
        r.Enabled = false;
        host.RunFrame();
        r.Enabled = true;
        Assert.Equal(new[] { "a.disabled", "a.enabled" }, journal.Where(j => j != "a.frame" && j != "a.physics"));

        journal.Clear();
        EngineObject.Destroy(obj);
        // Destroy only marks the object: no hook runs and it stays alive until the coming frame
        // ends, after its last frame hook.
        Assert.Empty(journal);
        Assert.True(obj.IsAlive);
        host.RunFrame();
        Assert.Equal(new[] { "a.frame", "a.disabled", "a.destroyed" }, journal.Where(j => j != "a.physics"));
        Assert.False(obj.IsAlive);
        Assert.False(r.IsAlive);
    }

    [Fact]
    public void Inactive_parent_defers_creation_until_activation_and_disabled_behaviour_is_still_created()
    {
        var (host, journal) = Start();
        using var _ = host;
        var parent = new SceneObject("P");
        // The parent must be inactive before the child gets its Recorder, or the child would be
        // created at once.
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Recorder>();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        var other = new SceneObject("d").AddComponent<Recorder>();
        other.Enabled = false;
        // Drops the hooks "d" received while being added and then disabled, so only what the two
        // frames bring is left to check.
        journal.Clear();
        host.RunFrames(2);
        // A disabled behaviour gets no frame hooks; an inactive one was never created.
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.created", "c.enabled" }, journal);
    }

    [Fact]
    public void Scene_builder_objects_get_hooks_after_the_whole_scene_exists()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Recorder.Journal = journal;
        // The builder only runs when the scene is loaded. Its own journal lines show that no hook
        // comes between the making of "a" and "b".
        host.Context.Scenes.Register("built", scene =>
        {
            new SceneObject("a").AddComponent<Recorder>();
            journal.Add("built-a");
            new SceneObject("b").AddComponent<Recorder>();
            journal.Add("built-b");
        });
        host.LoadScene("built");
        Assert.Equal(new[] { "built-a", "built-b", "a.created", "a.enabled", "b.created", "b.enabled" }, journal);
    }

    [Fact]
    public void First_frame_runs_before_the_first_physics_step()
    {
        var (host, journal) = Start();
        using var _ = host;
        // A frame of 0.05 s is long enough for two physics steps, so the list can show the
        // first-frame hook ahead of both.
        host.FrameTime = 0.05f;
        new SceneObject("a").AddComponent<Recorder>();
        journal.Clear();
        host.RunFrame();
        Assert.Equal(new[] { "a.first", "a.physics", "a.physics", "a.frame" }, journal);
    }

    // Switches another object on from inside a frame hook, the way a stop switches on its riders.
    private sealed class SwitchesOnInFrame : Behaviour
    {
        public SceneObject? target;
        protected override void OnFrame()
        {
            target?.SetActive(true);
            // Cleared so that the switch happens in one frame only.
            target = null;
        }
    }

    [Fact]
    public void First_frame_comes_before_any_other_hook_however_a_behaviour_is_switched_on_after_frames_ran()
    {
        var (host, journal) = Start();
        using var _ = host;
        var parent = new SceneObject("P");
        parent.SetActive(false);
        new SceneObject("child", parent.Transform).AddComponent<Recorder>();
        var disabled = new SceneObject("disabled").AddComponent<Recorder>();
        // This Recorder has already been created and enabled but is disabled before any frame ran,
        // so its first frame is still owed.
        disabled.Enabled = false;
        var late = new SceneObject("late");
        // Inactive before the Recorder is added, so even its creation waits for the switcher.
        late.SetActive(false);
        late.AddComponent<Recorder>();
        var switcher = new SceneObject("switcher").AddComponent<SwitchesOnInFrame>();
        journal.Clear();
        // Frames with nothing waiting for its first frame, so the loop has had every chance to stop looking.
        host.RunFrames(3);
        Assert.Empty(journal);

        // The query runs anew on each use and leaves out creation and enabling. Physics steps stay
        // in, so a step ahead of the first frame would fail the test too.
        IEnumerable<string> Hooks(string name) => journal.Where(j => j.StartsWith(name + ".") && !j.EndsWith(".created") && !j.EndsWith(".enabled"));

        parent.SetActive(true);
        disabled.Enabled = true;
        // The other two are switched on between frames, this one in the middle of a frame. The
        // second frame leaves room for its ordinary frame hook.
        switcher.target = late;
        host.RunFrames(2);
        foreach (var name in new[] { "child", "disabled", "late" })
        {
            Assert.Equal(name + ".first", Hooks(name).First());
            Assert.Single(Hooks(name), j => j == name + ".first");
            Assert.Contains(name + ".frame", Hooks(name));
        }
    }

    [Fact]
    public void Lookups_follow_hierarchy_order()
    {
        var (host, _) = Start();
        using var h = host;
        var root = new SceneObject("Root");
        var a = new SceneObject("A", root.Transform);
        var b = new SceneObject("B", root.Transform);
        var a1 = new SceneObject("A1", a.Transform);
        var rb = b.AddComponent<Recorder>();
        var ra1 = a1.AddComponent<Recorder>();
        var rroot = root.AddComponent<Recorder>();
        // The order is parent first, then each child's whole branch: A1 comes before B although
        // B's Recorder was added earlier.
        Assert.Equal(new Behaviour[] { rroot, ra1, rb }, root.GetComponentsInChildren<Recorder>());
        // The search upwards starts at the object itself; A, which has no Recorder, gets its
        // parent's.
        Assert.Same(ra1, a1.GetComponentInParent<Recorder>());
        Assert.Same(rroot, a.GetComponentInParent<Recorder>());
        Assert.Same(a1.Transform, root.Transform.Find("A/A1"));
        // A path is followed step by step from parent to child, and B is a sibling of A, not its
        // child.
        Assert.Null(root.Transform.Find("A/B"));
        b.SetActive(false);
        Assert.Equal(new Behaviour[] { rroot, ra1 }, root.GetComponentsInChildren<Recorder>());
        Assert.Equal(3, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        b.Tag = "Fail";
        // An inactive object is not found by its tag until it is switched on again.
        Assert.Null(host.ActiveScene!.FindWithTag("Fail"));
        b.SetActive(true);
        Assert.Same(b, host.ActiveScene!.FindWithTag("Fail"));
        // The first in creation order.
        Assert.Same(rb, host.ActiveScene!.FindFirst<Recorder>());
    }
}
