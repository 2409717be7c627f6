using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Game.Content;
using CityBus.Game.Content.Audio;
using CityBus.Game.Vehicle.Core;
using CityBus.Scenes.TestScenes;

namespace CityBus.Bench;

/// <summary>
/// The frame of a denting hit: the crash scene's bus sent at its concrete block from 30 m further back,
/// so the hit comes seconds into the run, and that frame against the median of the frames around it.
/// The first hit of the process (nothing of the dent has run before) and a second one.
/// </summary>
internal static class HitBench
{
    internal static void Run()
    {
        // As the executable starts (the shared content made ahead), and finished, as it is long before a bus
        // could reach anything.
        ContentAhead.Start().Wait();
        Once("the first of the process");
        Once("a second one, in a new scene");
    }

    /// <summary>A quiet headless host at 60 frames a second with the game registered and its clips made, as the executable has them when a drive starts.</summary>
    internal static HeadlessHost GameHost()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f, rethrowHookExceptions: false);
        host.Context.Log.Echo = false;
        GameSetup.Register(host.Context);
        GameClips.For(host.Context).Prewarm().Wait();
        return host;
    }

    private static void Once(string which)
    {
        using var host = GameHost();
        host.CreateScene("hit", scene =>
        {
            DamageTestScene.Build(scene);
            var root = scene.FindFirst<VKD_CarControllerV3_1>()!.Transform;
            root.Position -= new Vector3(0f, 0f, 30f);
        });
        var car = host.ActiveScene!.FindFirst<VKD_CarControllerV3_1>()!;
        var hit = HitFrame.Measure(host, 60 * 6, () => !car.repaired, settleSeconds: 1f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"denting hit, {which}: at {hit.At:0.00} s, the frame {hit.Ms:0.00} ms ({hit.Bytes / 1024.0:0.0} KB allocated, {hit.Collections} collections, {hit.Compiled} methods compiled in {hit.CompileMs:0.00} ms) against a median of {hit.Median:0.000} ms: {hit.AboveMedian:0.00} ms above (max of the other frames {hit.OtherMax:0.00} ms)"));
    }
}
