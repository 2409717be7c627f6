/*
 * Shared building blocks for the physics tests: a headless host, a static floor, a box with a
 * body, and a behaviour that logs physics callbacks. Tests call the builders inside a CreateScene
 * callback and keep the returned objects to drive and inspect them later.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;

namespace CityBus.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>A host at 50 frames a second, so one frame is one physics step.</summary>
    internal static HeadlessHost Host() => new(frameTime: 0.02f);

    /// <summary>
    /// y is the height of the top face: the box is 1 thick and its centre is put half of that
    /// lower.
    /// </summary>
    internal static SceneObject Floor(float size = 200f, float y = 0f)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return floor;
    }

    /// <summary>
    /// The body is left dynamic and under gravity unless the caller changes it.
    /// </summary>
    internal static (SceneObject Obj, RigidBody Body, BoxCollider Box) Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        var body = obj.AddComponent<RigidBody>();
        body.mass = mass;
        return (obj, body, box);
    }
}

/// <summary>Records the physics hooks an object receives.</summary>
internal sealed class HookRecorder : Behaviour
{
    /// <summary>
    /// Entries are appended in the order of the calls and never removed, so repeated contacts show
    /// up as repeated entries.
    /// </summary>
    public readonly List<Collider> enters = new();
    public readonly List<Collider> exits = new();
    public readonly List<Collision> collisions = new();

    protected override void OnTriggerEnter(Collider other) => enters.Add(other);
    protected override void OnTriggerExit(Collider other) => exits.Add(other);
    protected override void OnCollision(Collision collision) => collisions.Add(collision);
}
