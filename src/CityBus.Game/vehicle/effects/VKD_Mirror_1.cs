using CityBus.Engine.Core;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Effects;

/// <summary>
/// A mirror camera on a vehicle: its image is flipped left to right, and it renders only while the
/// vehicle is under control, so a parked or frozen vehicle costs no mirror pass.
/// </summary>
public sealed class VKD_Mirror_1 : Behaviour
{
    /// <summary>The camera on this object, found at the first frame.</summary>
    public Camera? cam;

    public VKD_CarControllerV3_1? carController;

    protected override void OnFrame()
    {
        if (cam != null)
        {
            if (carController != null) cam.Enabled = carController.canControl;
            return;
        }
        cam = GetComponent<Camera>();
        if (cam == null) return;
        cam.ResetWorldToCameraMatrix();
        cam.ResetProjectionMatrix();
        cam.projectionMatrix = cam.projectionMatrix * Matrix4x4.CreateScale(-1f, 1f, 1f);
        // The flip turns every triangle's winding over while this camera draws.
        cam.BeforeRender += InvertCulling;
        cam.AfterRender += RestoreCulling;
        carController = GetComponentInParent<VKD_CarControllerV3_1>();
    }

    protected override void OnDestroyed()
    {
        if (cam == null) return;
        cam.BeforeRender -= InvertCulling;
        cam.AfterRender -= RestoreCulling;
    }

    private static void InvertCulling(Camera _) => Graphics.invertCulling = true;

    private static void RestoreCulling(Camera _) => Graphics.invertCulling = false;
}
