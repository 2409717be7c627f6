using CityBus.Engine.Animation;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Game;

namespace CityBus.Game.Content.Traffic;

/// <summary>
/// The living city in the driving scene: steps the <see cref="TrafficSim"/> every physics step with the bus
/// in use, moves the kinematic boxes of the vehicles near the bus (so the bus can hit them, and they never push
/// it: a vehicle stops short of the bus and stands still when touched; the others' boxes wait out of the way),
/// poses the vehicles' models and the walkers once a frame and lights the lamps and the heads of the lights.
/// It notices the bus running a red light. Its objects are made once, when the scene is built; a frame
/// allocates nothing.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    /// <summary>Seconds the red-light note stays on screen.</summary>
    public const float NoteSeconds = 3f;

    /// <summary>How far short of a stop line the bus asks the lights for priority, metres.</summary>
    public const float PriorityFrom = 60f;

    /// <summary>Seconds of each half of an indicator's blink.</summary>
    public const float BlinkHalf = 0.4f;

    private static readonly ContextSlot<TrafficSystem?> live = new();

    /// <summary>The driving scene's traffic, if it has one.</summary>
    public static TrafficSystem? Live => live.Value is { IsAlive: true } t ? t : null;

    public TrafficSim? sim;
    public List<BusParts> buses = new();
    public TrafficVehicleRig[] vehicles = [];
    public TrafficWalkerRig[] walkers = [];
    public TrafficSignalRig[] signals = [];
    public bool nightLamps;
    public SceneObject? note;

    /// <summary>Times the bus in use crossed a stop line at red in this drive.</summary>
    public int RedLights { get; private set; }

    /// <summary>The bus stands still because traffic holds it (a red light, a vehicle or walkers ahead): not time it is driven.</summary>
    public bool BusHeld { get; private set; }

    private int lastJunction = -1, lastArm = -1;
    private float lastToLine, noteLeft;
    private bool populated;

    protected override void OnCreated() => live.Value = this;

    /// <summary>The bus as the traffic sees it, or none while no bus is in use (or it is held still by the level flow).</summary>
    public BusFootprint Footprint()
    {
        if (GameManagerScript.Live is not { } manager || manager.Busno < 0 || manager.Busno >= buses.Count) return BusFootprint.None;
        var bus = buses[manager.Busno];
        if (!bus.Root.ActiveInHierarchy) return BusFootprint.None;
        var t = bus.Root.Transform;
        var f = t.Forward;
        var forward = new Vector2(f.X, f.Z);
        if (forward.LengthSquared() < 1e-6f) forward = Vector2.UnitY;
        forward = Vector2.Normalize(forward);
        var p = t.Position;
        var v = bus.Body.velocity;
        return new BusFootprint(true, new Vector2(p.X, p.Z), forward, bus.Design.Length / 2f, bus.Design.HalfWidth, new Vector2(v.X, v.Z).Length());
    }

    protected override void OnPhysicsStep()
    {
        if (sim == null) return;
        var bus = Footprint();
        if (!populated && bus.Present)
        {
            sim.Populate(bus);
            populated = true;
        }
        sim.NextStop = NextStop();
        sim.Step(Time.physicsStep, bus);
        MoveBodies(bus);
        WatchLights(bus);
    }

    protected override void OnLateFrame()
    {
        if (sim == null) return;
        bool blinkOn = (int)(sim.Clock / BlinkHalf) % 2 == 0;
        for (int i = 0; i < vehicles.Length; i++)
        {
            vehicles[i].Pose(in sim.Vehicles[i], i);
            vehicles[i].Lamps(in sim.Vehicles[i], nightLamps, blinkOn);
        }
        var eyes = Eyes();
        walkerFrame++;
        for (int i = 0; i < walkers.Length; i++)
        {
            ref readonly var w = ref sim.Walkers[i];
            int frame = walkerFrame + i, every = TrafficWalkerRig.Every(Vector2.DistanceSquared(w.Position, eyes));
            // Far off, the walker itself is moved on the same fewer frames as its steps.
            if (!w.Active || (frame & (every - 1)) == 0) walkers[i].Pose(in w);
            walkers[i].Animate(Time.deltaTime, every, frame);
        }
        for (int i = 0; i < signals.Length; i++) signals[i].Show(sim.Signals);
        if (note != null && noteLeft > 0f && (noteLeft -= Time.deltaTime) <= 0f) note.SetActive(false);
    }

    /// <summary>The level's stops in their order (the bus's recorder keeps them), found once the level flow has set them.</summary>
    public StopOrder? order;

    /// <summary>The ground point of the stop the bus is to serve next, if any (the traffic gathers behind it there).</summary>
    private Vector2? NextStop()
    {
        order ??= DriveRecorder.Live?.order;
        if (order?.Current is not { } zone) return null;
        var p = zone.Transform.Position;
        return new Vector2(p.X, p.Z);
    }

    private int walkerFrame;

    /// <summary>Where the city is seen from: the main camera, else the bus.</summary>
    private Vector2 Eyes()
    {
        if (Camera.main is { } camera)
        {
            var p = camera.Transform.Position;
            return new Vector2(p.X, p.Z);
        }
        return Footprint().Centre;
    }

    /// <summary>
    /// How far beyond the bus's half length a vehicle's centre may be for its box to be in the physics: past it,
    /// no vehicle reaches the bus within a step (the longest is 11 m, and neither goes 1 m in a step).
    /// </summary>
    public const float SolidWithin = 25f;

    private void MoveBodies(in BusFootprint bus)
    {
        float reach = bus.HalfLength + SolidWithin;
        for (int i = 0; i < vehicles.Length; i++)
        {
            ref readonly var v = ref sim!.Vehicles[i];
            bool near = bus.Present && Vector2.DistanceSquared(v.Centre, bus.Centre) < reach * reach;
            if (vehicles[i].Move(in v, i, near)) BoxesMoved++;
        }
    }

    /// <summary>Times a vehicle's box was put on the street or parked again (tests and the bench).</summary>
    public int BoxesMoved { get; private set; }

    /// <summary>Working vertices of a dent, as many as the largest traffic model has (made with the traffic).</summary>
    public Vector3[] dentWork = [];

    /// <summary>The bus struck a vehicle: its body dents where it was hit (hard enough), and it stops with its hazard lights on.</summary>
    public void Touched(int vehicle, Collision collision)
    {
        if (vehicle >= 0 && vehicle < vehicles.Length && sim != null && sim.Vehicles[vehicle].Active && vehicles[vehicle].Dent is { } dent)
        {
            vehicles[vehicle].PoseAtBox();
            dent.Hit(collision, dentWork);
        }
        Touched(vehicle);
    }

    /// <summary>A vehicle's body touched the bus: it stops where it is with its hazard lights on.</summary>
    public void Touched(int vehicle)
    {
        if (sim == null || vehicle < 0 || vehicle >= sim.Vehicles.Length) return;
        if (sim.Vehicles[vehicle].Wrecked <= 0f) sim.Wreck(vehicle);
    }

    public bool IsBus(RigidBody? body) =>
        body != null && GameManagerScript.Live is { } m && m.Busno >= 0 && m.Busno < buses.Count && buses[m.Busno].Body == body;

    /// <summary>Counts the bus's front crossing a stop line at red, notes it on screen and in the drive's log; also says whether traffic holds the bus.</summary>
    private void WatchLights(in BusFootprint bus)
    {
        BusHeld = false;
        if (!bus.Present)
        {
            lastJunction = -1;
            return;
        }
        var front = bus.Centre + bus.Forward * bus.HalfLength;
        if (!BusApproach.Find(sim!.Network, front, bus.Forward, out int junction, out int arm, out float toLine))
        {
            lastJunction = -1;
            BusHeld = bus.Speed < 0.7f && TrafficAdvice.VehicleJustAhead(sim, bus);
            return;
        }
        // The lights favour the bus on its way to this line (not standing at a stop short of it).
        // (Also while it waits some way back, before it pulls out to swing wide for a turn.)
        if (toLine > 0f && toLine < PriorityFrom && (bus.Speed > 1f || toLine < 35f)) sim.Signals.Prioritise(junction, arm, Time.physicsStep);
        var light = sim.Signals.Light(junction, arm);
        if (junction == lastJunction && arm == lastArm && lastToLine > 0f && toLine <= 0f && light == SignalLight.Red)
        {
            RedLights++;
            if (Autopilot.DebugTrace) Console.Error.WriteLine($"RED t={Time.time:0.0} junction={junction} arm={arm} speed={bus.Speed:0.0} until-green={sim.Signals.UntilGreen(junction, arm):0.0}");
            if (DriveRecorder.Live is { } recorder) recorder.log.redLights++;
            if (note != null)
            {
                note.SetActive(true);
                noteLeft = NoteSeconds;
            }
        }
        lastJunction = junction;
        lastArm = arm;
        lastToLine = toLine;
        BusHeld = bus.Speed < 0.7f && ((light != SignalLight.Green && toLine > -0.5f && toLine < 25f) || TrafficAdvice.VehicleJustAhead(sim, bus));
    }
}

