/*
 * Pins the sign, order and range conventions of the engine's maths helpers, so that a flipped
 * axis, a reordered rotation or a changed clamp fails here. Rotations are checked by turning the
 * basis vectors and comparing the results through AssertNear, which allows for float rounding.
 * Scalar, colour and curve helpers are checked against hand-worked values.
 */
using CityBus.Engine.Mathematics;

namespace CityBus.Tests.Mathematics;

public class ConventionTests
{
    [Fact]
    public void Euler_turns_follow_the_left_handed_world()
    {
        AssertNear(Vectors.Right, Rotation.Rotate(Rotation.Euler(0, 90, 0), Vectors.Forward));
        // Pitch down: +x turns forward towards -y; roll: +z turns right towards up.
        AssertNear(Vectors.Down, Rotation.Rotate(Rotation.Euler(90, 0, 0), Vectors.Forward));
        AssertNear(Vectors.Up, Rotation.Rotate(Rotation.Euler(0, 0, 90), Vectors.Right));
        // Order: roll first, then pitch, then yaw.
        var combined = Rotation.Euler(30, 40, 50);
        // In a quaternion product the right-hand factor acts first, so the roll is written last.
        var stepwise = Rotation.Euler(0, 40, 0) * Rotation.Euler(30, 0, 0) * Rotation.Euler(0, 0, 50);
        Assert.True(Rotation.Angle(combined, stepwise) < 0.01f);
    }

    [Theory]
    [InlineData(0, 0, -90, 0, 0, 270)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, -20, 0, 350, 340, 0)]
    [InlineData(0, 450, 0, 0, 90, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        // The triples avoid a pitch of 90 degrees, where yaw and roll could not be told apart. A
        // yaw of 450 reads back as 90, and a pitch of -10 as 350.
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Theory]
    [InlineData(1, 2, 0.5f, 1.5f)]
    [InlineData(1, 2, -1f, 1f)]
    [InlineData(1, 2, 2f, 2f)]
    public void Interpolation_clamps_unless_unclamped(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Maths.Lerp(a, b, t), 4);
        // With a = 1, b = 2 and t = 2 the clamped form stops at 2 while this one runs on to 3.
        Assert.Equal(a + (b - a) * t, Maths.LerpUnclamped(a, b, t), 4);
    }

    [Fact]
    public void Angles_and_move_towards()
    {
        Assert.Equal(90f, Vectors.Angle(Vectors.Forward, Vectors.Right), 3);
        Assert.Equal(180f, Rotation.Angle(Rotation.Euler(0, 0, 0), Rotation.Euler(0, 180, 0)), 2);
        Assert.Equal(3f, Maths.MoveTowards(1f, 10f, 2f));
        // A full step of 2 from 9 would reach 11, so the result must stop at the target.
        Assert.Equal(10f, Maths.MoveTowards(9f, 10f, 2f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), Color.Lerp(Color.Black, Color.White, 0.5f));
    }

    [Fact]
    public void Curve_holds_end_values_outside_and_is_smooth_between_keys()
    {
        var curve = new Curve();
        curve.AddKey(0, 0);
        curve.AddKey(10, 1);
        curve.AddKey(20, 0.5f);
        Assert.Equal(0f, curve.Evaluate(-5));
        Assert.Equal(0.5f, curve.Evaluate(25));
        Assert.Equal(1f, curve.Evaluate(10), 5);
        // Flat first key: the curve starts slowly, below the straight line.
        Assert.True(curve.Evaluate(2) < 0.2f);
        float mid = curve.Evaluate(5);
        Assert.InRange(mid, 0.3f, 0.8f);
        // A key already stands at time 10, so the second one is refused and -1 comes back instead
        // of an index.
        Assert.Equal(-1, curve.AddKey(10, 5));
        var single = new Curve(new CurveKey(0, 1));
        Assert.Equal(1f, single.Evaluate(123));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
