using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Audio;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Content.Ground;

/// <summary>
/// The shipped ground-material table: asphalt first (the road, and what anything unknown falls back to),
/// then grass, dirt and sand, which are also the terrain's splat layers 1 to 3, then concrete for
/// sidewalks and islands. Tyres squeal on the hard grounds and rumble on the soft ones; the soft grounds
/// grip less and drag the wheels more, and each throws smoke of its own colour while a tyre slips.
/// </summary>
public static class GroundMaterialTable
{
    // Table entries; terrain layer L selects entry L, so the terrain's paint is written into these layers.
    public const int Asphalt = 0;
    public const int Grass = 1;
    public const int Dirt = 2;
    public const int Sand = 3;
    public const int Concrete = 4;

    /// <summary>Splat layers a terrain carries: layer 0 (asphalt) stays empty on open ground.</summary>
    public const int TerrainLayers = 4;

    public static readonly PhysicsMaterial GrassMaterial = new("Grass", 0.6f);
    public static readonly PhysicsMaterial DirtMaterial = new("Dirt", 0.65f);
    public static readonly PhysicsMaterial SandMaterial = new("Sand", 0.5f);

    // Rubber smoke is pale grey. The soft grounds throw dust of their own colour, shaded off the ground's own
    // tone (flat particles are not lit, the ground is) so the cloud stands out from the ground it rises from.
    public static readonly Color TyreSmoke = new(0.82f, 0.82f, 0.8f, 0.55f);
    public static readonly Color GrassDust = new(0.44f, 0.48f, 0.28f, 0.8f);
    public static readonly Color DirtDust = new(0.72f, 0.6f, 0.46f, 0.75f);
    public static readonly Color SandDust = new(0.78f, 0.69f, 0.5f, 0.75f);

    public static VKD_GroundMaterials_1 Create()
    {
        var clips = GameClips.Current;
        return new VKD_GroundMaterials_1
        {
            name = "VKD_GroundMaterials",
            useTerrainSplatMapForGroundFrictions = true,
            terrainPhysicMaterial = GroundSurfaces.Terrain,
            frictions = new[]
            {
                Entry(GroundSurfaces.Asphalt, 1f, 1f, 0.25f, 1f, Smoke("Asphalt Smoke", TyreSmoke, 0.7f), clips.SkidAsphalt),
                Entry(GrassMaterial, 0.8f, 0.75f, 0.35f, 3f, Smoke("Grass Dust", GrassDust, 0.9f), clips.SoftGroundRumble),
                Entry(DirtMaterial, 0.85f, 0.8f, 0.3f, 4f, Smoke("Dirt Dust", DirtDust, 1.1f), clips.SoftGroundRumble),
                Entry(SandMaterial, 0.65f, 0.6f, 0.25f, 8f, Smoke("Sand Dust", SandDust, 1.2f), clips.SoftGroundRumble),
                Entry(GroundSurfaces.Concrete, 0.95f, 0.95f, 0.25f, 1f, Smoke("Concrete Smoke", TyreSmoke, 0.7f), clips.SkidAsphalt),
            },
        };
    }

    private static VKD_GroundMaterials_1.GroundMaterialFrictions Entry(PhysicsMaterial material, float forward, float sideways, float slip,
        float damp, SceneObject smoke, AudioClip sound) => new()
        {
            groundMaterial = material,
            forwardStiffness = forward,
            sidewaysStiffness = sideways,
            slip = slip,
            damp = damp,
            groundParticles = smoke,
            groundSound = sound,
        };

    /// <summary>A smoke template: soft puffs that rise a little, swell and fade where the wheel left them.</summary>
    public static SceneObject Smoke(string name, Color color, float size)
    {
        var template = SceneObject.CreateTemplate(name);
        var smoke = template.AddComponent<ParticleSystem>();
        smoke.startColor = color;
        smoke.startSize = size;
        smoke.endSizeMultiplier = 3.5f;
        smoke.endAlphaMultiplier = 0f;
        smoke.startLifetime = 1.8f;
        smoke.startSpeed = 0.4f;
        smoke.shapeAngle = 90f;
        smoke.shapeRadius = 0.3f;
        smoke.force = new Vector3(0f, 0.35f, 0f);
        smoke.drag = 0.6f;
        smoke.maxParticles = 90;
        smoke.simulationSpace = ParticleSimulationSpace.World;
        smoke.emission.rateOverTime = 28f;
        smoke.emission.enabled = false;
        return template;
    }
}
