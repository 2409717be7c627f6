/*
 * Exercises the static spawn and destroy events of the vehicle controller. One test subscribes and
 * unsubscribes thousands of handlers from parallel threads, then destroys a vehicle and counts the
 * calls; the other follows two vehicles through spawning and destruction, frame by frame. Because
 * the events are static, each handler filters for its own test's vehicle or thread, and each test
 * takes its handlers off again at the end.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Vehicle;

public class VehicleEventTests
{
    [Fact]
    public void Subscriptions_from_many_threads_at_once_are_never_lost()
    {
        // Eight blocks of 500 give 4000 handlers. The four even-numbered blocks are removed again,
        // so one destruction must reach exactly 2000. A lost subscription lowers that number and a
        // lost removal raises it.
        const int threads = 8, each = 500;
        int calls = 0;
        using var host = new HeadlessHost();
        VehicleRig.RegisterSettings();
        host.CreateEmptyScene();
        var car = VehicleRig.AddVehicle("Bus");
        // The events are static: only this test's vehicle counts (other tests run beside this one).
        var handlers = Enumerable.Range(0, threads * each)
            .Select(_ => new VKD_CarControllerV3_1.onVKDPlayerDestroyed(v => { if (v == car) Interlocked.Increment(ref calls); })).ToArray();

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            // Each iteration owns the slice from t * 500 to t * 500 + 499, so the event itself is
            // the only thing the threads contend for.
            for (int i = 0; i < each; i++) VKD_CarControllerV3_1.OnVKDPlayerDestroyed += handlers[t * each + i];
        });
        // Half of them leave again, concurrently.
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            if (t % 2 == 0) for (int i = 0; i < each; i++) VKD_CarControllerV3_1.OnVKDPlayerDestroyed -= handlers[t * each + i];
        });

        // The count is read without running a frame, so the destroy event has to be raised inside
        // this call.
        EngineObject.DestroyImmediate(car.SceneObject);
        // Removing a delegate that is not subscribed does nothing, so the half that already left
        // can be passed again.
        foreach (var h in handlers) VKD_CarControllerV3_1.OnVKDPlayerDestroyed -= h;
        Assert.Equal(threads * each / 2, calls);
    }

    [Fact]
    public void Destroying_a_vehicle_tells_the_listeners_and_an_external_one_never_announces()
    {
        var spawned = new List<string>();
        var destroyed = new List<string>();
        // The events are static: only vehicles of this thread's engine count (other tests run beside this one).
        var thread = Environment.CurrentManagedThreadId;
        VKD_CarControllerV3_1.onVKDPlayerSpawned onSpawn = v => { if (Environment.CurrentManagedThreadId == thread) spawned.Add(v.SceneObject.Name); };
        VKD_CarControllerV3_1.onVKDPlayerDestroyed onDestroy = v => { if (Environment.CurrentManagedThreadId == thread) destroyed.Add(v.SceneObject.Name); };
        VKD_CarControllerV3_1.OnVKDPlayerSpawned += onSpawn;
        VKD_CarControllerV3_1.OnVKDPlayerDestroyed += onDestroy;
        try
        {
            using var host = new HeadlessHost();
            VehicleRig.RegisterSettings();
            host.CreateScene("s", _ =>
            {
                VehicleRig.AddVehicle("Bus");
                VehicleRig.AddVehicle("Traffic", c => c.externalController = true);
            });
            Assert.Empty(spawned); // announced only at the end of the frame
            host.RunFrame();
            Assert.Equal(new[] { "Bus" }, spawned);

            // Destroying the externally controlled vehicle is announced although its spawning was
            // not: the flag silences only the spawn event.
            EngineObject.Destroy(host.ActiveScene!.Find("Traffic"));
            host.RunFrame();
            Assert.Equal(new[] { "Traffic" }, destroyed);
        }
        finally
        {
            VKD_CarControllerV3_1.OnVKDPlayerSpawned -= onSpawn;
            VKD_CarControllerV3_1.OnVKDPlayerDestroyed -= onDestroy;
        }
    }
}
