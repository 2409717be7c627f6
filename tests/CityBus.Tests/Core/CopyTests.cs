/*
 * Checks how EngineObject.Copy treats each kind of field when it copies a template. The template's
 * root and its wheel both carry a Holder whose fields point inside the tree, outside it, at an
 * asset and at plain data. One copy is made and compared with the template field by field.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;

namespace CityBus.Tests.Core;

public class CopyTests
{
    private sealed class Settings : Asset { public float value = 1; }

    private sealed class Holder : Behaviour
    {
        public SceneObject? wheel;
        public Transform? outside;
        public List<Holder> peers = new();
        public float[] numbers = { 1, 2 };
        public Settings? shared;
        public Tuning tuning = new();
        public int createdCount;
        /// <summary>
        /// Marked to be left out of copying: the template's handle is set below, yet the copy's
        /// must be null.
        /// </summary>
        [NotCopied] public object? handle;

        /// <summary>
        /// Counts the hook on each instance, which tells a template (0) from a placed copy (1).
        /// </summary>
        protected override void OnCreated() => createdCount++;
    }

    private sealed class Tuning { public float spring = 10; public Holder? owner; }

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_keeps_outside_ones()
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene();
        var outside = new SceneObject("Outside");
        var settings = new Settings();

        var template = SceneObject.CreateTemplate("Bus");
        var wheel = new SceneObject("Wheel", template.Transform);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
        var holder = template.AddComponent<Holder>();
        var wheelHolder = wheel.AddComponent<Holder>();
        holder.wheel = wheel;
        holder.outside = outside.Transform;
        holder.peers.Add(wheelHolder);
        holder.shared = settings;
        // Closes a loop from holder to tuning and back, so the copy has to map a reference held
        // inside a nested plain object.
        holder.tuning.owner = holder;
        holder.handle = new object();
        Assert.Equal(0, holder.createdCount); // templates get no hooks

        var copy = EngineObject.Copy(template, new Vector3(10, 0, 0), Rotation.Euler(0, 90, 0));
        var c = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, c);
        Assert.Same(copy.Transform.Find("Wheel")!.SceneObject, c.wheel);
        Assert.Same(outside.Transform, c.outside);
        Assert.Same(copy.Transform.Find("Wheel")!.SceneObject.GetComponent<Holder>(), c.peers[0]);
        Assert.NotSame(holder.peers, c.peers);
        Assert.NotSame(holder.numbers, c.numbers);
        Assert.Same(settings, c.shared);
        // A plain class is duplicated, whereas the Settings asset above stays the same shared
        // instance.
        Assert.NotSame(holder.tuning, c.tuning);
        Assert.Same(c, c.tuning.owner);
        Assert.Null(c.handle);
        // The count is copied as 0 and the copy's own hook then raises it to 1.
        Assert.Equal(1, c.createdCount);
        Assert.Equal(0, holder.createdCount);
        // The child keeps its local pose under the placed root: (1, 0, 2) turned right is (2, 0, -1).
        var p = copy.Transform.Find("Wheel")!.Position;
        Assert.Equal(12f, p.X, 3);
        Assert.Equal(-1f, p.Z, 3);
        // The template was made apart from the scene; its copy joins the active one.
        Assert.Same(host.ActiveScene, copy.Scene);
    }
}