/// <summary>The scene objects of one pooled vehicle: its model with its lamps, and beside it the kinematic box the bus can hit.</summary>
public sealed class TrafficVehicleRig
{
    public required SceneObject Root;
    public required RigidBody Body;
    public required BoxCollider Box;
    public required Transform Head, Tail, Brake, Left, Right;

    /// <summary>How its body dents when the bus strikes it.</summary>
    public TrafficDent? Dent;

    private Vector2 posedCentre, posedHeading;
    private Quaternion posedYaw = Quaternion.Identity;
    private bool shown = true, placed = true, head = true, tail = true, brake = true, left = true, right = true;

    /// <summary>Where a vehicle not on the streets waits: far under the ground, touching nothing.</summary>
    public static Vector3 Parked(int i) => new(0f, -300f - i * 12f, 0f);

    /// <summary>
    /// Moves the solid box with the vehicle while it is near the bus (<paramref name="nearBus"/>), the only body it
    /// can touch; otherwise the box waits parked under the ground, where the physics has nothing to do with it.
    /// Returns whether the box went from one to the other.
    /// </summary>
    public bool Move(in TrafficVehicle v, int index, bool nearBus)
    {
        // A vehicle back on the streets in a new life (or off them) is whole again.
        if (Dent is { Dented: true } && (!v.Active || !v.Ghost)) Dent.Restore();
        bool was = placed;
        if (!v.Active || !nearBus)
        {
            if (placed) Body.MovePosition(Parked(index));
            // Arrived under the ground (in the step after it was sent): out of the physics' work until it is needed.
            else Body.parked = true;
            placed = false;
            return was;
        }
        Body.parked = false;
        placed = true;
        // A wreck stops being solid a moment after the hit (until it comes back elsewhere), so it never pins the bus.
        bool solid = !v.Ghost || v.Wrecked > TrafficSim.WreckSeconds - 1.5f;
        if (Box.isTrigger == solid) Box.isTrigger = !solid;
        Body.MovePosition(GroundPosition(in v));
        Body.MoveRotation(Yaw(in v));
        return !was;
    }

