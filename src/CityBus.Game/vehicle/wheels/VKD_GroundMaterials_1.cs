using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Engine.Services;

namespace CityBus.Game.Vehicle.Wheels;

/// <summary>
/// The shared ground-material table the wheels choose their grip, smoke and skid sound from. A wheel finds
/// its entry by the physics material of the collider under it; on terrain, splat layer L selects entry L.
/// Entry 0 is the default ground (the road) and is what every unknown surface falls back to.
/// </summary>
public sealed class VKD_GroundMaterials_1 : Asset
{
    /// <summary>Where the shipped table is registered with <see cref="Resources"/>.</summary>
    public const string ResourcePath = "VKD Assets/VKD_GroundMaterials";

    private static readonly ContextSlot<VKD_GroundMaterials_1?> instance = new();

    /// <summary>The table; index 0 is the default ground.</summary>
    public GroundMaterialFrictions[] frictions = Array.Empty<GroundMaterialFrictions>();

    /// <summary>Look up the terrain's splat layers when a wheel stands on terrain.</summary>
    public bool useTerrainSplatMapForGroundFrictions = false;

    /// <summary>The material that marks terrain colliders.</summary>
    public PhysicsMaterial? terrainPhysicMaterial;

    /// <summary>One ground: how it grips, when it smokes, how it sounds.</summary>
    public sealed class GroundMaterialFrictions
    {
        /// <summary>The physics material that identifies the ground (by reference).</summary>
        public PhysicsMaterial? groundMaterial;

        /// <summary>Stiffness of the forward friction curve.</summary>
        public float forwardStiffness = 1f;

        /// <summary>Stiffness of the sideways friction curve.</summary>
        public float sidewaysStiffness = 1f;

        /// <summary>Slip above which the ground's smoke is emitted.</summary>
        public float slip = 0.25f;

        /// <summary>Wheel damping rate on this ground, N·m per rad/s.</summary>
        public float damp = 1f;

        /// <summary>Template carrying the ground's smoke particle system.</summary>
        public SceneObject? groundParticles;

        /// <summary>Skid clip.</summary>
        public AudioClip? groundSound;
    }

    // A test host starts a fresh engine context; that context's resources are the ones to load from.
    private static readonly ContextSlot<EngineContext?> instanceContext = new();

    /// <summary>The shipped table, loaded from <see cref="ResourcePath"/> on first use; null while none of this type is registered.</summary>
    public static VKD_GroundMaterials_1? Instance
    {
        get
        {
            var context = EngineContext.HasCurrent ? EngineContext.Current : null;
            if (!ReferenceEquals(instanceContext.Value, context))
            {
                instanceContext.Value = context;
                instance.Value = null;
            }
            if (instance.Value == null && context != null) instance.Value = Resources.Load<VKD_GroundMaterials_1>(ResourcePath);
            return instance.Value;
        }
    }
}
