using System.Reflection;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Meshes;
using CityBus.Game.Content.People;
using CityBus.Game.Game;

namespace CityBus.Game.Content.Gameplay;

/// <summary>What the scene builder made for one level: its object, start point and ordered targets.</summary>
public sealed class BuiltLevel
{
    public required SceneObject Root { get; init; }
    public required SceneObject Start { get; init; }
    public required StopOrder Order { get; init; }
    public LevelData? Data { get; init; }
}

/// <summary>
/// Makes a level object from its data: stop zones (tagged triggers with their paint), voice-prompt
/// points, failure zones, the parking bay, cones and barriers, the passengers waiting at each pick-up
/// with a route to each bus's door, and the riders inside each bus with their way off.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// The slot of a level this load does not play (or one without data): an empty, switched-off level
    /// object and a start point at the origin, so the level flow can still index every slot.
    /// </summary>
    public static BuiltLevel Placeholder(int index)
    {
        var root = new SceneObject($"Level {index}");
        var order = root.AddComponent<StopOrder>();
        root.SetActive(false);
        return new BuiltLevel { Root = root, Start = new SceneObject($"Start {index}"), Order = order };
    }

    public static BuiltLevel Build(int index, LevelData? data, IReadOnlyList<BusParts> buses, IReadOnlyList<PlayerScript> sensors)
    {
        if (data == null) return Placeholder(index);
        var root = new SceneObject($"Level {index}");
        var order = root.AddComponent<StopOrder>();
        var start = new SceneObject($"Start {index}");
        start.Transform.SetPositionAndRotation(data.start.Position, data.start.Rotation);

        var stopsByTag = new Dictionary<string, StopData>();
        foreach (var stop in data.stops)
        {
            stopsByTag[stop.tag] = stop;
            order.stops.Add(StopZone(root.Transform, stop));
        }
        foreach (var prompt in data.prompts)
        {
            var o = Trigger(root.Transform, prompt.tag, prompt.tag, prompt.pose, new Vector3(0, 2f, 0), new Vector3(10f, 4f, 2f));
            _ = o;
        }
        foreach (var fail in data.failZones)
            Trigger(root.Transform, "Fail Zone", Faild_Script.FailTag, fail.pose, new Vector3(0, fail.Size.Y / 2, 0), fail.Size);
        if (data.parking is { } bay) order.stops.Add(Parking(root.Transform, bay));
        Course(root.Transform, data);

        int outfit = index * 3, seat = 0;
        foreach (var group in data.walkers)
        {
            var list = WalkerListField(group.list)?.GetValue(sensors[0]) as List<SceneObject>;
            if (list == null) continue;
            if (!stopsByTag.TryGetValue(group.stop, out var stop) && !group.riders) continue;
            if (group.riders)
            {
                // Each rider group of a level takes the seats behind the previous one, so groups aboard together never overlap.
                Riders(index, group, stopsByTag.GetValueOrDefault(group.stop), buses, order, sensors, seat, ref outfit);
                seat += group.count;
            }
            else Waiting(root.Transform, group, stop!, buses, sensors, ref outfit);
        }
        root.SetActive(false);
        return new BuiltLevel { Root = root, Start = start, Order = order, Data = data };
    }

    /// <summary>The walker list of the bus trigger component named <paramref name="name"/>, or null.</summary>
    public static FieldInfo? WalkerListField(string name)
    {
        var f = typeof(PlayerScript).GetField(name, BindingFlags.Public | BindingFlags.Instance);
        return f != null && f.FieldType == typeof(List<SceneObject>) ? f : null;
    }

    private static SceneObject Trigger(Transform parent, string name, string tag, GroundPose pose, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name, parent) { Tag = tag };
        o.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = centre;
        box.size = size;
        return o;
    }

    /// <summary>Metres behind and ahead of the door mark in which a bus resting with its door counts as at the stop.</summary>
    public const float StopTriggerBack = 2.5f, StopTriggerAhead = 1f;

    /// <summary>Depth of the bay's trigger along the bay, metres: the slack a driver has stopping in it.</summary>
    public const float ParkingTriggerDepth = 2.4f;

    /// <summary>Metres from the bay's head to the middle of its trigger.</summary>
    public const float ParkingTriggerFromHead = 4f;

    /// <summary>
    /// A stop: the trigger across the lane about the door mark, a few metres deep so a driver can bring the
    /// bus to rest in it, and the zone painted behind it (a child, so it goes with it).
    /// </summary>
    private static SceneObject StopZone(Transform parent, StopData stop)
    {
        float depth = StopTriggerBack + StopTriggerAhead;
        var zone = Trigger(parent, stop.tag, stop.tag, stop.pose, new Vector3(0, 1.5f, StopTriggerAhead - depth / 2), new Vector3(3.6f, 3f, depth));
        ZonePaint.StopZone().Place("Paint", zone.Transform);
        return zone;
    }

    /// <summary>
    /// The bay: paint on the ground, and the "Parking" trigger near its head, where the front door of a
    /// bus standing wholly inside the bay is.
    /// </summary>
    private static SceneObject Parking(Transform parent, ParkingData bay)
    {
        ZonePaint.Bay(bay.width, bay.length).Place("Bay Paint", parent, bay.pose.Position, bay.pose.Rotation);
        return Trigger(parent, TriggerTags.Parking, TriggerTags.Parking, bay.pose, new Vector3(0, 1.5f, bay.length / 2 - ParkingTriggerFromHead), new Vector3(bay.width, 3f, ParkingTriggerDepth));
    }

    private static void Course(Transform parent, LevelData data)
    {
        foreach (var parked in data.parkedBuses) ParkedBus(parent, parked);
        if (data.cones.Count == 0 && data.barriers.Count == 0 && data.failZones.Count == 0) return;
        var m = WorldMaterials.Shared;
        var model = new ModelBuilder();
        var holder = new SceneObject("Course", parent);
        foreach (var c in data.cones)
        {
            var p = new Vector3(c[0], 0, c[1]);
            Props.Cone(model, m, p);
            // Reflective collars, so the course still reads in the dark of the night levels.
            var collar = model[m.Lamp];
            collar.Color = Color.White;
            collar.Cylinder(p + new Vector3(0, 0.33f, 0), p + new Vector3(0, 0.43f, 0), 0.118f, 0.092f, 8, caps: false);
            var t = Trigger(holder.Transform, "Cone", Faild_Script.FailTag, new GroundPose { position = c }, new Vector3(0, 0.4f, 0), new Vector3(0.45f, 0.8f, 0.45f));
            _ = t;
        }
        foreach (var b in data.barriers)
        {
            Props.Barrier(model, m, b.pose.Position, b.pose.yaw, b.length);
            Trigger(holder.Transform, "Barrier", Faild_Script.FailTag, b.pose, new Vector3(0, 0.6f, 0), new Vector3(b.length, 1.2f, 0.5f));
        }
        foreach (var f in data.failZones) Kerb(model, m, f);
        Model.From(model, "Course").Place("Cones", holder.Transform);
    }

    /// <summary>
    /// A parked bus: the garage bus's body and wheels, and a "Fail" volume over the body, as the cones and
    /// barriers have (a trigger, so it stands like a wall and is not pushed).
    /// </summary>
    private static void ParkedBus(Transform parent, ParkedBusData parked)
    {
        var models = BusModels.For(parked.bus);
        var s = models.Design;
        var bus = new SceneObject("Parked Bus", parent);
        bus.Transform.SetPositionAndRotation(parked.pose.Position, parked.pose.Rotation);
        models.Body.Place("Body", bus.Transform);
        float track = s.HalfWidth - s.WheelWidth / 2 - 0.06f;
        foreach (float axle in s.Axles)
            foreach (int side in new[] { -1, 1 })
                models.Wheel.Place("Tyre", bus.Transform, new Vector3(side * track, s.WheelRadius, axle), side < 0 ? Rotation.Euler(0, 180, 0) : Quaternion.Identity);
        Trigger(parent, "Parked Bus Body", Faild_Script.FailTag, parked.pose, new Vector3(0, s.Height / 2, 0), new Vector3(s.Width, s.Height, s.Length));
    }

    /// <summary>A failure zone drawn as a red and white practice kerb over its length, so a driver sees what not to touch.</summary>
    private static void Kerb(ModelBuilder model, WorldMaterials m, FailZoneData zone)
    {
        var b = model[m.Plain];
        var size = zone.Size;
        b.PushYaw(zone.pose.Position, zone.pose.yaw);
        int blocks = Math.Max(1, (int)MathF.Round(size.Z / 1f));
        float step = size.Z / blocks;
        for (int i = 0; i < blocks; i++)
        {
            b.Color = i % 2 == 0 ? new Color(0.85f, 0.12f, 0.1f) : new Color(0.95f, 0.95f, 0.95f);
            b.Box(new Vector3(0, MathF.Min(size.Y, 0.25f) / 2, -size.Z / 2 + step * (i + 0.5f)), new Vector3(size.X, MathF.Min(size.Y, 0.25f), step));
        }
        b.Pop();
    }

    private static void Waiting(Transform parent, WalkerGroupData group, StopData stop, IReadOnlyList<BusParts> buses, IReadOnlyList<PlayerScript> sensors, ref int outfit)
    {
        var pose = stop.pose;
        var holder = new SceneObject(group.list, parent);
        float sidewalk = BlockBuilder.SidewalkY;
        float t = BoardingSequences.Find(stop.tag)?.T ?? MinimumWalkTime;
        for (int i = 0; i < group.count; i++)
        {
            float along = (i - (group.count - 1) / 2f) * 0.95f;
            var spot = pose.Position + pose.Right * 3.9f + pose.Forward * along + new Vector3(0, sidewalk, 0);
            var walker = PassengerFactory.Create($"{group.list} {i}", holder.Transform, spot, pose.yaw - 90f, outfit++);
            var kerb = Waypoint(holder.Transform, pose.Position + pose.Right * 2.7f + pose.Forward * (along * 0.4f) + new Vector3(0, sidewalk, 0));
            float longest = 0f;
            for (int b = 0; b < buses.Count; b++)
            {
                // The step and the floor inside are the bus's own: wherever in the zone it rests, they are at its door.
                var design = buses[b].Design;
                var step = BusWaypoint(buses[b], design.DoorStep);
                var inside = BusWaypoint(buses[b], design.DoorInside - new Vector3(0, 0, 0.2f * i));
                RouteFor(walker, b).AddRange([kerb, step, inside]);
                var busAtBack = BusAtTheBackOfTheZone(pose, design);
                longest = MathF.Max(longest, RouteLength(spot, [kerb.Position, busAtBack(design.DoorStep), busAtBack(inside.LocalPosition)]));
            }
            PassengerFactory.SetPace(walker, SpeedFor(longest, t));
            foreach (var s in sensors) ((List<SceneObject>)WalkerListField(group.list)!.GetValue(s)!).Add(walker.SceneObject);
        }
    }

    private static void Riders(int level, WalkerGroupData group, StopData? drop, IReadOnlyList<BusParts> buses, StopOrder order, IReadOnlyList<PlayerScript> sensors, int firstSeat, ref int outfit)
    {
        float t = drop != null ? BoardingSequences.Find(drop.tag)?.T ?? MinimumWalkTime : MinimumWalkTime;
        var walkers = new WayPointScript[group.count];
        var longest = new float[group.count];
        for (int b = 0; b < buses.Count; b++)
        {
            var bus = buses[b];
            var holder = new SceneObject($"Level {level} {group.list}", bus.Aisle);
            holder.SetActive(false);
            order.riderHolders.Add(holder);
            var s = bus.Design;
            for (int i = 0; i < group.count; i++)
            {
                int place = firstSeat + i;
                var local = new Vector3(s.HalfWidth - 0.95f - (place % 2) * 0.5f, 0, s.FrontDoor.Z - 1.1f - (place / 2) * 0.8f);
                var walker = PassengerFactory.Create($"{group.list} {i}", holder.Transform, local, 0f, outfit + i);
                walker.SceneObject.SetActive(group.fromStart);
                walkers[i] = walker;
                if (drop != null)
                {
                    var p = drop.pose;
                    // Off through the door, then a few steps onto the sidewalk, gathering near the door
                    // rather than strung along the kerb, so that every rider is there before the stop ends.
                    var curb = p.Position + p.Right * 3.0f + new Vector3(0, BlockBuilder.SidewalkY, 0);
                    var spot = p.Position + p.Right * (3.6f + (i % 3) * 0.6f) + p.Forward * (0.6f + (i / 3) * 0.7f) + new Vector3(0, BlockBuilder.SidewalkY, 0);
                    var route = RouteFor(walker, b);
                    route.Add(BusWaypoint(bus, s.DoorInside));
                    route.Add(BusWaypoint(bus, s.DoorStep));
                    route.Add(Waypoint(null, curb, world: true));
                    route.Add(Waypoint(null, spot, world: true));
                    var busAtBack = BusAtTheBackOfTheZone(p, s);
                    var seat = local + new Vector3(0, s.FloorY, 0);
                    longest[i] = MathF.Max(longest[i], RouteLength(busAtBack(seat), [busAtBack(s.DoorInside), busAtBack(s.DoorStep), curb, spot]));
                }
                foreach (var sensor in sensors) ((List<SceneObject>)WalkerListField(group.list)!.GetValue(sensor)!).Add(walker.SceneObject);
            }
            // One walker per bus: each rides in its own bus, so each gets the speed its own route needs.
            if (drop != null)
                for (int i = 0; i < group.count; i++) PassengerFactory.SetPace(walkers[i], SpeedFor(longest[i], t));
            Array.Clear(longest);
        }
        outfit += group.count;
    }

    /// <summary>Seconds a walk may take when no stop sets its time.</summary>
    private const float MinimumWalkTime = 8f;

    /// <summary>Share of a stop's walking time a walk is planned to take: the rest is slack for where the bus rests.</summary>
    public const float WalkTimeShare = 0.75f;

    // Passengers stroll; only a long way off a full bus makes them hurry so they are off before the door closes.
    private static float SpeedFor(float routeLength, float walkSeconds) =>
        MathF.Max(PassengerFactory.WalkSpeed, routeLength / (walkSeconds * WalkTimeShare));

    /// <summary>
    /// A bus-local point placed in the world as it is when the bus rests lined up with the stop, centred on its
    /// mark and as far back as the zone allows (its door at the zone's back edge): the longest walks.
    /// </summary>
    private static Func<Vector3, Vector3> BusAtTheBackOfTheZone(GroundPose stop, BusDesign design)
    {
        var door = stop.Position - stop.Forward * StopTriggerBack;
        var origin = door - stop.Forward * design.FrontDoor.Z;
        var rotation = stop.Rotation;
        return local => origin + Vector3.Transform(local, rotation);
    }

    private static float RouteLength(Vector3 from, ReadOnlySpan<Vector3> waypoints)
    {
        float length = 0f;
        foreach (var w in waypoints)
        {
            length += Vector3.Distance(from, w);
            from = w;
        }
        return length;
    }

    private static Transform BusWaypoint(BusParts bus, Vector3 local)
    {
        var o = new SceneObject("Waypoint", bus.Root.Transform);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    private static List<Transform> RouteFor(WayPointScript walker, int bus) => bus switch
    {
        0 => walker.MoveToW,
        1 => walker.MoveToW1,
        _ => walker.MoveToW2,
    };

    private static Transform Waypoint(Transform? parent, Vector3 position, bool world = false)
    {
        var o = new SceneObject("Waypoint", world ? null : parent);
        o.Transform.Position = position;
        return o.Transform;
    }
}
