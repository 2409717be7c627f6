using System.Diagnostics;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Content.Audio;
using CityBus.Game.Game;

namespace CityBus.Bench;

/// <summary>
/// Loading the driving scene in this process: start-up to the first "GamePlay" frame (the first load
/// builds the city's meshes), menu to "GamePlay", a restart of the level, and what one load builds.
/// Run it first in a fresh process, or the start-up figure includes nothing to build.
/// </summary>
internal static class LoadBench
{
    internal static void Run(int level = 0)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.Context.Log.Echo = false;
        host.Context.Preferences.SetInt(ProgressKeys.Level, level);
        GameSetup.Register(host.Context);
        // As the executable starts headless: the few sounds read unheard and the shared content made ahead on workers.
        GameClips.For(host.Context).Prewarm(heard: false);
        ContentAhead.Start();
        host.LoadScene(SceneNames.GamePlay);
        host.RunFrame();
        double startup = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"load: level {level}");
        Console.WriteLine($"  start-up to the first GamePlay frame: {startup:F0} ms (process start included)");
        Console.WriteLine("  one load builds: " + Census(host.Context.ActiveScene!));

        var menu = new List<double>();
        var restart = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            host.LoadScene(SceneNames.MainMenue);
            host.RunFrames(3);
            long t0 = Stopwatch.GetTimestamp();
            host.LoadScene(SceneNames.GamePlay);
            host.RunFrame();
            menu.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            host.RunFrames(3);
            t0 = Stopwatch.GetTimestamp();
            host.LoadScene(SceneNames.GamePlay);
            host.RunFrame();
            restart.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        menu.Sort();
        restart.Sort();
        Console.WriteLine($"  menu to the first GamePlay frame: median {menu[2]:F0} ms (min {menu[0]:F0}, max {menu[4]:F0}) over 5");
        Console.WriteLine($"  restart to the first frame: median {restart[2]:F0} ms (min {restart[0]:F0}, max {restart[4]:F0}) over 5");
    }

    private static string Census(Scene scene)
    {
        var renderers = scene.FindAll<Renderer>(includeInactive: true);
        int activeRenderers = renderers.Count(r => r.IsActiveAndEnabled);
        int colliders = scene.FindAll<Collider>(includeInactive: true).Length;
        int walkers = scene.FindAll<WayPointScript>(includeInactive: true).Length;
        int behaviours = scene.FindAll<Behaviour>().Count(b => b.IsActiveAndEnabled);
        return $"{renderers.Length} renderers ({activeRenderers} active), {colliders} colliders, {walkers} walkers, {behaviours} active behaviours";
    }
}
