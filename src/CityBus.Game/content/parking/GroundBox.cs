namespace CityBus.Game.Content.Parking;

/// <summary>
/// A rectangle on the ground (x, z): its middle, its yaw (degrees, 0 = +z, 90 = +x) and its half sizes across
/// and along it. The axes are worked out once, since a manoeuvre's search tests many thousands of them.
/// </summary>
public readonly struct GroundBox
{
    public readonly Vector2 Centre;
    public readonly Vector2 Half;
    public readonly Vector2 AlongAxis;
    public readonly Vector2 AcrossAxis;

    /// <summary>Radius of the circle round the box, for a quick miss before the exact test.</summary>
    public readonly float Radius;

    public GroundBox(Vector2 centre, float yaw, Vector2 half)
    {
        Centre = centre;
        Half = half;
        AlongAxis = Along(yaw);
        AcrossAxis = Across(yaw);
        Radius = half.Length();
    }

    /// <summary>The unit vector a yaw faces along the ground.</summary>
    public static Vector2 Along(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180f), MathF.Cos(yaw * MathF.PI / 180f));

    /// <summary>The unit vector to the right of a yaw.</summary>
    public static Vector2 Across(float yaw)
    {
        var f = Along(yaw);
        return new Vector2(f.Y, -f.X);
    }

    public bool Contains(Vector2 p)
    {
        var d = p - Centre;
        return MathF.Abs(Vector2.Dot(d, AcrossAxis)) <= Half.X && MathF.Abs(Vector2.Dot(d, AlongAxis)) <= Half.Y;
    }

    /// <summary>Metres from <paramref name="p"/> to the box; 0 inside it.</summary>
    public float DistanceTo(Vector2 p)
    {
        var d = p - Centre;
        float x = MathF.Max(MathF.Abs(Vector2.Dot(d, AcrossAxis)) - Half.X, 0f);
        float y = MathF.Max(MathF.Abs(Vector2.Dot(d, AlongAxis)) - Half.Y, 0f);
        return MathF.Sqrt(x * x + y * y);
    }

    /// <summary>True when the two boxes overlap: no edge direction of either separates them.</summary>
    public bool Overlaps(in GroundBox b)
    {
        var d = b.Centre - Centre;
        float reach = Radius + b.Radius;
        if (d.LengthSquared() > reach * reach) return false;
        return !Separates(AcrossAxis, d, b) && !Separates(AlongAxis, d, b) && !Separates(b.AcrossAxis, d, b) && !Separates(b.AlongAxis, d, b);
    }

    private bool Separates(Vector2 axis, Vector2 d, in GroundBox b)
    {
        float ra = Half.X * MathF.Abs(Vector2.Dot(AcrossAxis, axis)) + Half.Y * MathF.Abs(Vector2.Dot(AlongAxis, axis));
        float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AcrossAxis, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AlongAxis, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }
}
