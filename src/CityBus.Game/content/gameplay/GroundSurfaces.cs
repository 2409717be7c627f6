using CityBus.Engine.Physics;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// The physics materials of the world's surfaces, one shared instance each, so the wheels' ground table
/// can tell them apart by identity: asphalt on every road and yard, concrete on sidewalks and islands,
/// and the terrain's own material, whose splat layers (grass, dirt, sand) say the rest.
/// </summary>
public static class GroundSurfaces
{
    public static readonly PhysicsMaterial Asphalt = new("Asphalt", 0.9f);
    public static readonly PhysicsMaterial Concrete = new("Concrete", 0.85f);
    public static readonly PhysicsMaterial Terrain = new("Terrain", 0.7f);

    /// <summary>Walls, poles, fences, trunks: hard and a little slippery so a scraping bus slides along.</summary>
    public static readonly PhysicsMaterial Solid = new("Solid", 0.4f);
}
