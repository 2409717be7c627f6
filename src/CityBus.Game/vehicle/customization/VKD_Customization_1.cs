/*
 * Tunes a vehicle while the game runs and stores or restores the result by the vehicle's name. The
 * setters write straight into the controller, its wheels, lamps and exhausts, and many end by
 * waking the vehicle through UpdateVKD; they do not save, so the caller decides when SaveStats
 * runs. SaveStats reads the live values back, letting the left wheel speak for its axle. LoadStats
 * and ResetStats send stored values, or another vehicle's, through the same setters, so the clamps
 * hold there too. Wheels and their colliders must exist before a load, because absent ones are
 * skipped without a message.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Storage;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Effects;
using CityBus.Game.Vehicle.Ui;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Vehicle.Customization;

/// <summary>
/// Changes a vehicle's set-up while the game runs and keeps it per vehicle in the preference store, under
/// keys made of the vehicle's object name and a fixed suffix. Every operation on a vehicle first checks that
/// there is one ("Vehicle is missing!" otherwise) and changes nothing without it.
/// </summary>
/// <remarks>
/// Nothing here loads a set-up by itself: the caller loads it once the vehicle is built. Two vehicles with the
/// same name share one saved set-up. The boost and engine flags' suffixes have no underscore; that is how the
/// saves have always been written.
/// </remarks>
public static class VKD_Customization_1
{
    public const string MissingVehicleError = "Vehicle is missing!";

    /// <summary>
    /// Logged by SetCustomizationMode in place of MissingVehicleError, since a null there means the
    /// caller has not chosen a vehicle to customize.
    /// </summary>
    public const string NotSelectedError =
        "Player vehicle is not selected for customization! Use VKD_Customization.SetCustomizationMode(playerVehicle, true/false); for enabling / disabling customization mode for player vehicle.";

    /// <summary>
    /// The suffixes are appended directly to the object name, so a vehicle named Bus uses
    /// Bus_FrontCamber and, further down, BusNOS. Changing a suffix cuts existing saves off:
    /// LoadStats then finds no key and re-applies what the vehicle already has.
    /// </summary>
    public const string FrontCamberKey = "_FrontCamber";
    public const string RearCamberKey = "_RearCamber";
    public const string FrontSuspensionsDistanceKey = "_FrontSuspensionsDistance";
    public const string RearSuspensionsDistanceKey = "_RearSuspensionsDistance";
    public const string FrontSuspensionsSpringKey = "_FrontSuspensionsSpring";
    public const string RearSuspensionsSpringKey = "_RearSuspensionsSpring";
    public const string FrontSuspensionsDamperKey = "_FrontSuspensionsDamper";
    public const string RearSuspensionsDamperKey = "_RearSuspensionsDamper";
    public const string MaximumSpeedKey = "_MaximumSpeed";
    public const string MaximumBrakeKey = "_MaximumBrake";
    public const string MaximumTorqueKey = "_MaximumTorque";
    /// <summary>
    /// The only value stored as text: it holds the enum member's name, so reordering WheelType
    /// leaves saves readable while renaming a member does not.
    /// </summary>
    public const string DrivetrainModeKey = "_DrivetrainMode";
    public const string GearShiftingThresholdKey = "_GearShiftingThreshold";
    /// <summary>
    /// Holds the controller's clutchInertia, which SetClutchThreshold writes; the key and the field
    /// go by different names.
    /// </summary>
    public const string ClutchingThresholdKey = "_ClutchingThreshold";
    public const string CounterSteeringKey = "_CounterSteering";
    public const string HeadlightsColorKey = "_HeadlightsColor";
    public const string WheelsSmokeColorKey = "_WheelsSmokeColor";
    public const string ABSKey = "_ABS";
    public const string ESPKey = "_ESP";
    public const string TCSKey = "_TCS";
    public const string SHKey = "_SH";
    public const string NOSKey = "NOS";
    public const string TurboKey = "Turbo";
    /// <summary>
    /// Stores useExhaustFlame, the lasting option set by SetUseExhaustFlame, not the previewFlames
    /// switch that SetExhaustFlame flips.
    /// </summary>
    public const string ExhaustFlameKey = "ExhaustFlame";
    public const string RevLimiterKey = "RevLimiter";
    public const string ClutchMarginKey = "ClutchMargin";

    /// <summary>
    /// Replaces a travel of zero or less and is not a lower limit: 0 and -0.2 become 0.05, but 0.01
    /// passes unchanged.
    /// </summary>
    private const float ShortestSuspension = 0.05f;

    // ----- checks and modes -----

    /// <summary>True if there is a vehicle; otherwise logs "Vehicle is missing!".</summary>
    public static bool CheckVehicle(VKD_CarControllerV3_1? vehicle)
    {
        // The returned bool tells the compiler nothing about nullness, which is why callers write
        // vehicle! at the first use after this check.
        if (vehicle != null) return true;
        Log.Error(MissingVehicleError);
        return false;
    }

    /// <summary>Customization mode takes the controls away and puts the dashboard in its customization layout; leaving it ends the previews.</summary>
    public static void SetCustomizationMode(VKD_CarControllerV3_1? vehicle, bool state)
    {
        if (vehicle == null)
        {
            Log.Error(NotSelectedError);
            return;
        }
        // Asking for Instance makes a registry when the scene has none. The dashboard is looked up
        // when the registry is created and may be null, so both branches test it and still switch
        // the controls without one.
        var canvas = VKD_SceneManager_1.Instance.activePlayerCanvas;
        if (state)
        {
            vehicle.canControl = false;
            if (canvas != null) canvas.displayType = VKD_UIDashboardDisplay_1.DisplayType.Customization;
            return;
        }
        // Previews are ended before control is handed back, so the driver does not get a vehicle
        // that is still frozen and revving for the smoke preview.
        SetSmokeParticle(vehicle, false);
        SetExhaustFlame(vehicle, false);
        vehicle.canControl = true;
        // Full has to be set here because VKD_SceneManager_1.CheckCanvas leaves a dashboard in
        // Customization alone while the player vehicle is usable, and so would not bring it back.
        if (canvas != null) canvas.displayType = VKD_UIDashboardDisplay_1.DisplayType.Full;
    }

    /// <summary>Wakes the vehicle so the simulation takes a change up at once.</summary>
    public static void UpdateVKD(VKD_CarControllerV3_1 vehicle) => vehicle.isSleeping = false;

    // ----- previews and colours -----

    /// <summary>Tyre-smoke preview: freezes the vehicle and revs it.</summary>
    public static void SetSmokeParticle(VKD_CarControllerV3_1? vehicle, bool state)
    {
        if (!CheckVehicle(vehicle)) return;
        vehicle!.PreviewSmokeParticle(state);
    }

    /// <summary>
    /// Exhaust-flame preview on all exhausts below the vehicle, inactive ones included. It changes
    /// only previewFlames, which SaveStats does not store; SetUseExhaustFlame is the setter for the
    /// saved option.
    /// </summary>
    public static void SetExhaustFlame(VKD_CarControllerV3_1? vehicle, bool state)
    {
        if (!CheckVehicle(vehicle)) return;
        foreach (var exhaust in vehicle!.GetComponentsInChildren<VKD_Exhaust_1>(includeInactive: true)) exhaust.previewFlames = state;
    }

    /// <summary>Every ground's tyre smoke of every wheel takes <paramref name="color"/> (the ground index is not used).</summary>
    public static void SetSmokeColor(VKD_CarControllerV3_1? vehicle, int indexOfGroundMaterial, Color color)
    {
        if (!CheckVehicle(vehicle)) return;
        // Inactive wheels are included and empty particle slots are skipped. All grounds get one
        // colour, which is what lets SaveStats store a single particle's colour for the whole
        // vehicle.
        foreach (var wheel in Wheels(vehicle!))
            foreach (var smoke in wheel.allWheelParticles)
                if (smoke != null) smoke.startColor = color;
    }

    /// <summary>Switches the low beam on and tints every head lamp.</summary>
    public static void SetHeadlightsColor(VKD_CarControllerV3_1? vehicle, Color color)
    {
        if (!CheckVehicle(vehicle)) return;
        // The lamps are lit so that the new tint can be seen. LoadStats and ResetStats come
        // through here too, so applying a head lamp colour from either also leaves the low beam
        // on.
        vehicle!.lowBeamHeadLightsOn = true;
        foreach (var lamp in vehicle.GetComponentsInChildren<VKD_Light_1>(includeInactive: true))
        {
            if (lamp.lightType != VKD_Light_1.LightType.HeadLight) continue;
            // A head lamp without a Light is passed over, and the remaining lamps are still
            // tinted.
            var light = LampLight(lamp);
            if (light != null) light.color = color;
        }
    }

    // ----- wheels and suspension -----

    public static void SetFrontCambers(VKD_CarControllerV3_1? vehicle, float camberAngle)
    {
        if (!CheckVehicle(vehicle)) return;
        // Wheels are matched by identity with the controller's two front references, so a wheel
        // component that the controller does not name as front counts as rear.
        foreach (var wheel in Wheels(vehicle!))
            if (IsFront(vehicle!, wheel)) wheel.camber = camberAngle;
        UpdateVKD(vehicle!);
    }

    /// <summary>Every wheel but the front pair: the rear and the extra rear wheels.</summary>
    public static void SetRearCambers(VKD_CarControllerV3_1? vehicle, float camberAngle)
    {
        if (!CheckVehicle(vehicle)) return;
        // Extra rear wheels take the same angle, although SaveStats records only the rear-left
        // wheel's. After a load, all wheels behind the front pair therefore share that one camber.
        foreach (var wheel in Wheels(vehicle!))
            if (!IsFront(vehicle!, wheel)) wheel.camber = camberAngle;
        UpdateVKD(vehicle!);
    }

    /// <summary>
    /// Puts a copy of <paramref name="wheel"/> on every visible wheel. The wheel's own mesh is switched off and
    /// its children (earlier replacements among them) are hidden, not removed; right-hand copies are mirrored.
    /// </summary>
    public static void ChangeWheels(VKD_CarControllerV3_1? vehicle, SceneObject? wheel)
    {
        if (!CheckVehicle(vehicle)) return;
        // A null template leaves the present wheels as they are and logs nothing; this matters
        // because an entry of VKD_ChangableWheels_1 may have no wheel.
        if (wheel == null) return;
        foreach (var vkdWheel in Wheels(vehicle!))
        {
            var model = vkdWheel.wheelModel;
            if (model == null) continue;
            // Only a renderer on the model object itself is switched off here; meshes on its
            // children disappear with the loop below.
            var renderer = model.SceneObject.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Enabled = false;
            // Hiding must come before the copy is made, since the copy becomes a child of the same
            // model and would otherwise be hidden with the rest. Each further change adds one more
            // child, with the earlier ones left inactive.
            for (int i = 0; i < model.ChildCount; i++) model.GetChild(i).SceneObject.SetActive(false);
            var copy = EngineObject.Copy(wheel, model.Position, model.Rotation, model);
            // The side is read from the wheel model's local x: above 0 is right-hand. Templates
            // are built as left-hand wheels, so only these copies need turning over.
            if (model.LocalPosition.X > 0f)
            {
                // Negating x alone mirrors the copy and keeps its size: a scale of (1.1, 1, 1)
                // becomes (-1.1, 1, 1), which puts the hub face on the other side.
                var scale = copy.Transform.LocalScale;
                copy.Transform.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
            }
        }
        UpdateVKD(vehicle!);
    }

    /// <summary>Front springs rest at 1 − <paramref name="targetPosition"/> (clamped to 0..1); spring and damper stay.</summary>
    public static void SetFrontSuspensionsTargetPos(VKD_CarControllerV3_1? vehicle, float targetPosition)
    {
        if (!CheckVehicle(vehicle)) return;
        SetTarget(vehicle!.FrontLeftWheelCollider, targetPosition);
        SetTarget(vehicle.FrontRightWheelCollider, targetPosition);
        UpdateVKD(vehicle);
    }

    /// <summary>
    /// Rear counterpart with the same inverted scale. It reaches the left and right rear wheels;
    /// the extra rear wheels keep their rest position.
    /// </summary>
    public static void SetRearSuspensionsTargetPos(VKD_CarControllerV3_1? vehicle, float targetPosition)
    {
        if (!CheckVehicle(vehicle)) return;
        SetTarget(vehicle!.RearLeftWheelCollider, targetPosition);
        SetTarget(vehicle.RearRightWheelCollider, targetPosition);
        UpdateVKD(vehicle);
    }

    /// <summary>
    /// One rest position for the four named wheels, inverted and clamped in SetTarget as in the
    /// per-axle setters. Like theirs, the value is not among those SaveStats writes.
    /// </summary>
    public static void SetAllSuspensionsTargetPos(VKD_CarControllerV3_1? vehicle, float targetPosition)
    {
        if (!CheckVehicle(vehicle)) return;
        SetTarget(vehicle!.RearLeftWheelCollider, targetPosition);
        SetTarget(vehicle.RearRightWheelCollider, targetPosition);
        SetTarget(vehicle.FrontLeftWheelCollider, targetPosition);
        SetTarget(vehicle.FrontRightWheelCollider, targetPosition);
        UpdateVKD(vehicle);
    }

    /// <summary>Front suspension travel; a travel of zero or less becomes 0.05.</summary>
    public static void SetFrontSuspensionsDistances(VKD_CarControllerV3_1? vehicle, float distance)
    {
        if (!CheckVehicle(vehicle)) return;
        // Replaced before the wheels are touched, so both sides get the same travel. It also
        // covers the 0 that Distance reports for a missing collider during LoadStats.
        if (distance <= 0f) distance = ShortestSuspension;
        SetDistance(vehicle!.FrontLeftWheelCollider, distance);
        SetDistance(vehicle.FrontRightWheelCollider, distance);
        UpdateVKD(vehicle);
    }

    /// <summary>Rear suspension travel, the extra rear wheels included.</summary>
    public static void SetRearSuspensionsDistances(VKD_CarControllerV3_1? vehicle, float distance)
    {
        if (!CheckVehicle(vehicle)) return;
        if (distance <= 0f) distance = ShortestSuspension;
        SetDistance(vehicle!.RearLeftWheelCollider, distance);
        SetDistance(vehicle.RearRightWheelCollider, distance);
        // The extra wheels follow the rear pair's travel, so SaveStats needs to keep only the
        // rear-left distance and LoadStats restores them all from it.
        foreach (var extra in vehicle.ExtraRearWheelsCollider) SetDistance(extra, distance);
        UpdateVKD(vehicle);
    }

    /// <summary>Both front springs take <paramref name="targetValue"/> with the front-left wheel's damper and rest position.</summary>
    public static void SetFrontSuspensionsSpringForce(VKD_CarControllerV3_1? vehicle, float targetValue)
    {
        if (!CheckVehicle(vehicle)) return;
        // The null leaves the damper to be read from the left wheel. Spring and damper setters can
        // thus be called one after the other, as LoadStats does, without undoing each other.
        SetAxleSpring(vehicle!.FrontLeftWheelCollider, vehicle.FrontRightWheelCollider, targetValue, null);
        UpdateVKD(vehicle);
    }

    /// <summary>
    /// Rear counterpart, with the rear-left wheel as the reference for damper and rest position;
    /// the extra rear wheels are not changed.
    /// </summary>
    public static void SetRearSuspensionsSpringForce(VKD_CarControllerV3_1? vehicle, float targetValue)
    {
        if (!CheckVehicle(vehicle)) return;
        SetAxleSpring(vehicle!.RearLeftWheelCollider, vehicle.RearRightWheelCollider, targetValue, null);
        UpdateVKD(vehicle);
    }

    /// <summary>Both front dampers take <paramref name="targetValue"/> with the front-left wheel's spring and rest position.</summary>
    public static void SetFrontSuspensionsSpringDamper(VKD_CarControllerV3_1? vehicle, float targetValue)
    {
        if (!CheckVehicle(vehicle)) return;
        SetAxleSpring(vehicle!.FrontLeftWheelCollider, vehicle.FrontRightWheelCollider, null, targetValue);
        UpdateVKD(vehicle);
    }

    /// <summary>
    /// Rear counterpart of the damper setter: the rear-left wheel supplies the spring and rest
    /// position for both sides, and the extra rear wheels are not changed.
    /// </summary>
    public static void SetRearSuspensionsSpringDamper(VKD_CarControllerV3_1? vehicle, float targetValue)
    {
        if (!CheckVehicle(vehicle)) return;
        SetAxleSpring(vehicle!.RearLeftWheelCollider, vehicle.RearRightWheelCollider, null, targetValue);
        UpdateVKD(vehicle);
    }

    // ----- drivetrain, gearbox and engine -----

    public static void SetDrivetrainMode(VKD_CarControllerV3_1? vehicle, VKD_CarControllerV3_1.WheelType mode)
    {
        if (!CheckVehicle(vehicle)) return;
        // Accepts whatever layout is passed, BIASED included; the limit to three layouts applies
        // only to names, in ApplyDrivetrainName.
        vehicle!._wheelTypeChoise = mode;
        UpdateVKD(vehicle);
    }

    /// <summary>
    /// Stores the value as given, with no clamp, so the caller must keep it in the range the
    /// controller expects. SetClutchThreshold does the same.
    /// </summary>
    public static void SetGearShiftingThreshold(VKD_CarControllerV3_1? vehicle, float targetValue)
    {
        if (!CheckVehicle(vehicle)) return;
        vehicle!.gearShiftingThreshold = targetValue;
        UpdateVKD(vehicle);
    }

    public static void SetClutchThreshold(VKD_CarControllerV3_1? vehicle, float targetValue)
    {
        if (!CheckVehicle(vehicle)) return;
        vehicle!.clutchInertia = targetValue;
        UpdateVKD(vehicle);
    }

    /// <summary>
    /// These six setters share SetFlag for the vehicle check and the wake-up, and differ only in
    /// the field they write. The lambdas are static, so they cannot capture anything and receive
    /// the vehicle and state as arguments.
    /// </summary>
    public static void SetCounterSteering(VKD_CarControllerV3_1? vehicle, bool state) => SetFlag(vehicle, state, static (v, s) => v.applyCounterSteering = s);
    public static void SetNOS(VKD_CarControllerV3_1? vehicle, bool state) => SetFlag(vehicle, state, static (v, s) => v.useNOS = s);
    public static void SetTurbo(VKD_CarControllerV3_1? vehicle, bool state) => SetFlag(vehicle, state, static (v, s) => v.useTurbo = s);
    public static void SetUseExhaustFlame(VKD_CarControllerV3_1? vehicle, bool state) => SetFlag(vehicle, state, static (v, s) => v.useExhaustFlame = s);
    public static void SetRevLimiter(VKD_CarControllerV3_1? vehicle, bool state) => SetFlag(vehicle, state, static (v, s) => v.useRevLimiter = s);
    public static void SetClutchMargin(VKD_CarControllerV3_1? vehicle, bool state) => SetFlag(vehicle, state, static (v, s) => v.useClutchMarginAtFirstGear = s);

    /// <summary>Top speed, km/h, kept within 10..300.</summary>
    public static void SetMaximumSpeed(VKD_CarControllerV3_1? vehicle, float targetValue)
    {
        if (!CheckVehicle(vehicle)) return;
        // A request of 350 is held at 300 and one of 5 is raised to 10. Saved speeds pass through
        // here as well, so a stored value outside the range is pulled in on loading.
        vehicle!.maxspeed = Maths.Clamp(targetValue, 10f, 300f);
        UpdateVKD(vehicle);
    }

    /// <summary>Engine torque, N·m, kept within 500..50000.</summary>
    public static void SetMaximumTorque(VKD_CarControllerV3_1? vehicle, float targetValue)
    {
        if (!CheckVehicle(vehicle)) return;
        vehicle!.engineTorque = Maths.Clamp(targetValue, 500f, 50000f);
        UpdateVKD(vehicle);
    }

    /// <summary>Brake torque, N·m, kept within 0..50000.</summary>
    public static void SetMaximumBrake(VKD_CarControllerV3_1? vehicle, float targetValue)
    {
        if (!CheckVehicle(vehicle)) return;
        vehicle!.brakeTorque = Maths.Clamp(targetValue, 0f, 50000f);
        UpdateVKD(vehicle);
    }

    /// <summary>Asks the damage system to restore the body.</summary>
    public static void Repair(VKD_CarControllerV3_1? vehicle)
    {
        if (!CheckVehicle(vehicle)) return;
        // Only raises the request flag; the body is not restored by the time this returns.
        vehicle!.repairNow = true;
    }

    // ----- driving aids -----

    public static void SetESP(VKD_CarControllerV3_1? vehicle, bool state)
    {
        // The driving-aid setters write the flag and leave isSleeping alone, unlike the setters
        // that go through SetFlag.
        if (CheckVehicle(vehicle)) vehicle!.ESP = state;
    }

    public static void SetABS(VKD_CarControllerV3_1? vehicle, bool state)
    {
        if (CheckVehicle(vehicle)) vehicle!.ABS = state;
    }

    public static void SetTCS(VKD_CarControllerV3_1? vehicle, bool state)
    {
        if (CheckVehicle(vehicle)) vehicle!.TCS = state;
    }

    public static void SetSH(VKD_CarControllerV3_1? vehicle, bool state)
    {
        if (CheckVehicle(vehicle)) vehicle!.steeringHelper = state;
    }

    /// <summary>Steering-helper strength for both its terms; switches the helper on.</summary>
    public static void SetSHStrength(VKD_CarControllerV3_1? vehicle, float value)
    {
        if (!CheckVehicle(vehicle)) return;
        vehicle!.steerHelperLinearVelStrength = value;
        // Setting a strength turns the helper on even if SetSH had switched it off. SaveStats
        // keeps that on/off state but neither of the two strengths.
        vehicle.steeringHelper = true;
        vehicle.steerHelperAngularVelStrength = value;
    }

    /// <summary>Automatic or manual gearbox: a shared setting, so every vehicle changes with it.</summary>
    public static void SetTransmission(bool automatic) => VKD_Settings_1.Instance.useAutomaticGear = automatic;

    // ----- saved set-ups -----

    /// <summary>Writes the vehicle's set-up under its name.</summary>
    public static void SaveStats(VKD_CarControllerV3_1? vehicle)
    {
        if (!CheckVehicle(vehicle)) return;
        var v = vehicle!;
        string n = v.SceneObject.Name;
        // From here on the left wheel stands for its axle. A right wheel set differently by other
        // code is not recorded and takes the left wheel's value on the next load.
        Preferences.SetFloat(n + FrontCamberKey, Camber(v.FrontLeftWheelCollider));
        Preferences.SetFloat(n + RearCamberKey, Camber(v.RearLeftWheelCollider));
        Preferences.SetFloat(n + FrontSuspensionsDistanceKey, Distance(v.FrontLeftWheelCollider));
        Preferences.SetFloat(n + RearSuspensionsDistanceKey, Distance(v.RearLeftWheelCollider));
        Preferences.SetFloat(n + FrontSuspensionsSpringKey, Spring(v.FrontLeftWheelCollider).spring);
        Preferences.SetFloat(n + RearSuspensionsSpringKey, Spring(v.RearLeftWheelCollider).spring);
        Preferences.SetFloat(n + FrontSuspensionsDamperKey, Spring(v.FrontLeftWheelCollider).damper);
        Preferences.SetFloat(n + RearSuspensionsDamperKey, Spring(v.RearLeftWheelCollider).damper);
        Preferences.SetFloat(n + MaximumSpeedKey, v.maxspeed);
        Preferences.SetFloat(n + MaximumBrakeKey, v.brakeTorque);
        Preferences.SetFloat(n + MaximumTorqueKey, v.engineTorque);
        Preferences.SetString(n + DrivetrainModeKey, v._wheelTypeChoise.ToString());
        Preferences.SetFloat(n + GearShiftingThresholdKey, v.gearShiftingThreshold);
        Preferences.SetFloat(n + ClutchingThresholdKey, v.clutchInertia);
        VKD_PlayerPrefsX_1.SetBool(n + CounterSteeringKey, v.applyCounterSteering);
        // Without a head lamp that has a Light nothing is written, and a colour saved earlier
        // under this name stays in the store.
        if (FirstHeadLight(v) is { } headlight) VKD_PlayerPrefsX_1.SetColor(n + HeadlightsColorKey, headlight.color);
        // The pattern passes only with a rear-left wheel, a non-empty particle list and a non-null
        // first entry; otherwise, as with the head lamps, an earlier saved colour remains.
        if (v.RearLeftWheelCollider is { allWheelParticles.Count: > 0 } rearLeft && rearLeft.allWheelParticles[0] is { } smoke)
            VKD_PlayerPrefsX_1.SetColor(n + WheelsSmokeColorKey, smoke.startColor);
        VKD_PlayerPrefsX_1.SetBool(n + ABSKey, v.ABS);
        VKD_PlayerPrefsX_1.SetBool(n + ESPKey, v.ESP);
        VKD_PlayerPrefsX_1.SetBool(n + TCSKey, v.TCS);
        VKD_PlayerPrefsX_1.SetBool(n + SHKey, v.steeringHelper);
        VKD_PlayerPrefsX_1.SetBool(n + NOSKey, v.useNOS);
        VKD_PlayerPrefsX_1.SetBool(n + TurboKey, v.useTurbo);
        VKD_PlayerPrefsX_1.SetBool(n + ExhaustFlameKey, v.useExhaustFlame);
        VKD_PlayerPrefsX_1.SetBool(n + RevLimiterKey, v.useRevLimiter);
        VKD_PlayerPrefsX_1.SetBool(n + ClutchMarginKey, v.useClutchMarginAtFirstGear);
    }

    /// <summary>
    /// Applies the saved set-up through the setters. A missing key re-applies the vehicle's current value (so
    /// only the setters' clamps can change it); the colours are applied only when saved.
    /// </summary>
    public static void LoadStats(VKD_CarControllerV3_1? vehicle)
    {
        if (!CheckVehicle(vehicle)) return;
        var v = vehicle!;
        string n = v.SceneObject.Name;
        // Each fallback is read from the vehicle just before its setter runs. With no key, the
        // left wheel's present value is applied to the whole axle, so the right wheel is brought
        // level with it even when nothing was saved.
        SetFrontCambers(v, Preferences.GetFloat(n + FrontCamberKey, Camber(v.FrontLeftWheelCollider)));
        SetRearCambers(v, Preferences.GetFloat(n + RearCamberKey, Camber(v.RearLeftWheelCollider)));
        SetFrontSuspensionsDistances(v, Preferences.GetFloat(n + FrontSuspensionsDistanceKey, Distance(v.FrontLeftWheelCollider)));
        SetRearSuspensionsDistances(v, Preferences.GetFloat(n + RearSuspensionsDistanceKey, Distance(v.RearLeftWheelCollider)));
        SetFrontSuspensionsSpringForce(v, Preferences.GetFloat(n + FrontSuspensionsSpringKey, Spring(v.FrontLeftWheelCollider).spring));
        SetRearSuspensionsSpringForce(v, Preferences.GetFloat(n + RearSuspensionsSpringKey, Spring(v.RearLeftWheelCollider).spring));
        // The spring set above is already in place, and this call reads it back from the left
        // wheel. Starting from spring 30000 and damper 2000 with 40000 and 3000 saved, the first
        // step gives 40000 and 2000, the second 40000 and 3000.
        SetFrontSuspensionsSpringDamper(v, Preferences.GetFloat(n + FrontSuspensionsDamperKey, Spring(v.FrontLeftWheelCollider).damper));
        SetRearSuspensionsSpringDamper(v, Preferences.GetFloat(n + RearSuspensionsDamperKey, Spring(v.RearLeftWheelCollider).damper));
        SetMaximumSpeed(v, Preferences.GetFloat(n + MaximumSpeedKey, v.maxspeed));
        SetMaximumBrake(v, Preferences.GetFloat(n + MaximumBrakeKey, v.brakeTorque));
        SetMaximumTorque(v, Preferences.GetFloat(n + MaximumTorqueKey, v.engineTorque));
        ApplyDrivetrainName(v, Preferences.GetString(n + DrivetrainModeKey, v._wheelTypeChoise.ToString()));
        SetGearShiftingThreshold(v, Preferences.GetFloat(n + GearShiftingThresholdKey, v.gearShiftingThreshold));
        SetClutchThreshold(v, Preferences.GetFloat(n + ClutchingThresholdKey, v.clutchInertia));
        SetCounterSteering(v, VKD_PlayerPrefsX_1.GetBool(n + CounterSteeringKey, v.applyCounterSteering));
        SetABS(v, VKD_PlayerPrefsX_1.GetBool(n + ABSKey, v.ABS));
        SetESP(v, VKD_PlayerPrefsX_1.GetBool(n + ESPKey, v.ESP));
        SetTCS(v, VKD_PlayerPrefsX_1.GetBool(n + TCSKey, v.TCS));
        SetSH(v, VKD_PlayerPrefsX_1.GetBool(n + SHKey, v.steeringHelper));
        SetNOS(v, VKD_PlayerPrefsX_1.GetBool(n + NOSKey, v.useNOS));
        SetTurbo(v, VKD_PlayerPrefsX_1.GetBool(n + TurboKey, v.useTurbo));
        SetUseExhaustFlame(v, VKD_PlayerPrefsX_1.GetBool(n + ExhaustFlameKey, v.useExhaustFlame));
        SetRevLimiter(v, VKD_PlayerPrefsX_1.GetBool(n + RevLimiterKey, v.useRevLimiter));
        SetClutchMargin(v, VKD_PlayerPrefsX_1.GetBool(n + ClutchMarginKey, v.useClutchMarginAtFirstGear));
        // The key is tested first because there is no fallback colour to pass; without the test an
        // unsaved vehicle would be recoloured. This relies on SetColor storing under exactly the
        // key it is given.
        if (Preferences.HasKey(n + WheelsSmokeColorKey)) SetSmokeColor(v, 0, VKD_PlayerPrefsX_1.GetColor(n + WheelsSmokeColorKey));
        if (Preferences.HasKey(n + HeadlightsColorKey)) SetHeadlightsColor(v, VKD_PlayerPrefsX_1.GetColor(n + HeadlightsColorKey));
        UpdateVKD(v);
    }

    /// <summary>Gives the vehicle the set-up of <paramref name="defaultCar"/>, white smoke and head lamps, and saves it.</summary>
    public static void ResetStats(VKD_CarControllerV3_1? vehicle, VKD_CarControllerV3_1? defaultCar)
    {
        // A missing vehicle stops the check before defaultCar is looked at, so one error is
        // logged. A missing defaultCar logs the same message, and in either case nothing is
        // changed or saved.
        if (!CheckVehicle(vehicle) || !CheckVehicle(defaultCar)) return;
        var v = vehicle!;
        var d = defaultCar!;
        // The default car is only read. Its values go through the setters, so a top speed of 350
        // on it arrives as 300.
        SetFrontCambers(v, Camber(d.FrontLeftWheelCollider));
        SetRearCambers(v, Camber(d.RearLeftWheelCollider));
        SetFrontSuspensionsDistances(v, Distance(d.FrontLeftWheelCollider));
        SetRearSuspensionsDistances(v, Distance(d.RearLeftWheelCollider));
        SetFrontSuspensionsSpringForce(v, Spring(d.FrontLeftWheelCollider).spring);
        SetRearSuspensionsSpringForce(v, Spring(d.RearLeftWheelCollider).spring);
        SetFrontSuspensionsSpringDamper(v, Spring(d.FrontLeftWheelCollider).damper);
        SetRearSuspensionsSpringDamper(v, Spring(d.RearLeftWheelCollider).damper);
        SetMaximumSpeed(v, d.maxspeed);
        SetMaximumBrake(v, d.brakeTorque);
        SetMaximumTorque(v, d.engineTorque);
        // Goes by name as LoadStats does, so a default car set to BIASED leaves this vehicle's own
        // layout unchanged.
        ApplyDrivetrainName(v, d._wheelTypeChoise.ToString());
        SetGearShiftingThreshold(v, d.gearShiftingThreshold);
        SetClutchThreshold(v, d.clutchInertia);
        SetCounterSteering(v, d.applyCounterSteering);
        SetABS(v, d.ABS);
        SetESP(v, d.ESP);
        SetTCS(v, d.TCS);
        SetSH(v, d.steeringHelper);
        SetNOS(v, d.useNOS);
        SetTurbo(v, d.useTurbo);
        SetUseExhaustFlame(v, d.useExhaustFlame);
        SetRevLimiter(v, d.useRevLimiter);
        SetClutchMargin(v, d.useClutchMarginAtFirstGear);
        SetSmokeColor(v, 0, Color.White);
        SetHeadlightsColor(v, Color.White);
        // Saving comes after all the setters, since SaveStats reads the live vehicle; the store
        // then holds the clamped values and the white colours, replacing the earlier set-up under
        // this name.
        SaveStats(v);
        UpdateVKD(v);
    }

    // ----- helpers -----

    /// <summary>Only the three plain drive layouts are taken from a name; anything else (BIASED among it) keeps the vehicle's.</summary>
    private static void ApplyDrivetrainName(VKD_CarControllerV3_1 vehicle, string name)
    {
        // The names must match the enum members' spelling and case exactly, because SaveStats
        // writes them with ToString.
        switch (name)
        {
            case "FWD": SetDrivetrainMode(vehicle, VKD_CarControllerV3_1.WheelType.FWD); break;
            case "RWD": SetDrivetrainMode(vehicle, VKD_CarControllerV3_1.WheelType.RWD); break;
            case "AWD": SetDrivetrainMode(vehicle, VKD_CarControllerV3_1.WheelType.AWD); break;
        }
    }

    private static void SetFlag(VKD_CarControllerV3_1? vehicle, bool state, Action<VKD_CarControllerV3_1, bool> set)
    {
        // The check comes before the callback, so the lambdas passed in can use the vehicle
        // without testing it.
        if (!CheckVehicle(vehicle)) return;
        set(vehicle!, state);
        UpdateVKD(vehicle!);
    }

    /// <summary>
    /// Searches the hierarchy anew at each call, so wheels added or switched off since the last
    /// change are taken into account.
    /// </summary>
    private static VKD_WheelCollider_1[] Wheels(VKD_CarControllerV3_1 vehicle) =>
        vehicle.GetComponentsInChildren<VKD_WheelCollider_1>(includeInactive: true);

    private static bool IsFront(VKD_CarControllerV3_1 vehicle, VKD_WheelCollider_1 wheel) =>
        ReferenceEquals(wheel, vehicle.FrontLeftWheelCollider) || ReferenceEquals(wheel, vehicle.FrontRightWheelCollider);

    /// <summary>
    /// Uses the lamp's own reference when it is filled and otherwise looks for a Light on the same
    /// object; null when there is neither.
    /// </summary>
    private static Light? LampLight(VKD_Light_1 lamp) => lamp._light ?? lamp.GetComponent<Light>();

    /// <summary>
    /// The first head lamp with a Light, in search order, stands for them all when saving, since
    /// SetHeadlightsColor gives every head lamp one colour.
    /// </summary>
    private static Light? FirstHeadLight(VKD_CarControllerV3_1 vehicle)
    {
        foreach (var lamp in vehicle.GetComponentsInChildren<VKD_Light_1>(includeInactive: true))
            if (lamp.lightType == VKD_Light_1.LightType.HeadLight && LampLight(lamp) is { } light) return light;
        return null;
    }

    private static void SetTarget(VKD_WheelCollider_1? wheel, float targetPosition)
    {
        var collider = wheel?.wheelCollider;
        if (collider == null) return;
        var spring = collider.suspensionSpring;
        // The scale is turned round: 0 gives 1, 0.3 gives 0.7, and 1.4 is first clamped to 1 and
        // gives 0.
        spring.targetPosition = 1f - Maths.Clamp01(targetPosition);
        // Assigning the spring back through the property hands the collider the new rest position
        // along with the spring and damper values just read.
        collider.suspensionSpring = spring;
    }

    private static void SetDistance(VKD_WheelCollider_1? wheel, float distance)
    {
        var collider = wheel?.wheelCollider;
        if (collider != null) collider.suspensionDistance = distance;
    }

    /// <summary>Both wheels of an axle take the left wheel's spring, with the spring or the damper replaced.</summary>
    private static void SetAxleSpring(VKD_WheelCollider_1? left, VKD_WheelCollider_1? right, float? spring, float? damper)
    {
        var reference = left?.wheelCollider;
        // Without the left collider there is no reference to build from, so the right wheel is
        // left as it is too. A missing right collider only means the left changes alone.
        if (reference == null) return;
        var s = reference.suspensionSpring;
        // A null argument means keep the left wheel's value. The rest position is always the left
        // wheel's, so a differing one on the right is overwritten.
        var result = new JointSpring(spring ?? s.spring, damper ?? s.damper, s.targetPosition);
        reference.suspensionSpring = result;
        var other = right?.wheelCollider;
        if (other != null) other.suspensionSpring = result;
    }

    /// <summary>
    /// An absent wheel reads as 0 here, so saving such a vehicle stores a camber of 0 for that
    /// axle.
    /// </summary>
    private static float Camber(VKD_WheelCollider_1? wheel) => wheel != null ? wheel.camber : 0f;

    /// <summary>
    /// Gives 0 when the wheel or its collider is absent, which the distance setters turn into 0.05
    /// if it is applied.
    /// </summary>
    private static float Distance(VKD_WheelCollider_1? wheel) => wheel?.wheelCollider?.suspensionDistance ?? 0f;

    private static JointSpring Spring(VKD_WheelCollider_1? wheel) => wheel?.wheelCollider?.suspensionSpring ?? default;
}
