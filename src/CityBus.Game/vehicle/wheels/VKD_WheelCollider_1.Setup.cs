/*
 * Prepares a wheel when it is created, so the physics and frame steps can work from stored
 * references. OnCreated finds the controller first, because the body, the sibling wheels, the
 * collider's mass and the skid sound depend on it, then hands over to the terrain, skidmark, sound
 * and smoke helpers. A helper that lacks its source leaves its field null or its list empty, and
 * the step code tests for that.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Wheels;

// Set-up: the vehicle, the other wheels, the terrain's paint, the skidmark manager, the collider's
// friction curves, the skid sound and one smoke system per ground.
public sealed partial class VKD_WheelCollider_1
{
    /// <summary>
    /// Used both to look up a shared source and to name a new one, so the two must stay equal or
    /// the wheels stop sharing.
    /// </summary>
    public const string SkidSoundName = "Skid Sound AudioSource";

    protected override void OnCreated()
    {
        var settings = VKDSettings;

        carController = GetComponentInParent<VKD_CarControllerV3_1>();
        rigid = carController?.GetComponent<RigidBody>();

        allWheelColliders.Clear();
        if (carController != null)
        {
            // Inactive wheels are listed too; isSkidding compares this wheel's totalSlip with
            // theirs.
            foreach (var wheel in carController.GetComponentsInChildren<VKD_WheelCollider_1>(includeInactive: true))
                if (!ReferenceEquals(wheel, this)) allWheelColliders.Add(wheel);
        }

        GetTerrainData();

        if (!settings.dontUseSkidmarks) skidmarks = FindOrMakeSkidmarks(settings);

        var collider = wheelCollider;
        if (collider != null)
        {
            // A body mass of 15000 gives this collider a mass of 1000.
            if (settings.useFixedWheelColliders && rigid != null) collider.mass = rigid.mass / 15f;

            // Start from the collider's own curves: Frictions later overwrites only the stiffness,
            // so the slip points set here last.
            forwardFrictionCurve = collider.forwardFriction;
            sidewaysFrictionCurve = collider.sidewaysFriction;
            if (settings.behaviorType == VKD_Settings_1.BehaviorType.Skarvel)
            {
                forwardFrictionCurve = PresetGrip(forwardFrictionCurve);
                sidewaysFrictionCurve = PresetGrip(sidewaysFrictionCurve);
                // Values outside the range are pulled to its ends: 0.05 becomes 0.15.
                collider.forceAppPointDistance = Maths.Clamp(collider.forceAppPointDistance, 0.15f, 1f);
            }
            collider.forwardFriction = forwardFrictionCurve;
            collider.sidewaysFriction = sidewaysFrictionCurve;
        }

        MakeSkidSound(settings);
        if (!settings.dontUseAnyParticleEffects) MakeGroundParticles();
    }

    // The first wheel of a scene makes the manager; every later wheel finds it.
    private VKD_Skidmarks_1? FindOrMakeSkidmarks(VKD_Settings_1 settings)
    {
        var existing = SceneObject.Scene?.FindFirst<VKD_Skidmarks_1>();
        if (existing != null) return existing;
        var template = settings.skidmarksManager;
        if (template == null) return null;
        return EngineObject.Copy(template, Vector3.Zero, Quaternion.Identity);
    }

    private void MakeSkidSound(VKD_Settings_1 settings)
    {
        if (carController == null) return;
        var vehicle = carController.SceneObject;
        if (settings.useSharedAudioSources)
        {
            // Search before making one, so wheels set up later reuse the source the first one
            // made.
            var found = vehicle.Transform.Find(VKD_CreateAudioSource_1.ContainerName + "/" + SkidSoundName);
            audioSource = found?.SceneObject.GetComponent<AudioSource>()
                ?? VKD_CreateAudioSource_1.NewAudioSource(vehicle, SkidSoundName, 5f, 50f, 0f, audioClip, true, true, false);
            return;
        }
        audioSource = VKD_CreateAudioSource_1.NewAudioSource(vehicle, SkidSoundName, 5f, 50f, 0f, audioClip, true, true, false);
        // An unshared source is moved from the vehicle to the wheel, so the skid is heard from
        // there.
        audioSource.Transform.Position = Transform.Position;
    }

    private void MakeGroundParticles()
    {
        allWheelParticles.Clear();
        var table = VKDGroundMaterials;
        if (table == null) return;
        foreach (var ground in table.frictions)
        {
            var smoke = ground.groundParticles != null
                ? EngineObject.Copy(ground.groundParticles, Transform.Position, Transform.Rotation, Transform)
                : new SceneObject("No Ground Particles", Transform);
            smoke.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            // An entry without smoke still holds its place, so list index k stays table entry k.
            var system = smoke.GetComponentInChildren<ParticleSystem>(includeInactive: true) ?? SilentParticles(smoke);
            // Silent until Frictions enables the entry matching the ground while the wheel slips.
            system.emission.enabled = false;
            allWheelParticles.Add(system);
        }
    }

    private static ParticleSystem SilentParticles(SceneObject holder)
    {
        var system = holder.AddComponent<ParticleSystem>();
        // Frictions may still enable this system's emission; the zero rate keeps it from smoking
        // over time.
        system.emission.rateOverTime = 0f;
        return system;
    }

    /// <summary>Copies the active terrain's splat map once; without an active terrain the terrain lookup stays off.</summary>
    public void GetTerrainData()
    {
        var terrain = Terrain.active;
        var data = terrain?.terrainData;
        // Leaving mSplatmapData null makes GetGroundMaterialIndex skip the splat lookup.
        if (data == null) return;
        mTerrainData = data;
        alphamapWidth = data.alphamapWidth;
        alphamapHeight = data.alphamapHeight;
        mSplatmapData = data.GetAlphamaps(0, 0, alphamapWidth, alphamapHeight);
        // Length counts all three dimensions, so dividing by the cells leaves the layers: 512 x
        // 512 x 4 values over 512 x 512 cells give 4.
        mNumTextures = mSplatmapData.Length / (alphamapWidth * alphamapHeight);
    }
}
