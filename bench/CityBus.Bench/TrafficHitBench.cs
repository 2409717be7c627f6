using System.Globalization;
using CityBus.Game.Content;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Traffic;
using CityBus.Game.Game;

namespace CityBus.Bench;

/// <summary>
/// The frame in which the bus strikes a traffic car in the city (level 0, normal traffic): a car stood on the
/// bus's lane ahead of it and the bus sent into it at 30 km/h, so both dent in the same frame. That frame
/// against the median of the frames round it, with what it allocated; the first strike of the process and
/// one in a new scene.
/// </summary>
internal static class TrafficHitBench
{
    internal static void Run()
    {
        ContentAhead.Start().Wait();
        Once("the first of the process");
        Once("a second one, in a new scene");
    }

    private static void Once(string which)
    {
        using var host = HitBench.GameHost();
        host.Context.Preferences.SetInt(ProgressKeys.Level, 0);
        TrafficSettings.DensityForRun = TrafficSettings.Normal;
        host.LoadScene(SceneNames.GamePlay);
        TrafficSettings.DensityForRun = null;
        host.RunSeconds(2f);
        var traffic = TrafficSystem.Live!;
        var sim = traffic.sim!;
        var bus = traffic.buses[GameManagerScript.Live!.Busno];
        var footprint = traffic.Footprint();
        var target = footprint.Centre + footprint.Forward * (footprint.HalfLength + 12f);
        if (!TrafficPlacing.StreetLaneAt(sim.Network, target, footprint.Forward, 2.5f, out int lane, out float s))
        {
            Console.WriteLine("traffic hit: no lane ahead of the bus");
            return;
        }
        sim.Place(0, lane, s + sim.Vehicles[0].Length, 0f);
        sim.Wreck(0, 120f);
        var dent = traffic.vehicles[0].Dent!;
        bool busWhole = true;
        var hit = HitFrame.Measure(host, 60 * 4, () => dent.Dented,
            beforeFrame: () => { if (!dent.Dented) bus.Body.velocity = bus.Root.Transform.Forward * 8f; },
            onHit: () => busWhole = bus.Controller.repaired);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bus strikes a traffic car, {which}: the frame {hit.Ms:0.00} ms ({hit.Bytes / 1024.0:0.0} KB allocated, {hit.Collections} collections, {hit.Compiled} methods compiled in {hit.CompileMs:0.00} ms; the bus {(busWhole ? "whole" : "dented")}, the car's deepest dent {dent.LargestDisplacement():0.00} m) against a median of {hit.Median:0.000} ms: {hit.AboveMedian:0.00} ms above (max of the other frames {hit.OtherMax:0.00} ms)"));
    }
}