    /// <summary>Puts the model where the vehicle is (once a frame: nothing but the picture and the sounds read it).</summary>
    public void Pose(in TrafficVehicle v, int index)
    {
        if (!v.Active)
        {
            if (shown) Root.Transform.Position = Parked(index);
            shown = false;
            return;
        }
        // A vehicle standing still (at the lights, in a queue) keeps its pose: nothing to write.
        if (shown && v.Centre == posedCentre && v.Heading == posedHeading) return;
        shown = true;
        posedCentre = v.Centre;
        // Along a straight lane the heading holds: the turn is worked out again only in the bends.
        if (v.Heading != posedHeading)
        {
            posedHeading = v.Heading;
            posedYaw = Yaw(in v);
        }
        Root.Transform.SetPositionAndRotation(GroundPosition(in v), posedYaw);
    }

    /// <summary>The model stands where the box touched the bus, so a dent lands where the contacts are.</summary>
    public void PoseAtBox()
    {
        var t = Body.Transform;
        Root.Transform.SetPositionAndRotation(t.Position, t.Rotation);
        posedHeading = Vector2.Zero;
    }

    private static Vector3 GroundPosition(in TrafficVehicle v) => new(v.Centre.X, CityLayout.RoadY, v.Centre.Y);

    private static Quaternion Yaw(in TrafficVehicle v) => Rotation.Euler(0f, MathF.Atan2(v.Heading.X, v.Heading.Y) * (180f / MathF.PI), 0f);

    public void Lamps(in TrafficVehicle v, bool night, bool blinkOn)
    {
        bool on = v.Active;
        Set(Head, ref head, on && night);
        Set(Tail, ref tail, on && night);
        Set(Brake, ref brake, on && v.Braking);
        bool hazards = v.Hazards && blinkOn;
        Set(Left, ref left, on && (hazards || (v.Indicator < 0 && blinkOn)));
        Set(Right, ref right, on && (hazards || (v.Indicator > 0 && blinkOn)));
    }

