using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;
using CityBus.Game.Content;
using CityBus.Game.Content.Audio;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;

namespace CityBus.Bench;

/// <summary>The bench's vehicle: a 12 t box on four suspension casts, like the game's bus.</summary>
internal static class BenchScene
{
    internal static (RigidBody Body, WheelCollider[] Wheels) Bus(Vector3 position)
    {
        var root = new SceneObject("Bus");
        root.Transform.Position = position;
        root.AddComponent<BoxCollider>().size = new Vector3(2.5f, 1.2f, 11f);
        var body = root.AddComponent<RigidBody>();
        body.mass = 12000f;
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject("Wheel" + i, root.Transform);
            o.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1.05f : 1.05f, -0.6f, i < 2 ? 3f : -3f);
            var w = o.AddComponent<WheelCollider>();
            w.radius = 0.5f;
            w.mass = 100f;
            w.suspensionDistance = 0.3f;
            w.suspensionSpring = new JointSpring(350000f, 35000f, 0.5f);
            wheels[i] = w;
        }
        return (body, wheels);
    }

    /// <summary>A flat triangle grid with its top at y = 0, <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells of <paramref name="cell"/> metres, two triangles each.</summary>
    internal static void Road(int cellsX, int cellsZ, float cell)
    {
        var (v, t) = RoadGrid(cellsX, cellsZ, cell);
        new SceneObject("Road").AddComponent<MeshCollider>().SetMesh(v, t);
    }

    /// <summary>The road's vertices and triangle indices.</summary>
    internal static (Vector3[] Vertices, int[] Triangles) RoadGrid(int cellsX, int cellsZ, float cell)
    {
        var v = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                v[z * (cellsX + 1) + x] = new Vector3((x - cellsX / 2f) * cell, 0f, (z - 2) * cell);
        var t = new List<int>();
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * (cellsX + 1) + x, ahead = a + cellsX + 1;
                t.AddRange([a, ahead, a + 1, a + 1, ahead, ahead + 1]);
            }
        return (v, t.ToArray());
    }

    /// <summary>
    /// A headless game set to drive <paramref name="level"/> with bus 0 under the autopilot, the clips made
    /// first so making one is not counted; load "GamePlay" on it once anything else is chosen.
    /// </summary>
    internal static HeadlessHost AutopilotGame(int level)
    {
        var host = new HeadlessHost(rethrowHookExceptions: false);
        host.Context.Log.Echo = false;
        GameSetup.Register(host.Context);
        GameClips.For(host.Context).Prewarm().Wait();
        host.Context.Preferences.SetInt(ProgressKeys.Level, level);
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, 0);
        GamePlayDirector.AutopilotRequested = true;
        return host;
    }
}
