using System.Numerics;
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
/// What the crash scenes share: a sunny asphalt yard, a city bus whose nose stands 2.5 m short of z = 8 m and that
/// a <see cref="CrashTestDriver"/> sends forward at a set speed, and a fixed camera watching the hit.
/// </summary>
internal static class CrashYard
{
    /// <summary>Where the thing struck begins, metres along z: the bus's nose starts 2.5 m short of it.</summary>
    public const float ObstacleZ = 8f;

    public static void Lay()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -60f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightKind.Directional;
        Skies.Apply(0, Skies.Create(0), light);

        var size = new Vector3(60f, 1f, 80f);
        var ground = TestShapes.Solid("Yard", null, new Vector3(0f, -0.5f, 0f), size, new Color(0.34f, 0.34f, 0.35f));
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = size;
        floor.sharedMaterial = GroundSurfaces.Asphalt;
    }

    public static void Bus(float speed)
    {
        new SceneObject("Vehicle Registry").AddComponent<VKD_SceneManager_1>();
        var bus = BusFactory.Build(0);
        bus.Root.Transform.SetPositionAndRotation(new Vector3(0f, 0.1f, ObstacleZ - 2.5f - bus.Design.FrontZ), Quaternion.Identity);
        bus.Controller.canControl = false;
        var driver = bus.Root.AddComponent<CrashTestDriver>();
        driver.vehicle = bus.Controller;
        driver.speed = speed;
    }

    public static void Camera(Vector3 position, Quaternion rotation)
    {
        var eye = new SceneObject("Camera");
        eye.Tag = Engine.Rendering.Camera.MainCameraTag;
        eye.Transform.SetPositionAndRotation(position, rotation);
        eye.AddComponent<Engine.Rendering.Camera>().fieldOfView = 55f;
    }
}
