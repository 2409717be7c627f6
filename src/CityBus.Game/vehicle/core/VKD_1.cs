using CityBus.Engine.Core;

namespace CityBus.Game.Vehicle.Core;

/// <summary>Convenience operations for code outside the vehicle: spawn, register and release, control, engine.</summary>
public static class VKD_1
{
    /// <summary>Copies a vehicle at a pose (world space), sets it up as asked and returns the copy.</summary>
    public static VKD_CarControllerV3_1 SpawnVKD(VKD_CarControllerV3_1 vehiclePrefab, Vector3 position, Quaternion rotation,
        bool registerAsPlayerVehicle, bool isControllable, bool isEngineRunning)
    {
        var spawned = EngineObject.Copy(vehiclePrefab, position, rotation);
        spawned.SceneObject.SetActive(true);
        spawned.canControl = isControllable;
        if (registerAsPlayerVehicle) VKD_SceneManager_1.Instance.SetPlayer(spawned);
        spawned.fuelInput = isEngineRunning ? 1f : 0f;
        spawned.engineRunning = isEngineRunning;
        return spawned;
    }

    public static void RegisterPlayerVehicle(VKD_CarControllerV3_1 vehicle) => VKD_SceneManager_1.Instance.SetPlayer(vehicle);

    public static void RegisterPlayerVehicle(VKD_CarControllerV3_1 vehicle, bool isControllable) =>
        VKD_SceneManager_1.Instance.SetPlayer(vehicle, isControllable);

    public static void RegisterPlayerVehicle(VKD_CarControllerV3_1 vehicle, bool isControllable, bool engineState) =>
        VKD_SceneManager_1.Instance.SetPlayer(vehicle, isControllable, engineState);

    public static void DeRegisterPlayerVehicle() => VKD_SceneManager_1.Instance.DeRegisterPlayer();

    public static void SetControl(VKD_CarControllerV3_1 vehicle, bool isControllable) => vehicle.canControl = isControllable;

    /// <summary>true: the vehicle's start sequence; false: the engine stops at once.</summary>
    public static void SetEngine(VKD_CarControllerV3_1 vehicle, bool engineState)
    {
        if (engineState) vehicle.StartEngine();
        else
        {
            vehicle.fuelInput = 0f;
            vehicle.engineRunning = false;
        }
    }

    public static void SetMobileController(VKD_Settings_1.MobileController mobileController) =>
        VKD_Settings_1.Instance.mobileController = mobileController;

    // Units and gearbox are chosen in the settings and by customization; these are kept for callers.
    public static void SetUnits() { }

    public static void SetAutomaticGear() { }
}
