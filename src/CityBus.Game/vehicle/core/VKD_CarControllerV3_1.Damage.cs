using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Vehicle.Core;

// Collision damage: the rest shape of the body meshes, dents where the vehicle hits something, sparks and the
// crash sound at the contact, and the repair that eases every vertex back. Each deformable filter dents its
// own copy of its mesh, so the garage and the other buses that share the model keep theirs whole.
public sealed partial class VKD_CarControllerV3_1
{
    /// <summary>Working copy of one mesh's vertices, as long as the largest deformable mesh; reused by every dent and repair frame.</summary>
    [NotCopied] private Vector3[]? damageVertices;

    /// <summary>Gathers the deformable meshes (unless the scene named them), takes their rest shape and prepares the sparks.</summary>
    private void DamageInit()
    {
        if (deformableMeshFilters.Length == 0) deformableMeshFilters = GatherDeformableMeshFilters();
        LoadOriginalMeshData();
        PrepareContactSparkles();
    }

    /// <summary>Every mesh filter of the vehicle in hierarchy order, except the four wheel models and what hangs below them.</summary>
    private MeshFilter[] GatherDeformableMeshFilters()
    {
        var all = GetComponentsInChildren<MeshFilter>();
        var kept = new List<MeshFilter>(all.Length);
        foreach (var filter in all)
            if (!IsOnWheel(filter.Transform)) kept.Add(filter);
        return kept.ToArray();
    }

