using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Animation;

/// <summary>
/// A small animation written in code. The animator hands it a weight (0..1, how far the clip's bool
/// parameter has faded in) and the seconds it has been playing; the clip poses its transforms.
/// Clips are copied with their animator, so references to transforms inside a copied tree follow it.
/// </summary>
public abstract class AnimationClip
{
    /// <summary>Seconds the clip takes to fade fully in when its parameter turns true (and out again).</summary>
    public float blendSeconds = 0.25f;

    /// <summary>Poses the clip's transforms. <paramref name="weight"/> 0..1; <paramref name="time"/> seconds played.</summary>
    public abstract void Apply(float weight, float time);
}

/// <summary>A clip given as a function of weight and time (widgets, one-off effects).</summary>
public sealed class ProceduralClip : AnimationClip
{
    private readonly Action<float, float> apply;

    public ProceduralClip(Action<float, float> apply, float blendSeconds = 0.25f)
    {
        this.apply = apply;
        this.blendSeconds = blendSeconds;
    }

    public override void Apply(float weight, float time) => apply(weight, time);
}

/// <summary>
/// A door that swings about a hinge axis or slides along an offset as its parameter fades in, easing at
/// both ends. The pose it starts from is the closed pose.
/// </summary>
public sealed class DoorClip : AnimationClip
{
    /// <summary>The door leaf (its local pose is animated).</summary>
    public Transform? door;

    /// <summary>Degrees the leaf turns when fully open, about <see cref="hingeAxis"/> in the leaf's parent space.</summary>
    public float swingDegrees;

    public Vector3 hingeAxis = Vectors.Up;

    /// <summary>How far the leaf slides when fully open, metres in its parent's space.</summary>
    public Vector3 slideOffset;

    [NotCopied] private bool captured;
    private Vector3 closedPosition;
    private Quaternion closedRotation = Quaternion.Identity;

    public DoorClip() => blendSeconds = 1f;

    public override void Apply(float weight, float time)
    {
        if (door == null) return;
        if (!captured)
        {
            closedPosition = door.LocalPosition;
            closedRotation = door.LocalRotation;
            captured = true;
        }
        float eased = Maths.SmoothStep(0f, 1f, weight);
        door.LocalRotation = Rotation.AngleAxis(swingDegrees * eased, hingeAxis) * closedRotation;
        door.LocalPosition = closedPosition + slideOffset * eased;
    }
}

/// <summary>
/// A walk cycle for a simple figure: legs and arms swing in opposition about their local x axis and the
/// body bobs twice per stride; at weight 0 the figure stands still.
/// </summary>
public sealed class WalkCycleClip : AnimationClip
{
    public Transform? leftLeg, rightLeg, leftArm, rightArm, body;

    /// <summary>Steps per second (two steps make a stride).</summary>
    public float stepsPerSecond = 2f;

    /// <summary>Largest swing of a leg and of an arm, degrees.</summary>
    public float legSwing = 28f, armSwing = 22f;

    /// <summary>How high the body rises between steps, metres.</summary>
    public float bobHeight = 0.04f;

    [NotCopied] private bool captured;
    private Quaternion leftLegRest = Quaternion.Identity, rightLegRest = Quaternion.Identity;
    private Quaternion leftArmRest = Quaternion.Identity, rightArmRest = Quaternion.Identity;
    private Vector3 bodyRest;

    public override void Apply(float weight, float time)
    {
        if (!captured)
        {
            leftLegRest = leftLeg?.LocalRotation ?? Quaternion.Identity;
            rightLegRest = rightLeg?.LocalRotation ?? Quaternion.Identity;
            leftArmRest = leftArm?.LocalRotation ?? Quaternion.Identity;
            rightArmRest = rightArm?.LocalRotation ?? Quaternion.Identity;
            bodyRest = body?.LocalPosition ?? Vector3.Zero;
            captured = true;
        }
        float phase = time * stepsPerSecond * MathF.PI;
        float sine = MathF.Sin(phase), swing = sine * weight;
        // The limbs swing about their x axes, the two sides opposite ways: one turn each for legs and arms, the
        // other side its inverse (many walkers are posed every frame).
        var leg = TurnAboutX(legSwing * swing);
        var arm = TurnAboutX(armSwing * swing);
        if (leftLeg != null) leftLeg.LocalRotation = leftLegRest * leg;
        if (rightLeg != null) rightLeg.LocalRotation = rightLegRest * Quaternion.Conjugate(leg);
        if (leftArm != null) leftArm.LocalRotation = leftArmRest * Quaternion.Conjugate(arm);
        if (rightArm != null) rightArm.LocalRotation = rightArmRest * arm;
        if (body != null) body.LocalPosition = bodyRest + new Vector3(0f, MathF.Abs(sine) * bobHeight * weight, 0f);
    }

    /// <summary>The turn <see cref="Rotation.Euler(float, float, float)"/> gives for <paramref name="degrees"/> about x alone.</summary>
    private static Quaternion TurnAboutX(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * Maths.Deg2Rad * 0.5f);
        return new Quaternion(sin, 0f, 0f, cos);
    }
}
