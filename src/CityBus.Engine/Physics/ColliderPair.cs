namespace CityBus.Engine.Physics;

/// <summary>An unordered pair of colliders (stored lower id first), a key for overlaps and touches.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider A;
    public readonly Collider B;

    private ColliderPair(Collider a, Collider b) { A = a; B = b; }

    public static ColliderPair Of(Collider x, Collider y) => x.id <= y.id ? new ColliderPair(x, y) : new ColliderPair(y, x);

    public bool Contains(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(A.id, B.id);
}
