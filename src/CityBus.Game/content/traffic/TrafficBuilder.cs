using CityBus.Engine.Animation;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.People;
using CityBus.Game.Game;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Traffic;

/// <summary>
/// Puts the living city into the driving scene: the heads of the lights at every signalled crossing, and for
/// a level in the city (not the training ground) the pooled vehicles and walkers the density asks for, all
/// made here so that driving allocates nothing.
/// </summary>
public static class TrafficBuilder
{
    public static TrafficSystem Build(int level, LevelData data, IReadOnlyList<BusParts> buses, bool night, Transform hud)
    {
        var (vehicleCount, walkerCount) = data.IsParking ? (0, 0) : TrafficSettings.Counts(TrafficSettings.Density);
        var root = new SceneObject("Traffic");
        var system = root.AddComponent<TrafficSystem>();
        var sim = new TrafficSim(TrafficNetwork.City, TrafficSettings.SeedFor(level), vehicleCount, walkerCount);
        system.sim = sim;
        system.buses.AddRange(buses);
        system.nightLamps = night;
        system.signals = Heads(sim.Network, root.Transform);
        system.vehicles = new TrafficVehicleRig[vehicleCount];
        for (int i = 0; i < vehicleCount; i++) system.vehicles[i] = Vehicle(root.Transform, in sim.Vehicles[i], i, system);
        int largest = 0;
        foreach (var rig in system.vehicles) largest = Math.Max(largest, rig.Dent?.VertexCount ?? 0);
        system.dentWork = new Vector3[largest];
        if (vehicleCount > 0) TrafficVoices.Attach(root.Transform, system);
        system.walkers = new TrafficWalkerRig[walkerCount];
        var walkers = new SceneObject("Walkers", root.Transform);
        for (int i = 0; i < walkerCount; i++)
        {
            var w = PassengerFactory.Create($"Walker {i}", walkers.Transform, new Vector3(0, -300f, 0), 0f, i);
            // The stop sequences' route follower has nothing to do here: the traffic walks these.
            w.Enabled = false;
            // The traffic poses the walk cycle itself, far walkers' less often.
            if (w.anim != null) w.anim.Enabled = false;
            system.walkers[i] = new TrafficWalkerRig { Root = w.Transform, Animator = w.anim };
        }
        system.note = UiFactory.Label(hud, "Red Light Note", "Red light!", UiPlace.Anchored(Anchors.Top, 0f, -340f, 520f, 70f), 52f,
            new Color(1f, 0.3f, 0.25f), bold: true).SceneObject;
        system.note.SetActive(false);
        return system;
    }

    private static TrafficVehicleRig Vehicle(Transform parent, in TrafficVehicle v, int index, TrafficSystem system)
    {
        var o = new SceneObject($"Traffic {index} {v.Kind}", parent) { Layer = Layers.IgnoreRaycast };
        o.Transform.Position = TrafficVehicleRig.Parked(index);
        var shell = TrafficModels.Body(v.Kind, v.Colour).Place("Body", o.Transform);
        var lamps = TrafficModels.Lamps(v.Kind);
        // The solid box is an object of its own, beside the model: moving it every physics step drags no model
        // and lamps along, and while the vehicle is far from the bus it need not move at all.
        var solid = new SceneObject($"Traffic {index} {v.Kind} Box", parent) { Layer = Layers.IgnoreRaycast };
        solid.Transform.Position = TrafficVehicleRig.Parked(index);
        var body = solid.AddComponent<RigidBody>();
        body.isKinematic = true;
        body.useGravity = false;
        var size = TrafficModels.Size(v.Kind);
        var box = solid.AddComponent<BoxCollider>();
        // Clear of the road and the kerbs: only what stands as high as a body (the bus) meets it.
        box.center = new Vector3(0f, 0.35f + (size.Y - 0.35f) / 2f, 0f);
        box.size = new Vector3(size.X, size.Y - 0.35f, size.Z);
        var touch = solid.AddComponent<TrafficBodyContact>();
        touch.system = system;
        touch.index = index;
        return new TrafficVehicleRig
        {
            Root = o,
            Body = body,
            Box = box,
            Head = lamps.Head.Place("Head Lamps", o.Transform).Transform,
            Tail = lamps.Tail.Place("Tail Lamps", o.Transform).Transform,
            Brake = lamps.Brake.Place("Brake Lamps", o.Transform).Transform,
            Left = lamps.Left.Place("Left Indicators", o.Transform).Transform,
            Right = lamps.Right.Place("Right Indicators", o.Transform).Transform,
            Dent = new TrafficDent(shell.GetComponent<MeshFilter>()!),
        };
    }

    /// <summary>A head on the right-hand kerb of every arm of every signalled crossing, just before its stop line, facing the traffic that arrives.</summary>
    private static TrafficSignalRig[] Heads(TrafficNetwork network, Transform parent)
    {
        var holder = new SceneObject("Traffic Lights", parent);
        var rigs = new List<TrafficSignalRig>();
        foreach (var j in network.Junctions)
        {
            if (!j.Signalled) continue;
            foreach (int arm in j.Phases)
            {
                var along = TrafficNetwork.Direction(arm);
                var arriving = -along;
                var spot = j.Centre + along * (TrafficNetwork.StopLineFromCentre + 0.4f) + TrafficNetwork.RightOf(arriving) * (CityLayout.RoadHalf + 0.5f);
                float yaw = CityLayout.Yaw(new Vector3(along.X, 0, along.Y));
                var head = SignalModels.Head.Place($"Signal {j.Index} {arm}", holder.Transform,
                    new Vector3(spot.X, BlockBuilder.SidewalkY, spot.Y), Rotation.Euler(0, yaw, 0));
                var lit = SignalModels.Lit;
                var lamps = new Transform[lit.Length];
                for (int k = 0; k < lit.Length; k++) lamps[k] = lit[k].Place("Lamp " + k, head.Transform).Transform;
                rigs.Add(new TrafficSignalRig { Junction = j.Index, Arm = arm, Lamps = lamps });
            }
        }
        return rigs.ToArray();
    }
}

/// <summary>Tells the traffic when the bus touches one of its vehicles.</summary>
public sealed class TrafficBodyContact : Behaviour
{
    public TrafficSystem? system;
    public int index;

    protected override void OnCollision(Collision collision)
    {
        if (system != null && system.IsBus(collision.rigidBody)) system.Touched(index, collision);
    }
}
