using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Vehicle.Core;

/// <summary>
/// One dent of a small panel and one crash sound, in a tiny scene of its own engine context on a worker while
/// the game starts. The dent reads its contacts and the body's vertices through spans over our own structs, and
/// a crash sound's holder waits in the frame loop's list of delayed destroys: generic code no precompiled image
/// holds, which the first denting hit of a run would otherwise compile in the middle of its frame.
/// </summary>
public static class DamageWarmup
{
    public static Task<bool> Start() => Task.Run(Run);

    /// <summary>Runs the dent and the sound; true when both went as in a hit (the panel dented, the sound's holder gone after its clip).</summary>
    public static bool Run()
    {
        using var host = new HeadlessHost(frameTime: 0.02f, rethrowHookExceptions: false);
        host.Context.Log.Echo = false;
        bool dented = false;
        AudioSource? sound = null;
        host.CreateScene("damage warm-up", _ =>
        {
            var panel = new SceneObject("Panel");
            var mesh = new Mesh("panel");
            mesh.vertices = [new(-1f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)];
            mesh.triangles = [0, 2, 1, 0, 3, 2];
            mesh.MarkDynamic();
            var rest = mesh.vertices;
            ContactPoint[] contacts = [new ContactPoint { point = new Vector3(0f, 0.5f, 0f), normal = Vector3.UnitZ }];
            var impact = MeshDenting.Impact(new Vector3(0f, 0f, -5f), Vector3.UnitY, Vector3.UnitZ, out float cos);
            dented = MeshDenting.Dent(mesh, rest, new Vector3[rest.Length], contacts, panel.Transform, impact * cos * 0.01f,
                2f, 0.002f, 0.1f, Quaternion.Identity);

            var clip = AudioClip.Create("warm-up", new float[64]);
            sound = VKD_CreateAudioSource_1.NewAudioSource(panel, "Crash Sound AudioSource", 5f, 20f, 1f, clip, false, true, true);
        });
        // Long enough for the sound's holder to go when its clip has played.
        host.RunFrames(3);
        return dented && sound is { IsAlive: false };
    }
}