    private bool IsOnWheel(Transform t)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            if (at == FrontLeftWheelTransform || at == FrontRightWheelTransform || at == RearLeftWheelTransform || at == RearRightWheelTransform)
                return true;
        }
        return false;
    }

    /// <summary>Takes the current vertices of every deformable mesh as its rest shape (index-matched with the filters).</summary>
    public void LoadOriginalMeshData()
    {
        var data = new originalMeshVerts[deformableMeshFilters.Length];
        int largest = 0;
        for (int i = 0; i < data.Length; i++)
        {
            // Reading the filter's mesh gives it its own copy: from here on only this vehicle's shape changes.
            var mesh = deformableMeshFilters[i]?.mesh;
            data[i] = new originalMeshVerts { meshVerts = mesh?.vertices ?? Array.Empty<Vector3>() };
            if (mesh == null) continue;
            mesh.MarkDynamic();
            largest = Math.Max(largest, mesh.vertexCount);
        }
        originalMeshData = data;
        DamageBuffer(largest);
    }

    private Span<Vector3> DamageBuffer(int count)
    {
        if (damageVertices == null || damageVertices.Length < count) damageVertices = new Vector3[count];
        return damageVertices.AsSpan(0, count);
    }

    /// <summary>Copies of the settings' spark effect under "All Contact Particles", silent until a hit.</summary>
    private void PrepareContactSparkles()
    {
        var template = VKDSettings.contactParticles;
        if (template == null || allContactParticles == null) return;
        for (int i = 0; i < maximumContactSparkle; i++)
        {
            var copy = Copy(template, Transform.Position, Quaternion.Identity, allContactParticles.Transform);
            var sparks = copy.GetComponent<ParticleSystem>();
            if (sparks == null) continue;
            sparks.emission.enabled = false;
            contactSparkeList.Add(sparks);
        }
    }

    protected override void OnCollision(Collision collision) => CollisionDamage(collision);

    /// <summary>The vehicle touched something: the player-collision event, then sparks, dents and the crash sound.</summary>
    internal void CollisionDamage(Collision collision)
    {
        if (collision.contactCount == 0 || collision.relativeVelocity.Length() < minimumCollisionForce) return;

        if (HasCollisionListeners && VKD_SceneManager_1.Instance.activePlayerVehicle == this) RaisePlayerCollision(collision);

        if (!useDamage || !Layers.Contains(damageFilter, collision.collider.SceneObject.Layer)) return;

        var contact = collision.GetContact(0);
        CollisionParticles(contact.point, contact.normal);

        var impact = MeshDenting.Impact(collision.relativeVelocity, Transform.Up, contact.normal, out float cos);
        float impactSpeed = impact.Length();

        if (impactSpeed * cos >= minimumCollisionForce)
        {
            repaired = false;
            localVector = Transform.InverseTransformDirection(impact) * damageMultiplier / 50f;
            if (originalMeshData == null || originalMeshData.Length != deformableMeshFilters.Length) LoadOriginalMeshData();
            for (int i = 0; i < deformableMeshFilters.Length; i++)
            {
                var filter = deformableMeshFilters[i];
                if (filter?.mesh is not { } mesh) continue;
                DeformMesh(mesh, originalMeshData![i].meshVerts, collision, cos, filter.Transform, rot);
            }
        }

        if (crashClips is { Length: > 0 } && contact.thisCollider.Transform != Transform.Parent) PlayCrashSound();
    }

    /// <summary>
    /// Dents one mesh: every vertex nearer than <see cref="damageRadius"/> to a contact point (mesh's local
    /// frame) moves along <see cref="localVector"/>, most at the point and nothing at the radius, plus a little
    /// noise of its own, and stays within <see cref="maximumDamage"/> of its rest position.
    /// </summary>
    public void DeformMesh(Mesh mesh, Vector3[] originalMesh, Collision collision, float cos, Transform meshTransform, Quaternion rot)
    {
        int n = mesh.vertexCount;
        if (n == 0 || originalMesh.Length != n) return;
        // The impact is known in the vehicle's frame; a part turned on the body (a rear lamp) needs it in its own.
        var dent = meshTransform.InverseTransformDirection(Transform.TransformDirection(localVector)) * cos;
        MeshDenting.Dent(mesh, originalMesh, DamageBuffer(n), collision.contacts, meshTransform, dent, damageRadius, randomizeVertices / 500f, maximumDamage, rot);
    }

    /// <summary>Fires the idle sparks at <paramref name="contactPoint"/>: every one from the start of the list up to the first still burning.</summary>
    public void CollisionParticles(Vector3 contactPoint) => CollisionParticles(contactPoint, Vector3.Zero);

    // Sparks spray out between the two surfaces, not into either: each effect is aimed up along the contact
    // surface (along the vehicle's forward when the contact faces straight up or down).
    private void CollisionParticles(Vector3 contactPoint, Vector3 normal)
    {
        var along = Vectors.Up - normal * Vector3.Dot(Vectors.Up, normal);
        if (along.LengthSquared() < 0.01f) along = Transform.Forward;
        var facing = normal.LengthSquared() > 1e-6f ? Rotation.LookRotation(Vector3.Normalize(along), normal) : Quaternion.Identity;
        for (int i = 0; i < contactSparkeList.Count; i++)
        {
            var sparks = contactSparkeList[i];
            if (sparks == null) continue;
            if (sparks.isPlaying) break;
            sparks.Transform.SetPositionAndRotation(contactPoint, facing);
            sparks.emission.enabled = true;
            sparks.Play();
        }
    }

    /// <summary>One repair step while <see cref="repairNow"/> is set (frame step): every vertex eases back towards its rest position.</summary>
    private void Damage()
    {
        if (!repairNow) return;
        // A repair asked of a whole vehicle is done at once; left standing it would undo the next dent unasked.
        if (repaired)
        {
            repairNow = false;
            return;
        }
        repaired = true;
        if (originalMeshData == null || originalMeshData.Length != deformableMeshFilters.Length) LoadOriginalMeshData();
        float step = Maths.Clamp01(Time.deltaTime * 2f);
        float done = minimumVertDistanceForDamagedMesh;
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var filter = deformableMeshFilters[i];
            if (filter?.mesh is not { } mesh) continue;
            var rest = originalMeshData![i].meshVerts;
            int n = mesh.vertexCount;
            if (n == 0 || rest.Length != n) continue;
            var vertices = DamageBuffer(n);
            mesh.GetVertices(vertices);
            bool changed = false;
            for (int j = 0; j < n; j++)
            {
                var v = vertices[j];
                var o = rest[j];
                if (v == o) continue;
                v += (o - v) * step;
                // Close enough counts as mended: put it exactly back, so the mended body is the body it was.
                if (Vector3.Distance(o, v) >= done) repaired = false;
                else v = o;
                vertices[j] = v;
                changed = true;
            }
            if (changed) MeshDenting.Reshape(mesh, vertices);
        }
        if (repaired) repairNow = false;
    }

    /// <summary>True when someone listens for the active player vehicle's collisions.</summary>
    internal static bool HasCollisionListeners => playerCollisionListeners != null;

    /// <summary>Tells the listeners that this vehicle hit something.</summary>
    internal void RaisePlayerCollision(Collision collision)
    {
        var listeners = playerCollisionListeners;
        listeners?.Invoke(this, collision);
    }
}
