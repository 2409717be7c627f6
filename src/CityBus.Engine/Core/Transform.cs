/*
 * Keeps a tree of poses: local position, rotation and scale are the stored truth, and world values
 * are a cache rebuilt from them. Every local write goes through MarkDirty, which flags the whole
 * subtree, and a world read goes through UpdateWorld, which recomputes upwards until it meets a
 * clean ancestor. World setters convert their value into the parent's space and store it as local.
 * SetParent checks the move and updates the scene's root list, while AttachTo relinks the tree
 * and, if asked, recomputes the local values so the world pose holds.
 */
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with world values derived
/// on demand and cached until something above or at this transform changes.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order. An entry here must match the child's Parent, because MarkDirty
    /// walks down through this list while UpdateWorld walks up through Parent.
    /// </summary>
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>
    /// Starts true so the first world read computes the cache. A clean transform has clean
    /// ancestors, since UpdateWorld cleans the parent first and MarkDirty flags all descendants.
    /// </summary>
    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent { get; private set; }

    /// <summary>Counts changes to this transform's world pose (its own or a parent's); lets physics notice moves by behaviours.</summary>
    public int ChangeCount { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Kept at unit length because Vector3.Transform would otherwise add scaling to rotated
        // vectors.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local Euler angles in degrees (0..360 when read).</summary>
    public Vector3 LocalEulerAngles
    {
        // The namespace is spelled out because plain Rotation means the property inside this
        // class.
        get => CityBus.Engine.Mathematics.Rotation.ToEuler(localRotation);
        set => LocalRotation = CityBus.Engine.Mathematics.Rotation.Euler(value);
    }

    /// <summary>World position, metres.</summary>
    public Vector3 Position
    {
        get { UpdateWorld(); return worldPosition; }
        // With an unrotated parent at (10,0,0) and scale 2, setting world (14,0,0) stores local
        // (2,0,0).
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        // World rotation is parent times local, so the parent's inverse must stand on the left to
        // isolate the local part.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees (0..360 when read).</summary>
    public Vector3 EulerAngles
    {
        get => CityBus.Engine.Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = CityBus.Engine.Mathematics.Rotation.Euler(value);
    }

    /// <summary>World scale, the product of the scales above (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return lossyScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vectors.Forward, Rotation);
        set => Rotation = CityBus.Engine.Mathematics.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vectors.Right, Rotation);

    public Vector3 Up => Vector3.Transform(Vectors.Up, Rotation);

    /// <summary>
    /// Writes both values before one MarkDirty, so the subtree is walked once and ChangeCount rises
    /// by one, where two property sets would do each twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = Parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Local point → world point.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        UpdateWorld();
        // Scale, then rotation, then translation; InverseTransformPoint undoes them in the reverse
        // order.
        return worldPosition + Vector3.Transform(point * lossyScale, worldRotation);
    }

    /// <summary>World point → local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        UpdateWorld();
        var local = Vector3.Transform(point - worldPosition, Quaternion.Inverse(worldRotation));
        // An axis with zero scale has no inverse and yields 0, not infinity or NaN.
        return new Vector3(SafeDivide(local.X, lossyScale.X), SafeDivide(local.Y, lossyScale.Y), SafeDivide(local.Z, lossyScale.Z));
    }

    /// <summary>Local direction → world direction (rotation only, length kept).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>World direction → local direction (rotation only, length kept).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Local vector → world vector, with scale.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.Transform(vector * LossyScale, Rotation);

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        var local = InverseTransformDirection(vector);
        var s = LossyScale;
        return new Vector3(SafeDivide(local.X, s.X), SafeDivide(local.Y, s.Y), SafeDivide(local.Z, s.Z));
    }

    /// <summary>
    /// A local offset is turned by the rotation but not scaled, so its length is in world units
    /// even under a scaled parent.
    /// </summary>
    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    /// <summary>Rotates by Euler degrees about the local axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var delta = CityBus.Engine.Mathematics.Rotation.Euler(eulerDegrees);
        // The side of the multiplication picks the axes: delta on the left turns about the
        // world's, on the right about the transform's own.
        if (worldSpace) Rotation = delta * Rotation;
        else LocalRotation = localRotation * delta;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vectors.Up);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var direction = worldPoint - Position;
        // Closer than about 1e-6 there is no usable direction, so the rotation stays as it was.
        if (direction.LengthSquared() > 1e-12f) Rotation = CityBus.Engine.Mathematics.Rotation.LookRotation(direction, up);
    }

    /// <summary>Finds a descendant by a path of child names such as "A/B/C".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped: "A//B" equals "A/B", and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current.children)
            {
                // The first of several same-named siblings wins, with no return to the others if
                // the rest of the path fails below it.
                if (child.Name == part) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Also true for the transform itself, which is how SetParent refuses self-parenting as well as
    /// cycles.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Falls back to the place among the scene's roots, then to 0 for a parentless object without a
    /// scene.
    /// </summary>
    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        // Roots are left where they are, so SetAsLastSibling has no effect on them either.
        if (Parent == null) return;
        Parent.children.Remove(this);
        // The index counts after removal: in A, B, C, moving A to 1 gives B, A, C. Clamping to the
        // shortened count lets int.MaxValue mean last.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene's root). With
    /// <paramref name="keepWorld"/> the world pose stays and the local values change; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        // Naming the current parent changes nothing, not even the sibling order. Both checks below
        // come before any change, so a throw leaves the tree intact.
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        var scene = SceneObject.Scene;
        if (parent != null && parent.SceneObject.Scene != scene)
            throw new InvalidOperationException("Parent and child must be in the same scene (or both templates).");
        if (Parent == null) scene?.RemoveRoot(SceneObject);
        AttachTo(parent, keepWorld);
        if (parent == null) scene?.AddRoot(SceneObject);
        // Runs last, once the parent links and root list agree.
        Lifecycle.RefreshActivation(SceneObject);
    }

    internal void AttachTo(Transform? parent, bool keepWorld)
    {
        Vector3 position = default;
        Quaternion rotation = default;
        Vector3 scale = default;
        // Must be read before Parent changes, since these getters compute through the old parent.
        if (keepWorld) { position = Position; rotation = Rotation; scale = LossyScale; }
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            if (parent == null)
            {
                localPosition = position;
                localRotation = rotation;
                localScale = scale;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(position);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
                var ps = parent.LossyScale;
                // World scale 3 under a parent of scale 2 gives local 1.5; a parent axis of zero
                // gives 0, so that axis's scale is lost.
                localScale = new Vector3(SafeDivide(scale.X, ps.X), SafeDivide(scale.Y, ps.Y), SafeDivide(scale.Z, ps.Z));
            }
        }
        MarkDirty();
    }

    /// <summary>
    /// Only unlinks: nothing is marked dirty, and the scene's root list is not touched.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Does not stop at transforms already dirty, so ChangeCount rises on every change even if no
    /// one read the pose in between. The cost grows with the subtree.
    /// </summary>
    private void MarkDirty()
    {
        worldDirty = true;
        ChangeCount++;
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        if (Parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            Parent.UpdateWorld();
            worldRotation = Quaternion.Normalize(Parent.worldRotation * localRotation);
            // The parent's scale applies before its rotation: local (3,0,0) under an unrotated
            // parent at (10,0,0) with scale 2 lands at (16,0,0).
            worldPosition = Parent.worldPosition + Vector3.Transform(localPosition * Parent.lossyScale, Parent.worldRotation);
            lossyScale = Parent.lossyScale * localScale;
        }
        worldDirty = false;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    public override string ToString() => $"Transform \"{Name}\"";
}
