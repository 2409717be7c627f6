using CityBus.Engine.Core;
using CityBus.Engine.Physics;

namespace CityBus.Engine.Hosting;

/// <summary>
/// A few steps of a tiny scene of its own (a box thrown onto a box and a mesh, a trigger in its way, a box
/// spinning on the mesh), run
/// in its own engine context on a worker while the game starts. The physics library's contact code uses
/// processor-specific instructions and generic collections that no precompiled image holds, so without
/// this the first contact of a run (a bus's first crash) compiles them in the middle of a frame.
/// </summary>
public static class PhysicsWarmup
{
    public static Task Start() => Task.Run(Run);

    public static void Run()
    {
        using var host = new HeadlessHost(frameTime: 0.02f, rethrowHookExceptions: false);
        host.Context.Log.Echo = false;
        host.CreateScene("physics warm-up", static _ =>
        {
            new SceneObject("Block").AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 4f);
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 6f);
            floor.AddComponent<MeshCollider>().SetMesh(
                [new(-3f, 0f, -3f), new(3f, 0f, -3f), new(3f, 0f, 3f), new(-3f, 0f, 3f)], [0, 2, 1, 0, 3, 2]);
            var zone = new SceneObject("Zone");
            zone.Transform.Position = new Vector3(0f, 1.5f, 3f);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            var thrown = new SceneObject("Thrown");
            thrown.Transform.Position = new Vector3(0f, 1.2f, 6f);
            thrown.AddComponent<BoxCollider>();
            thrown.AddComponent<Bump>();
            var body = thrown.AddComponent<RigidBody>();
            body.mass = 100f;
            body.velocity = new Vector3(0f, -1f, -8f);
            // A box spinning flat on the floor: its contact keeps meeting new points once it holds four, which
            // is how a bus scraping along a wall goes on after its first hit.
            var spinner = new SceneObject("Spinner");
            spinner.Transform.Position = new Vector3(2f, -0.02f, 6f);
            spinner.AddComponent<BoxCollider>();
            var spin = spinner.AddComponent<RigidBody>();
            spin.mass = 100f;
            spin.angularVelocity = new Vector3(0f, 6f, 0f);
        });
        host.RunFrames(40);
    }

    /// <summary>Takes the contacts, as a game's crash handler would.</summary>
    private sealed class Bump : Behaviour
    {
        protected override void OnCollision(Collision collision) => _ = collision.relativeVelocity.Length();
    }
}
