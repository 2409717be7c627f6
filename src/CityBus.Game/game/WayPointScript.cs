using CityBus.Engine.Animation;
using CityBus.Engine.Core;

namespace CityBus.Game.Game;

/// <summary>
/// A walker of the boarding sequences: once started it walks its route, one waypoint after another, and
/// stops at the last one. There is one route per bus, since each bus's door stands somewhere else.
/// </summary>
public sealed class WayPointScript : Behaviour
{
    /// <summary>The walker is walking.</summary>
    public bool MoveTowords;

    /// <summary>Arrival radius in world units: a waypoint within it counts as reached.</summary>
    public float Distance;

    /// <summary>Route when bus 0 is in use.</summary>
    public List<Transform> MoveToW = new();

    /// <summary>Route when bus 1 is in use.</summary>
    public List<Transform> MoveToW1 = new();

    /// <summary>Route when bus 2 is in use.</summary>
    public List<Transform> MoveToW2 = new();

    /// <summary>Walking speed in world units per second.</summary>
    public float speed;

    /// <summary>Index of the waypoint being walked to in the active route; not reset on arrival.</summary>
    public int count;

    public Animator? anim;

    /// <summary>The object <see cref="PassengerFalse"/> switches off.</summary>
    public SceneObject? Passenger;

    /// <summary>Starts walking.</summary>
    public void PrisnorMove() => MoveTowords = true;

    public void PassengerFalse() => Passenger?.SetActive(false);

    protected override void OnFirstFrame() => anim = GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (!MoveTowords) return;
        var route = RouteFor(GameManagerScript.Live?.Busno ?? -1);
        // An empty route would fail every frame; the walker just stands.
        if (route == null || count >= route.Count) return;

        var waypoint = route[count].Position;
        Walking.StepTowards(Transform, waypoint, Time.deltaTime * speed);
        anim?.SetBool(Walking.IsWalking, true);
        Walking.Face(Transform, waypoint);

        int last = route.Count - 1;
        if (Vector3.Distance(Transform.Position, waypoint) <= Distance && count < last) count++;
        if (count == last && Vector3.Distance(Transform.Position, route[count].Position) <= Distance)
        {
            anim?.SetBool(Walking.IsWalking, false);
            MoveTowords = false;
        }
    }

    private List<Transform>? RouteFor(int busno) => busno switch
    {
        0 => MoveToW,
        1 => MoveToW1,
        2 => MoveToW2,
        _ => null,
    };
}
