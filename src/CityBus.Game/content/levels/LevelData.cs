using System.Text.Json.Serialization;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Game.Content.Levels;

/// <summary>A point on the ground (x, z) with a heading: yaw degrees, 0 = +z, 90 = +x.</summary>
public sealed class GroundPose
{
    public float[] position { get; set; } = [0, 0];
    public float yaw { get; set; }

    [JsonIgnore] public Vector3 Position => new(position.Length > 0 ? position[0] : 0, 0, position.Length > 1 ? position[1] : 0);
    [JsonIgnore] public Quaternion Rotation => CityBus.Engine.Mathematics.Rotation.Euler(0, yaw, 0);
    [JsonIgnore] public Vector3 Forward => Vector3.Transform(Vectors.Forward, Rotation);
    [JsonIgnore] public Vector3 Right => Vector3.Transform(Vectors.Right, Rotation);
}

/// <summary>
/// A bus stop of a level: its trigger tag, and where the bus's front door stops (the mark at the end
/// of the painted zone) with the heading the bus must have.
/// </summary>
public sealed class StopData
{
    public string tag { get; set; } = "";
    public GroundPose pose { get; set; } = new();
}

/// <summary>
/// A group of walkers named by its list on the bus's trigger component. Waiting groups stand at
/// the stop <see cref="stop"/>; rider groups travel in the bus and leave at their drop stop.
/// </summary>
public sealed class WalkerGroupData
{
    public string list { get; set; } = "";
    public int count { get; set; } = 3;

    /// <summary>True for a rider group (a list named ..._Bus_Pessangers).</summary>
    public bool riders { get; set; }

    /// <summary>Waiting groups: the pick-up stop they wait at. Rider groups: the stop where they get off (empty: they never do).</summary>
    public string stop { get; set; } = "";

    /// <summary>Rider groups that are in the bus when the level starts (no stop shows them).</summary>
    public bool fromStart { get; set; }
}

/// <summary>A voice-prompt point: the tag names the prompt; the bus must pass it heading within 30 degrees of the pose.</summary>
public sealed class PromptData
{
    public string tag { get; set; } = "";
    public GroundPose pose { get; set; } = new();
}

/// <summary>A box the bus must not touch (tagged "Fail"): centre, yaw, and size (width, height, length).</summary>
public sealed class FailZoneData
{
    public GroundPose pose { get; set; } = new();
    public float[] size { get; set; } = [1, 1, 1];

    [JsonIgnore] public Vector3 Size => new(size[0], size.Length > 1 ? size[1] : 1, size.Length > 2 ? size[2] : 1);
}

/// <summary>The parking bay: its centre and heading (the way the bus faces when parked), width and length.</summary>
public sealed class ParkingData
{
    public GroundPose pose { get; set; } = new();
    public float width { get; set; } = 4.2f;
    public float length { get; set; } = 17f;
}

/// <summary>A bus parked on the ground (a model of the garage's bus <see cref="bus"/>); touching it fails the level.</summary>
public sealed class ParkedBusData
{
    public GroundPose pose { get; set; } = new();
    public int bus { get; set; }
}

public sealed class BarrierData
{
    public GroundPose pose { get; set; } = new();
    public float length { get; set; } = 3f;
}

/// <summary>One level as stored in assets/levels: everything the scene builder makes its level object from.</summary>
public sealed class LevelData
{
    public int index { get; set; }

    /// <summary>A name for the level select and the logs.</summary>
    public string title { get; set; } = "";

    /// <summary>Where the bus starts and the way it faces.</summary>
    public GroundPose start { get; set; } = new();

    /// <summary>The way to drive, as ground points from the start to the end, through every stop in order.</summary>
    public List<float[]> route { get; set; } = new();

    /// <summary>Points of the route where the bus goes backwards until the next point (reversing into a bay).</summary>
    public List<int> reverseFrom { get; set; } = new();

    public List<StopData> stops { get; set; } = new();
    public List<WalkerGroupData> walkers { get; set; } = new();
    public List<PromptData> prompts { get; set; } = new();
    public List<FailZoneData> failZones { get; set; } = new();
    public ParkingData? parking { get; set; }
    public List<float[]> cones { get; set; } = new();
    public List<BarrierData> barriers { get; set; } = new();
    public List<ParkedBusData> parkedBuses { get; set; } = new();

    [JsonIgnore] public bool IsParking => parking != null;

    public Vector3 RoutePoint(int i) => new(route[i][0], 0, route[i][1]);
}
