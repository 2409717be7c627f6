namespace CityBus.Engine.Physics;

internal static class PhysicsMath
{
    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Within 10 µm and about 2 µrad of each other. The turns are compared by their components (q and −q are
    /// the same turn): near 1 a float cannot tell a dot product of two close turns from 1 itself.
    /// </summary>
    internal static bool SamePose(Vector3 p1, Quaternion r1, Vector3 p2, Quaternion r2) =>
        Vector3.DistanceSquared(p1, p2) < 1e-10f
        && MathF.Min(Vector4.DistanceSquared(AsVector(r1), AsVector(r2)), Vector4.DistanceSquared(AsVector(r1), -AsVector(r2))) < 1e-12f;

    private static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
