/*
 * Builds a small driving scene for the stop tests and gives them handles to drive and inspect it.
 * The constructor stores the level and bus, builds the scene on top of LevelFlowRig and runs one
 * frame. A test then makes a Zone, passes it to Enter and moves time on with RunUntilSinceStop,
 * which counts from the moment Enter recorded. Released and Frozen sum up who holds the bus. The
 * rig owns the host, so disposing the rig ends the scene.
 */
using System.Reflection;
using CityBus.Engine.Animation;
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Storage;
using CityBus.Game.Game;

namespace CityBus.Tests.Game;

/// <summary>
/// A driving scene cut down to what the stops touch: the level flow manager, three buses whose doors have
/// animators, the bus in use with its trigger component on a child, both cameras, the controls, the voice
/// prompts, and two walkers in every walker list, each with a long route so it walks for the whole test.
/// </summary>
internal sealed class StopRig : IDisposable
{
    /// <summary>
    /// Found by reflection, so a walker list added to PlayerScript under the same prefix gets
    /// walkers without a change here.
    /// </summary>
    public static readonly string[] ListNames = typeof(PlayerScript)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.Name.StartsWith("level_", StringComparison.Ordinal))
        .Select(f => f.Name).ToArray();

    public const int WalkersPerList = 2;

    public HeadlessHost Host { get; }
    public GameManagerScript Manager { get; private set; } = null!;
    public PlayerScript Player { get; private set; } = null!;
    public RigidBody Body { get; private set; } = null!;
    public AudioSource Prompts { get; private set; } = null!;
    public List<AudioClip> PromptClips { get; } = new();
    /// <summary>
    /// Game time of the latest Enter. It is 0 until then, and contacts made by the physics step do
    /// not set it.
    /// </summary>
    public double StoppedAt { get; private set; }

    public StopRig(int bus = 0, int level = 0, int walkersPerList = WalkersPerList)
    {
        Host = new HeadlessHost();
        // Both preferences are stored before the scene is created, so components that read them as
        // they start find the right level and bus.
        Host.Context.Preferences.SetInt(ProgressKeys.Level, level);
        Host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, bus);
        Host.CreateScene(SceneNames.GamePlay, scene => Build(scene, bus, walkersPerList));
        Host.RunFrame();
    }

    private void Build(Scene scene, int busIndex, int walkersPerList)
    {
        // Has to come first: it creates the manager whose Player_Buses and rb are used below.
        LevelFlowRig.Build(scene);
        Manager = scene.FindFirst<GameManagerScript>()!;
        var doors = new List<SceneObject>();
        // Doors are added in the order of Player_Buses, so Doorss[i] is the door of bus i.
        foreach (var bus in Manager.Player_Buses)
        {
            var door = new SceneObject("Door");
            door.Transform.SetParent(bus.Transform, false);
            var leaf = new SceneObject("Leaf");
            leaf.Transform.SetParent(door.Transform, false);
            // The clip slides the leaf 1.2 along its local z axis, the axis DoorLeafOffset reads.
            // DoorOpen names both the clip and the animator's bool.
            door.AddComponent<Animator>().AddClip(PlayerScript.DoorOpen, new DoorClip { door = leaf.Transform, slideOffset = new Vector3(0, 0, 1.2f) });
            doors.Add(door);
        }

        var root = Manager.Player_Buses[busIndex];
        Body = Manager.rb[busIndex];
        var triggerObject = new SceneObject("Stop Trigger");
        // As a child of the chosen bus the trigger moves and turns with it, so the bus's heading
        // is the trigger's heading.
        triggerObject.Transform.SetParent(root.Transform, false);
        var trigger = triggerObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2.5f, 3f, 12f);
        Player = triggerObject.AddComponent<PlayerScript>();
        Player.Doorss = doors;
        Player.vkd_Camera = new SceneObject("Driving Camera");
        Player.sideview_Camera = Inactive("Side Camera");
        Player.Control_Buttons = new SceneObject("Controls");

        var audio = new SceneObject("Audio Manager");
        Prompts = audio.AddComponent<AudioSource>();
        Prompts.playOnStart = false;
        var manager = audio.AddComponent<AudioManager>();
        // PlayerScript's prompts are told apart by index, and both lists get the same clips in the
        // same order, so a test can compare the playing clip with PromptClips[6].
        for (int i = 0; i < 7; i++)
        {
            var clip = AudioClip.Create($"prompt {i}", new float[44100]);
            PromptClips.Add(clip);
            manager._audioclip.Add(clip);
        }

        // List reads the fields of Player, so this has to wait until Player is set.
        foreach (var name in ListNames)
        {
            var list = List(name);
            for (int i = 0; i < walkersPerList; i++) list.Add(Walker($"{name}/{i}"));
        }
    }

    private static SceneObject Walker(string name)
    {
        var walker = new SceneObject(name);
        walker.Transform.Position = new Vector3(-10, 0, 0);
        walker.AddComponent<Animator>();
        var script = walker.AddComponent<WayPointScript>();
        script.speed = 1f;
        script.Distance = 0.1f;
        // One distant waypoint goes into all three routes, so the walker has somewhere to go
        // whichever route is used, and does not arrive during a test.
        var far = new SceneObject(name + " waypoint").Transform;
        far.Position = new Vector3(-10, 0, 500);
        script.MoveToW.Add(far);
        script.MoveToW1.Add(far);
        script.MoveToW2.Add(far);
        return walker;
    }

    private static SceneObject Inactive(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// The name must match a public field exactly; a misspelled one ends in a null reference
    /// exception.
    /// </summary>
    public List<SceneObject> List(string name) => (List<SceneObject>)typeof(PlayerScript).GetField(name)!.GetValue(Player)!;

    public Animator Door(int bus) => Player.Doorss[bus].GetComponent<Animator>()!;

    /// <summary>How far the door leaf of the bus in use has slid open, metres.</summary>
    public float DoorLeafOffset => Player.Doorss[Manager.Busno].Transform.Find("Leaf")!.LocalPosition.Z;

    /// <summary>
    /// Reads the animator's bool, which switches at once, while the leaf takes time to slide.
    /// </summary>
    public bool DoorOpen => Door(Manager.Busno).GetBool(PlayerScript.DoorOpen);

    /// <summary>A trigger volume with this tag, facing <paramref name="yaw"/> degrees from the bus.</summary>
    public BoxCollider Zone(string tag, float yaw = 0f)
    {
        var zone = new SceneObject(tag) { Tag = tag };
        // Lies ahead of the bus. Timeline tests report the contact by hand through Enter, and the
        // physics tests let the bus coast here.
        zone.Transform.Position = new Vector3(0, 0, 40);
        zone.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4, 4, 4);
        return box;
    }

    /// <summary>The bus's trigger meets the volume, as the physics step reports it.</summary>
    public void Enter(Collider zone)
    {
        // Taken before the handler runs, so the delays it schedules and the test's waiting count
        // from the same moment.
        StoppedAt = Host.Context.Time.timeExact;
        Player.RunTriggerEnter(zone);
    }

    /// <summary>Runs frames until this many seconds have passed since <see cref="Enter"/>.</summary>
    public void RunUntilSinceStop(double seconds)
    {
        while (Host.Context.Time.timeExact - StoppedAt < seconds - 1e-6) Host.RunFrame();
    }

    /// <summary>
    /// Needs all four signs, since a release that forgot a camera or the controls would still leave
    /// the player stuck.
    /// </summary>
    public bool Released => !Body.isKinematic && Player.vkd_Camera!.ActiveSelf && !Player.sideview_Camera!.ActiveSelf && Player.Control_Buttons!.ActiveSelf;

    /// <summary>
    /// Leaves out the controls, because some stops show them while the bus is still held. It is not
    /// the opposite of Released: at a parking bay the bus is held with the driving camera on, so
    /// both are false.
    /// </summary>
    public bool Frozen => Body.isKinematic && !Player.vkd_Camera!.ActiveSelf && Player.sideview_Camera!.ActiveSelf;

    public void Dispose() => Host.Dispose();
}
