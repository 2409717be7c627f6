using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Effects;

namespace CityBus.Game.Content.Buses;

/// <summary>
/// The working parts of a bus's lamps and exhaust: each lamp object gets its lamp logic (its role read from
/// its name), the glow of its lens and, where it is seen from afar, a lens flare; the exhaust gets its smoke,
/// its flame with a light, and the exhaust logic.
/// </summary>
public static class BusEffects
{
    private static Flare? lampFlare;
    private static Material? smokeMaterial, flameMaterial;

    /// <summary>The lamp role that a bus lamp's name starts with; null for a name of no known lamp.</summary>
    public static VKD_Light_1.LightType? TypeOf(string lampName) => lampName switch
    {
        _ when lampName.StartsWith("HeadLight", StringComparison.Ordinal) => VKD_Light_1.LightType.HeadLight,
        _ when lampName.StartsWith("HighBeam", StringComparison.Ordinal) => VKD_Light_1.LightType.HighBeamHeadLight,
        _ when lampName.StartsWith("BrakeLight", StringComparison.Ordinal) => VKD_Light_1.LightType.BrakeLight,
        _ when lampName.StartsWith("ReverseLight", StringComparison.Ordinal) => VKD_Light_1.LightType.ReverseLight,
        _ when lampName.StartsWith("Indicator", StringComparison.Ordinal) => VKD_Light_1.LightType.Indicator,
        _ when lampName.StartsWith("ParkLight", StringComparison.Ordinal) => VKD_Light_1.LightType.ParkLight,
        _ => null,
    };

    /// <summary>Fits a lamp object that carries its light and its lens renderer.</summary>
    public static void FitLamp(SceneObject lamp)
    {
        if (TypeOf(lamp.Name) is not { } type) return;
        var lampLogic = lamp.AddComponent<VKD_Light_1>();
        lampLogic.lightType = type;
        // Head lamps light the road as a beam does (evenly far ahead, cut off above), not as a round cone.
        if (type is VKD_Light_1.LightType.HeadLight or VKD_Light_1.LightType.HighBeamHeadLight && lamp.GetComponent<Light>() is { } beam)
            beam.beam = LightBeam.HeadLamp;

        var glow = lamp.AddComponent<VKD_LightEmission_1>();
        glow.lightRenderer = lamp.GetComponent<MeshRenderer>();
        glow.materialIndex = 0;
        // The lenses are plain coloured glass: they glow in the light's own colour, a little over it so the
        // lens reads as lit even by day.
        glow.noTexture = true;
        glow.multiplier = type is VKD_Light_1.LightType.HeadLight or VKD_Light_1.LightType.HighBeamHeadLight ? 1.6f : 2f;

        // Head, brake and indicator lamps catch the eye from a distance; park and reverse lamps are too weak to flare.
        float flare = type switch
        {
            VKD_Light_1.LightType.HeadLight or VKD_Light_1.LightType.HighBeamHeadLight => 3f,
            VKD_Light_1.LightType.BrakeLight or VKD_Light_1.LightType.Indicator => 1.5f,
            _ => 0f,
        };
        if (flare <= 0f) return;
        lampLogic.flareBrightness = flare;
        var lens = lamp.AddComponent<LensFlare>();
        lens.brightness = 0f;
        lens.fadeSpeed = 20f;
        lens.flare = LazyInitializer.EnsureInitialized(ref lampFlare, Flare.CreateDefault);
    }

    /// <summary>Fits the exhaust point (its forward is the way the gas leaves the pipe).</summary>
    public static VKD_Exhaust_1 FitExhaust(SceneObject exhaust)
    {
        var smoke = exhaust.AddComponent<ParticleSystem>();
        smoke.startLifetime = 2.6f;
        smoke.endSizeMultiplier = 5f;
        smoke.gravityModifier = -0.05f;
        smoke.drag = 0.9f;
        smoke.shapeAngle = 18f;
        smoke.shapeRadius = 0.05f;
        smoke.maxParticles = 160;
        smoke.startColor = new Color(0.5f, 0.5f, 0.52f, 0.5f);
        smoke.material = LazyInitializer.EnsureInitialized(ref smokeMaterial, static () => new Material(MaterialShader.Particle) { name = "Exhaust Smoke", blendMode = BlendMode.Transparent });
        // The logic turns the smoke on once it knows the engine runs.
        smoke.emission.enabled = false;

        var flameObject = new SceneObject("Exhaust Flame", exhaust.Transform);
        flameObject.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var flame = flameObject.AddComponent<ParticleSystem>();
        flame.startLifetime = 0.12f;
        flame.startSpeed = 4f;
        flame.startSize = 0.22f;
        flame.endSizeMultiplier = 0.4f;
        flame.endAlphaMultiplier = 0f;
        flame.shapeAngle = 10f;
        flame.shapeRadius = 0.03f;
        flame.maxParticles = 40;
        flame.material = LazyInitializer.EnsureInitialized(ref flameMaterial, static () => new Material(MaterialShader.Particle) { name = "Exhaust Flame", blendMode = BlendMode.Additive });
        flame.emission.rateOverTime = 120f;
        flame.emission.enabled = false;

        var glow = new SceneObject("Flame Light", flameObject.Transform);
        glow.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, 0.3f), Quaternion.Identity);
        var light = glow.AddComponent<Light>();
        light.type = LightKind.Point;
        light.range = 3f;
        light.intensity = 0f;
        light.shadows = false;

        var logic = exhaust.AddComponent<VKD_Exhaust_1>();
        logic.flame = flame;
        // A bus's diesel puffs are small beside a sports car's: sized for its pipe.
        logic.minSize = 0.4f;
        logic.maxSize = 0.8f;
        logic.minSpeed = 0.6f;
        logic.maxSpeed = 2.5f;
        logic.minEmission = 6f;
        logic.maxEmission = 30f;
        return logic;
    }
}
