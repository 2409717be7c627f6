using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>
/// The vehicle's own instruments in the cabin: needles for engine speed, road speed, engine heat and fuel
/// that turn from their rest pose by a multiplier per unit, and backlights that follow the headlights.
/// </summary>
public sealed class VKD_DashboardObjects_1 : Behaviour
{
    public VKD_Settings_1? VKDSettingsInstance;

    /// <summary>The controller in the parents, found when the component is made.</summary>
    public VKD_CarControllerV3_1? carController;

    public SceneObject? RPMMeterDial, speedOMeterDial, engineHeatDial, fuelDial;

    /// <summary>Each needle's local rotation when the component is made.</summary>
    public Quaternion RPMMeterDialOrgRotation, speedOMeterDialOrgRotation, engineHeatDialOrgRotation, fuelDialOrgRotation;

    /// <summary>Degrees of needle turn per unit of the value.</summary>
    public float RPMMeterDialMultiplier = 1f, speedOMeterDialMultiplier = 1f, engineHeatDialMultiplier = 1f, fuelDialMultiplier = 1f;

    public RotateAround rotateAround = RotateAround.X;

    public Light[] dashboardLights = Array.Empty<Light>();

    /// <summary>Backlight intensity while a beam is on.</summary>
    public float lightIntensity = 1f;

    public enum RotateAround { X = 0, Y = 1, Z = 2 }

    protected override void OnCreated()
    {
        carController = GetComponentInParent<VKD_CarControllerV3_1>();
        RPMMeterDialOrgRotation = Rest(RPMMeterDial);
        speedOMeterDialOrgRotation = Rest(speedOMeterDial);
        engineHeatDialOrgRotation = Rest(engineHeatDial);
        fuelDialOrgRotation = Rest(fuelDial);
    }

    protected override void OnFrame()
    {
        var car = carController;
        if (car == null) return;
        var axis = rotateAround switch
        {
            RotateAround.Y => Vectors.Up,
            RotateAround.Z => Vector3.UnitZ,
            _ => Vector3.UnitX,
        };
        Turn(RPMMeterDial, RPMMeterDialOrgRotation, RPMMeterDialMultiplier * car.engineRPM, axis);
        Turn(speedOMeterDial, speedOMeterDialOrgRotation, speedOMeterDialMultiplier * car.speed, axis);
        Turn(engineHeatDial, engineHeatDialOrgRotation, engineHeatDialMultiplier * car.engineHeat, axis);
        Turn(fuelDial, fuelDialOrgRotation, fuelDialMultiplier * car.fuelTank, axis);

        float intensity = car.lowBeamHeadLightsOn || car.highBeamHeadLightsOn ? lightIntensity : 0f;
        foreach (var light in dashboardLights)
        {
            if (light == null) continue;
            light.intensity = intensity;
            if (!light.Enabled) light.Enabled = true;
        }
    }

    private static Quaternion Rest(SceneObject? dial) => dial?.Transform.LocalRotation ?? Quaternion.Identity;

    private static void Turn(SceneObject? dial, Quaternion rest, float degrees, Vector3 axis)
    {
        if (dial == null) return;
        dial.Transform.LocalRotation = rest * Rotation.AngleAxis(-degrees, axis);
    }
}
