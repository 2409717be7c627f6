using CityBus.Engine.Animation;
using CityBus.Engine.Core;

namespace CityBus.Game.Game;

/// <summary>
/// A walker that heads for a first point and, once near it, for a second point as well. It has no end:
/// it keeps walking as long as it is started.
/// </summary>
public sealed class PassangerAI : Behaviour
{
    public Transform? MoveToPoint;

    /// <summary>Walking speed in world units per second.</summary>
    public float Speed;

    /// <summary>Distance to the first point (world units) within which the walker also heads for the second.</summary>
    public float BusDistance;

    public Animator? anim;

    /// <summary>The walker is walking.</summary>
    public bool MoveTo;

    public Transform? MoveToPoint2;

    public void MoveToWards() => MoveTo = true;

    protected override void OnFirstFrame() => anim = GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (!MoveTo || MoveToPoint == null) return;
        anim?.SetBool(Walking.IsWalking, true);
        float step = Time.deltaTime * Speed;
        Walking.StepTowards(Transform, MoveToPoint.Position, step);
        Walking.Face(Transform, MoveToPoint.Position);
        if (MoveToPoint2 != null && Vector3.Distance(Transform.Position, MoveToPoint.Position) <= BusDistance)
        {
            Walking.StepTowards(Transform, MoveToPoint2.Position, step);
            Walking.Face(Transform, MoveToPoint2.Position);
        }
    }
}
