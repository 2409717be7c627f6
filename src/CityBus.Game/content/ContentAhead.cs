using CityBus.Engine.Diagnostics;
using CityBus.Engine.Hosting;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Content;

/// <summary>
/// Builds what every driving scene places (the district's pieces, the three buses' models) on worker
/// threads while the game starts, and readies the physics' contact code and the dent's, so the first load mostly
/// places what is already made and the first crash compiles nothing. Both are kept once a process behind locks:
/// a load that comes first simply waits for the part it needs.
/// </summary>
public static class ContentAhead
{
    /// <param name="drawn">Whether the run draws: only then are the district's meshes made too (headless, never).</param>
    public static Task Start(bool drawn = false) => Task.WhenAll(
        Task.Run(() =>
        {
            var pieces = CityBuilder.Pieces(CityStops.All);
            WorldColliders.Prebake(pieces);
            StartupTrace.Mark("ahead: city pieces and their colliders");
            if (!drawn) return;
            CityBuilder.MakeMeshes(pieces);
            StartupTrace.Mark("ahead: city meshes");
        }),
        Task.Run(static () =>
        {
            for (int i = 0; i < BusDesign.All.Length; i++) BusModels.For(i);
            StartupTrace.Mark("ahead: bus models");
        }),
        PhysicsWarmup.Start().ContinueWith(_ => StartupTrace.Mark("ahead: physics warm-up")),
        DamageWarmup.Start().ContinueWith(_ => StartupTrace.Mark("ahead: damage warm-up")));
}
