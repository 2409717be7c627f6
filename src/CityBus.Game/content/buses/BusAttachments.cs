using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Effects;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Content.Buses;

/// <summary>
/// The small parts every bus carries beside its body: a live picture in each wing mirror, brake calipers
/// on the wheels, a soft ground shadow under the body, and the hood and wheel camera points the driving
/// camera can take.
/// </summary>
public static class BusAttachments
{
    public const string HoodCameraName = "Hood Camera";
    public const string WheelCameraName = "Wheel Camera";

    /// <summary>Pixels of a mirror's picture: small, as the glass is a hand's width on screen at most.</summary>
    public const int MirrorWidth = 64, MirrorHeight = 128;

    /// <summary>A mirror sees the street behind, not the far city: a short reach keeps its pass cheap.</summary>
    public const float MirrorReach = 60f;

    public static void Fit(SceneObject root, VKD_CarControllerV3_1 car, BusDesign s)
    {
        CameraMounts(root, s);
        foreach (int side in new[] { -1, 1 }) Mirror(root, s, side);
        GroundShadow(root, s);
        var caliper = new Material { name = "Brake Caliper", color = new Color(0.62f, 0.1f, 0.08f), smoothness = 0.5f };
        var caliperMesh = Primitives.Box(new Vector3(0.1f, 0.24f, 0.16f), null, "Caliper");
        foreach (var wheel in new[] { car.FrontLeftWheelCollider, car.FrontRightWheelCollider, car.RearLeftWheelCollider, car.RearRightWheelCollider })
            if (wheel != null) Caliper(wheel, s, caliperMesh, caliper);
        foreach (var wheel in car.ExtraRearWheelsCollider)
            if (wheel != null) Caliper(wheel, s, caliperMesh, caliper);
    }

    /// <summary>
    /// The mounts sit on the bus's root, beside its rigid body, so taking their view can steady the body's
    /// smoothing; the camera itself stands at the named points.
    /// </summary>
    private static void CameraMounts(SceneObject root, BusDesign s)
    {
        root.AddComponent<VKD_HoodCamera_1>();
        root.AddComponent<VKD_WheelCamera_1>();
        // Just over the windscreen's top edge, looking down the road a little.
        var hood = new SceneObject(HoodCameraName, root.Transform);
        hood.Transform.SetLocalPositionAndRotation(new Vector3(0f, s.Height + 0.25f, s.FrontZ - 0.4f), Rotation.Euler(6f, 0f, 0f));
        // Low by the front left wheel, looking forward along the side.
        var wheel = new SceneObject(WheelCameraName, root.Transform);
        wheel.Transform.SetLocalPositionAndRotation(new Vector3(-(s.HalfWidth + 0.45f), s.WheelRadius + 0.35f, s.Axles[0] - 2.2f), Rotation.Euler(4f, 4f, 0f));
    }

    /// <summary>A glass on the back of the wing mirror's head showing what a camera there sees, mirrored.</summary>
    private static void Mirror(SceneObject root, BusDesign s, int side)
    {
        // The head of the mirror arm the body model draws: its back face is here.
        var at = new Vector3(side * (s.HalfWidth + 0.35f), s.Height - 1.3f, s.FrontZ + 0.2f);
        var picture = new RenderTexture(MirrorWidth, MirrorHeight, "Mirror " + (side < 0 ? "L" : "R"));
        var glass = new SceneObject(side < 0 ? "Mirror L" : "Mirror R", root.Transform);
        glass.Transform.SetLocalPositionAndRotation(at + new Vector3(0f, 0f, -0.01f), Rotation.Euler(-90f, 0f, 0f));
        glass.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(new Vector2(0.2f, 0.4f), null, "Mirror Glass");
        var face = glass.AddComponent<MeshRenderer>();
        face.sharedMaterial = new Material(MaterialShader.Unlit) { name = "Mirror Glass", mainTexture = picture };
        face.castShadows = false;

        var eye = new SceneObject(side < 0 ? "Mirror Camera L" : "Mirror Camera R", root.Transform);
        // Looking back and a little outwards, along the bus's flank.
        eye.Transform.SetLocalPositionAndRotation(at, Rotation.Euler(2f, 180f - side * 8f, 0f));
        var camera = eye.AddComponent<Camera>();
        camera.targetTexture = picture;
        camera.depth = -2f;
        camera.fieldOfView = 32f;
        camera.aspect = MirrorWidth / (float)MirrorHeight;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = MirrorReach;
        eye.AddComponent<VKD_Mirror_1>();
    }

    /// <summary>A dark soft patch under the body; it turns with the bus's heading but stays flat on the road.</summary>
    private static void GroundShadow(SceneObject root, BusDesign s)
    {
        var holder = new SceneObject("Ground Shadow", root.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        holder.AddComponent<VKD_ShadowRotConst_1>();
        // The holder faces straight down; the patch under it is turned back to lie flat.
        var patch = new SceneObject("Shadow Patch", holder.Transform);
        patch.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        patch.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(new Vector2(s.Width + 0.8f, s.Length + 1.2f), null, "Ground Shadow");
        var renderer = patch.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(MaterialShader.Unlit)
        {
            name = "Ground Shadow",
            color = new Color(0f, 0f, 0f, 0.55f),
            blendMode = BlendMode.Transparent,
            mainTexture = ProceduralTextures.SoftDisc(64),
        };
        renderer.castShadows = false;
    }

    /// <summary>A caliper gripping the disc behind the wheel's upper rear quarter, on the inner side.</summary>
    private static void Caliper(VKD_WheelCollider_1 wheel, BusDesign s, Mesh mesh, Material material)
    {
        var holder = wheel.Transform;
        float inward = holder.LocalPosition.X < 0f ? 1f : -1f;
        var caliper = new SceneObject("Caliper", holder.Parent);
        // Placed from the collider's point as if it were the wheel's centre: the caliper's pivot takes the
        // wheel model's height at its first frame.
        caliper.Transform.LocalPosition = holder.LocalPosition + new Vector3(inward * s.WheelWidth * 0.3f, s.WheelRadius * 0.35f, -s.WheelRadius * 0.45f);
        caliper.AddComponent<MeshFilter>().sharedMesh = mesh;
        caliper.AddComponent<MeshRenderer>().sharedMaterial = material;
        caliper.AddComponent<VKD_Caliper_1>().wheelCollider = wheel;
    }
}
