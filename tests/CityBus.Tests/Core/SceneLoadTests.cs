/*
 * Checks that SceneLoader.Load only takes effect once the running frame is over, and that an
 * unknown name leaves the current scene in place. The Manager asks for the second scene in its
 * second frame, and a Recorder in the first scene journals the teardown.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;

namespace CityBus.Tests.Core;

public class SceneLoadTests
{
    private sealed class Manager : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a scene and a host; the test sets it to null before and after
        /// use.
        /// </summary>
        public static Manager? instance;
        public int frames;

        protected override void OnCreated()
        {
            // A reference to a destroyed manager is not null here, so IsAlive decides whether the
            // place may be taken over.
            if (instance == null || !instance.IsAlive) instance = this;
        }

        protected override void OnFrame()
        {
            frames++;
            // Equality rather than "at least" makes each manager ask once.
            if (frames == 2) SceneLoader.Load("second");
        }
    }

    [Fact]
    public void A_load_tears_the_old_scene_down_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Context.Scenes.Register("first", _ =>
        {
            new SceneObject("Manager").AddComponent<Manager>();
            Recorder.Journal = journal;
            new SceneObject("old").AddComponent<Recorder>();
        }, index: 0);
        host.Context.Scenes.Register("second", _ =>
        {
            new SceneObject("Manager").AddComponent<Manager>();
            journal.Add("second-built");
        });
        Manager.instance = null;
        host.LoadScene(0);
        // Kept in a local because the load puts the new manager into the static field.
        var first = Manager.instance!;
        host.RunFrame();
        journal.Clear();
        host.RunFrame(); // asks for the load in its frame hook
        Assert.Equal(new[] { "old.frame", "old.disabled", "old.destroyed", "second-built" }, journal.Where(j => j != "old.physics"));
        Assert.False(first.IsAlive);
        Assert.Equal("second", host.ActiveScene!.Name);
        // The new scene's manager registers itself because the old one is no longer alive.
        Assert.NotSame(first, Manager.instance);
        Assert.True(Manager.instance!.IsAlive);
        Manager.instance = null;
    }

    [Fact]
    public void Unknown_scene_is_an_error_line_not_a_crash()
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene("kept");
        // Capturing starts before the request, so the error is caught whether it is logged at the
        // call or at the frame's end.
        using var log = Log.Capture();
        SceneLoader.Load("missing");
        host.RunFrame();
        Assert.Equal("kept", host.ActiveScene!.Name);
        Assert.Contains(log.Errors, e => e.Contains("missing"));
    }
}