    // A lamp is lit by showing its glowing lens at full size, and put out by shrinking it away (no object switching per frame).
    private static void Set(Transform lamp, ref bool state, bool lit)
    {
        if (state == lit) return;
        state = lit;
        lamp.LocalScale = lit ? Vector3.One : Vector3.Zero;
    }
}

/// <summary>One pooled walker: the passenger model and its walk cycle (posed by the traffic, less often far from the camera).</summary>
public sealed class TrafficWalkerRig
{
    public required Transform Root;

    /// <summary>The walk cycle; the traffic advances it (its own frame hook is off).</summary>
    public required Animator? Animator;

    /// <summary>Within this distance of the camera a walker and its walk cycle are posed every frame, within <see cref="FarAnimate"/> every second frame, beyond it every fourth, metres.</summary>
    public const float NearAnimate = 40f, FarAnimate = 80f;

    private Vector2 posedPosition, posedHeading;
    private Quaternion posedYaw = Quaternion.Identity;
    private bool walking, shown = true;
    private float unposedSeconds;

    /// <summary>
    /// On how many frames a walker <paramref name="distanceSquared"/> square metres from the camera is posed once:
    /// far off, a step's swing and a frame's walk are a few pixels.
    /// </summary>
    public static int Every(float distanceSquared) => distanceSquared < NearAnimate * NearAnimate ? 1 : distanceSquared < FarAnimate * FarAnimate ? 2 : 4;

    /// <summary>
    /// Moves the walk cycle on by <paramref name="dt"/>, on frame <paramref name="frame"/>, posing it once in
    /// <paramref name="every"/> frames (see <see cref="Every"/>) with all the time since, so its steps keep their pace.
    /// </summary>
    public void Animate(float dt, int every, int frame)
    {
        if (Animator == null || !shown) return;
        unposedSeconds += dt;
        if ((frame & (every - 1)) != 0) return;
        Animator.Advance(unposedSeconds);
        unposedSeconds = 0f;
    }

    public void Pose(in TrafficWalker w)
    {
        if (!w.Active)
        {
            if (shown) Root.Position = new Vector3(0f, -300f, 0f);
            shown = false;
            return;
        }
        bool now = !w.Waiting;
        if (now != walking && Animator != null)
        {
            walking = now;
            Animator.SetBool(Walking.IsWalking, now);
        }
        // One waiting at the kerb stands where it stood.
        if (shown && w.Position == posedPosition && w.Heading == posedHeading) return;
        shown = true;
        posedPosition = w.Position;
        // The heading changes only at the corners: the turn is worked out again only then.
        if (w.Heading != posedHeading)
        {
            posedHeading = w.Heading;
            posedYaw = Rotation.Euler(0f, MathF.Atan2(w.Heading.X, w.Heading.Y) * (180f / MathF.PI), 0f);
        }
        // On a zebra a walker is down on the road; elsewhere up on the sidewalk.
        bool onRoad = MathF.Abs(w.Position.X - Nearest(w.Position.X)) < CityLayout.RoadHalf || MathF.Abs(w.Position.Y - Nearest(w.Position.Y)) < CityLayout.RoadHalf;
        Root.SetPositionAndRotation(new Vector3(w.Position.X, onRoad ? CityLayout.RoadY : BlockBuilder.SidewalkY, w.Position.Y), posedYaw);
    }

    private static float Nearest(float c)
    {
        float best = CityLayout.Lines[0];
        foreach (float line in CityLayout.Lines) if (MathF.Abs(line - c) < MathF.Abs(best - c)) best = line;
        return best;
    }
}

/// <summary>The head of one arm's light: its lit lenses, shown as the signals say.</summary>
public sealed class TrafficSignalRig
{
    public required int Junction, Arm;
    public required Transform[] Lamps;

    private int shownLight = -1;
    private bool walkShown = true;

    public void Show(TrafficSignals signals)
    {
        int light = (int)signals.Light(Junction, Arm);
        bool walk = signals.Walking(Junction);
        if (light == shownLight && walk == walkShown) return;
        shownLight = light;
        walkShown = walk;
        Lamps[SignalModels.Red].LocalScale = light == (int)SignalLight.Red ? Vector3.One : Vector3.Zero;
        Lamps[SignalModels.Amber].LocalScale = light == (int)SignalLight.Amber ? Vector3.One : Vector3.Zero;
        Lamps[SignalModels.Green].LocalScale = light == (int)SignalLight.Green ? Vector3.One : Vector3.Zero;
        Lamps[SignalModels.WalkLamp].LocalScale = walk ? Vector3.One : Vector3.Zero;
    }
}
