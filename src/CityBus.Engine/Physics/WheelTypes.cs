namespace CityBus.Engine.Physics;

/// <summary>
/// A tyre's grip against slip, as a multiple of the wheel's load. From zero slip the value rises to
/// (<see cref="extremumSlip"/>, <see cref="extremumValue"/>), falls smoothly to
/// (<see cref="asymptoteSlip"/>, <see cref="asymptoteValue"/>) and stays there; <see cref="stiffness"/>
/// multiplies the whole curve (ground materials scale it).
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>The curve's value at a slip (sign ignored), before <see cref="stiffness"/>.</summary>
    public readonly float Evaluate(float slip) => new Shape(this).At(slip);

    /// <summary>
    /// The curve with its points made safe once, for evaluating it many times: the tyre solve reads it about a
    /// hundred times a step, so its two spans are kept as reciprocals (a product where a division would stand).
    /// </summary>
    internal readonly struct Shape
    {
        private readonly float es;
        private readonly float ev;
        private readonly float av;
        private readonly float asymptoteSlip;
        private readonly float perRise;
        private readonly float perFall;

        internal Shape(WheelFrictionCurve curve)
        {
            es = MathF.Max(curve.extremumSlip, 1e-6f);
            ev = MathF.Max(curve.extremumValue, 0f);
            av = MathF.Max(curve.asymptoteValue, 0f);
            asymptoteSlip = curve.asymptoteSlip;
            perRise = 1f / es;
            perFall = asymptoteSlip > es ? 1f / (asymptoteSlip - es) : 0f;
        }

        internal float At(float slip)
        {
            float s = MathF.Abs(slip);
            if (!float.IsFinite(s)) return av;
            if (s < es)
            {
                // Rises steeply from zero and flattens into the extremum.
                float x = s * perRise;
                return ev * x * (2f - x);
            }
            if (s >= asymptoteSlip || asymptoteSlip <= es) return s == es ? ev : av;
            float t = (s - es) * perFall;
            return ev + (av - ev) * t * t * (3f - 2f * t);
        }
    }

    /// <summary>The largest value the curve reaches, times its stiffness.</summary>
    internal readonly float Peak => MathF.Max(MathF.Max(extremumValue, asymptoteValue), 0f) * MathF.Max(stiffness, 0f);

    public override readonly string ToString() => $"({extremumSlip}, {extremumValue}) → ({asymptoteSlip}, {asymptoteValue}) × {stiffness}";
}

/// <summary>A suspension spring: N per metre, N·s per metre, and the rest point (0 = fully compressed, 1 = fully extended).</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}

/// <summary>Where and how a wheel touches the ground. World space; slips as documented on <see cref="WheelCollider"/>.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;

    /// <summary>The tyre's rolling direction on the ground (steering included).</summary>
    public Vector3 forwardDir;

    /// <summary>The tyre's right-hand direction on the ground.</summary>
    public Vector3 sidewaysDir;

    /// <summary>Suspension force pushing the body up, N.</summary>
    public float force;

    public float forwardSlip;
    public float sidewaysSlip;
    public Collider? collider;
}
