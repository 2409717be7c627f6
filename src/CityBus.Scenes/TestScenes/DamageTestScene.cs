using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Vehicle.Core;
using CityBus.Scenes.VehicleTest;

namespace CityBus.Scenes.TestScenes;

/// <summary>
/// A city bus runs at 40 km/h into a waist-high concrete block that stands before the right half of its nose.
/// The moment the body dents the clock drops to slow motion and soon stops: the sparks hang in the air, and
/// the camera off the bus's left front sees the crumpled nose above the block beside the whole left half.
/// </summary>
public static class DamageTestScene
{
    public const string Name = "damage-test";

    /// <summary>Speed of the bus as it reaches the wall, m/s (40 km/h).</summary>
    public const float ImpactSpeed = 40f / 3.6f;

    public static void Build(Scene scene)
    {
        CrashYard.Lay();

        // A concrete block in front of the right half of the bus's nose: the left half stays whole beside the dent.
        var blockSize = new Vector3(0.5f, 4f, 0.5f);
        var block = TestShapes.Solid("Block", null, new Vector3(0.7f, blockSize.Y / 2f, 8.25f), blockSize, new Color(0.62f, 0.6f, 0.56f));
        var blockBox = block.AddComponent<BoxCollider>();
        blockBox.size = blockSize;
        blockBox.sharedMaterial = GroundSurfaces.Solid;

        CrashYard.Bus(ImpactSpeed);
        CrashYard.Camera(new Vector3(-3.6f, 4.2f, 11.2f), Rotation.Euler(33f, 128f, 0f));
    }
}

/// <summary>
/// Sends a bus at the block. Once the body has dented the clock runs at a tenth, and a quarter of a second
/// (of game time) after the hit it stops, so the sparks hang in the air whatever the frame rate.
/// </summary>
internal sealed class CrashTestDriver : Behaviour
{
    public VKD_CarControllerV3_1? vehicle;

    /// <summary>Speed the bus is sent off with, m/s.</summary>
    public float speed = DamageTestScene.ImpactSpeed;

    public float slowMotion = 0.1f;

    /// <summary>Game seconds from the dent to the frozen picture.</summary>
    public float freezeAfter = 0.25f;

    private float sinceHit = -1f;

    protected override void OnFirstFrame()
    {
        if (vehicle?.rigid == null) return;
        vehicle.rigid.velocity = vehicle.Transform.Forward * speed;
    }

    protected override void OnFrame()
    {
        if (vehicle == null) return;
        vehicle.WriteDriverInput(vehicle.driverInput with { Gas = 0f, Brake = 0f });
        if (vehicle.repaired || Time.timeScale == 0f) return;
        if (sinceHit < 0f)
        {
            sinceHit = 0f;
            Time.timeScale = slowMotion;
            return;
        }
        sinceHit += Time.deltaTime;
        if (sinceHit >= freezeAfter) Time.timeScale = 0f;
    }

    protected override void OnDestroyed() => Time.timeScale = 1f;
}
