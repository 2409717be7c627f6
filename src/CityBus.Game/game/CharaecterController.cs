using CityBus.Engine.Animation;
using CityBus.Engine.Core;

namespace CityBus.Game.Game;

/// <summary>
/// A walker that follows its waypoints at one world unit per second while facing a fixed point, and
/// switches its passenger object off at the last waypoint.
/// </summary>
public sealed class CharaecterController : Behaviour
{
    private const float WalkingSpeed = 1f;

    /// <summary>The point the walker keeps facing.</summary>
    public Transform? target1;

    /// <summary>The waypoints, in walking order.</summary>
    public List<SceneObject> waypointspick = new();

    /// <summary>Index of the waypoint being walked to.</summary>
    public int current;

    /// <summary>Arrival radius in world units (strictly closer than this).</summary>
    public float WPradius = 1f;

    public Animator? anim;

    /// <summary>The walker is walking.</summary>
    public bool MoveTo;

    /// <summary>Switched off when the last waypoint has been reached.</summary>
    public SceneObject? passenger;

    public void MoveToWards() => MoveTo = true;

    protected override void OnFirstFrame() => anim = GetComponent<Animator>();

    protected override void OnFrame()
    {
        // Started again after its last waypoint: there is nowhere left to walk.
        if (!MoveTo || current >= waypointspick.Count) return;
        if (target1 != null) Walking.Face(Transform, target1.Position);
        anim?.SetBool(Walking.IsWalking, true);

        var waypoint = waypointspick[current].Transform.Position;
        Walking.StepTowards(Transform, waypoint, Time.deltaTime * WalkingSpeed);
        if (Vector3.Distance(waypoint, Transform.Position) < WPradius)
        {
            if (target1 != null) Walking.Face(Transform, target1.Position);
            current++;
            if (current == waypointspick.Count)
            {
                anim?.SetBool(Walking.IsWalking, false);
                MoveTo = false;
                passenger?.SetActive(false);
            }
        }
    }
}
