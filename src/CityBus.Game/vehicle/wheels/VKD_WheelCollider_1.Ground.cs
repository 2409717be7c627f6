using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;

namespace CityBus.Game.Vehicle.Wheels;

// The ground under the wheel: which table entry it is, the grip, damping, smoke and clip that follow from
// it, the skidmark trail and the skid sound.
public sealed partial class VKD_WheelCollider_1
{
    /// <summary>Grip, damping, clip and smoke of the ground under the wheel.</summary>
    private void Frictions()
    {
        var collider = wheelCollider;
        var car = carController;
        var table = VKDGroundMaterials;
        if (collider == null || car == null || table == null || table.frictions.Length == 0) return;

        int index = GetGroundMaterialIndex();
        var ground = table.frictions[index];

        // Rear wheels let go sideways under a hard pull of the hand brake, so the bus can be swung round.
        bool rear = IsRearWheel(car);
        float drift = rear && car._handbrakeInput > 0.7f ? 0.7f : 1f;

        forwardFrictionCurve.stiffness = ground.forwardStiffness;
        sidewaysFrictionCurve.stiffness = drift * ground.sidewaysStiffness * tractionHelpedSidewaysStiffness;
        collider.forwardFriction = forwardFrictionCurve;
        collider.sidewaysFriction = sidewaysFrictionCurve;

        collider.wheelDampingRate = ground.damp;
        audioClip = ground.groundSound;

        if (VKDSettings.dontUseAnyParticleEffects) return;
        // The slips are the ones the previous step's skidmark pass measured.
        bool slipping = wheelSlipAmountSideways > ground.slip || wheelSlipAmountForward > ground.slip;
        for (int k = 0; k < allWheelParticles.Count; k++)
        {
            var smoke = allWheelParticles[k];
            if (smoke == null || !smoke.IsAlive) continue;
            bool on = k == index && slipping;
            if (smoke.emission.enabled != on) smoke.emission.enabled = on;
        }
    }

    /// <summary>Measures the slips and lays or ends this wheel's skidmark trail.</summary>
    private void SkidMarks()
    {
        var hit = GroundHit();
        wheelSlipAmountSideways = MathF.Abs(hit.sidewaysSlip);
        wheelSlipAmountForward = MathF.Abs(hit.forwardSlip);
        totalSlip = wheelSlipAmountSideways + wheelSlipAmountForward;

        if (skidmarks == null || !skidmarks.IsAlive) return;

        if ((wheelSlipAmountSideways > startSlipValue || wheelSlipAmountForward > startSlipValue) && BodySpeed > 1f)
        {
            // The hit is from the step before; laying it a little ahead keeps the mark under the tyre.
            var ahead = hit.point + rigid!.velocity * 2f * Time.physicsStep;
            lastSkidmark = skidmarks.AddSkidMark(ahead, hit.normal, 0.5f * wheelSlipAmountForward + 0.5f * wheelSlipAmountSideways, lastSkidmark);
        }
        else lastSkidmark = -1;
    }

    /// <summary>The skid sound: with a shared source only the wheel that slips most drives it.</summary>
    private void Audio()
    {
        if (VKDSettings.useSharedAudioSources && isSkidding()) return;
        var source = audioSource;
        if (source == null || !source.IsAlive) return;
        float rate = Time.physicsStep * 5f;

        if (totalSlip > startSlipValue)
        {
            if (!ReferenceEquals(source.clip, audioClip)) source.clip = audioClip;
            if (!source.isPlaying) source.Play();
            if (BodySpeed > 1f)
            {
                source.volume = Maths.Lerp(source.volume, Maths.Clamp01(totalSlip - startSlipValue), rate);
                source.pitch = Maths.Lerp(1f, 0.8f, source.volume);
            }
            else source.volume = Maths.Lerp(source.volume, 0f, rate);
            return;
        }

        source.volume = Maths.Lerp(source.volume, 0f, rate);
        if (source.volume <= 0.05f && source.isPlaying) source.Stop();
    }

    /// <summary>
    /// The table entry of the ground under the wheel: the last entry whose physics material is the hit
    /// collider's, else (on terrain) the highest splat layer with weight at this wheel's cell. Anything
    /// unknown (in the air, no material, off the map, a layer past the table) is entry 0.
    /// </summary>
    public int GetGroundMaterialIndex()
    {
        var collider = wheelCollider;
        var table = VKDGroundMaterials;
        if (collider == null || table == null || !collider.GetGroundHit(out var hit)) return 0;

        var material = hit.collider?.sharedMaterial;
        if (material == null) return 0;

        int index = 0;
        bool matched = false;
        var frictions = table.frictions;
        for (int k = 0; k < frictions.Length; k++)
        {
            if (!ReferenceEquals(frictions[k].groundMaterial, material)) continue;
            index = k;
            matched = true;
        }
        if (matched || !table.useTerrainSplatMapForGroundFrictions) return index;

        if (!ReferenceEquals(material, table.terrainPhysicMaterial) || mNumTextures <= 0f || mSplatmapData == null) return index;
        if (Terrain.active == null) return 0;

        var cell = ConvertToSplatMapCoordinate(Transform.Position);
        if (!(cell.X >= 0f && cell.Z >= 0f)) return 0;
        int x = (int)cell.X, z = (int)cell.Z;
        if (x >= mSplatmapData.GetLength(1) || z >= mSplatmapData.GetLength(0)) return 0;

        int layers = Math.Min((int)mNumTextures, mSplatmapData.GetLength(2));
        for (int layer = 0; layer < layers; layer++)
        {
            if (mSplatmapData[z, x, layer] > 0f) index = layer;
        }
        return index < frictions.Length ? index : 0;
    }

    /// <summary>A world position in splat-map cells of the active terrain (x across, z along; y is 0).</summary>
    public Vector3 ConvertToSplatMapCoordinate(Vector3 playerPos)
    {
        var terrain = Terrain.active;
        var data = terrain?.terrainData;
        if (terrain == null || data == null) return Vector3.Zero;
        var origin = terrain.GetPosition();
        var size = data.size;
        return new Vector3(
            (playerPos.X - origin.X) / size.X * data.alphamapWidth,
            0f,
            (playerPos.Z - origin.Z) / size.Z * data.alphamapHeight);
    }
}
