/*
 * Sets up a headless host with a small driving scene for tests of the level flow. The constructor
 * writes progress to the preferences, registers a bare menu scene and the driving scene, loads the
 * latter and runs one frame. Tests then act through Manager, Prefs and Ads, and dispose the rig to
 * release its host.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Storage;
using CityBus.Game.Game;
using CityBus.Game.Platform;

namespace CityBus.Tests.Game;

/// <summary>A driving scene cut down to what the level flow touches: 30 levels, their start points, three buses and the panels.</summary>
internal sealed class LevelFlowRig : IDisposable
{
    public HeadlessHost Host { get; }

    public LevelFlowRig(int level = 0, int bus = 0, Action<PreferenceService>? seed = null)
    {
        Host = new HeadlessHost();
        var prefs = Host.Context.Preferences;
        prefs.SetInt(ProgressKeys.Level, level);
        prefs.SetInt(ProgressKeys.SelectedBus, bus);
        // Runs after level and bus are stored, so a seed can override them, and before the scene
        // loads, so the scene starts with the seeded values.
        seed?.Invoke(prefs);
        Host.Context.Scenes.Register("Home", _ => new SceneObject("Menu"), 0);
        Host.Context.Scenes.Register(SceneNames.GamePlay, Build);
        Host.LoadScene(SceneNames.GamePlay);
        Host.RunFrame();
    }

    /// <summary>The sky the scene is saved with, kept by levels that have no entry in the sky table.</summary>
    public static readonly Material SceneSky = new(MaterialShader.Skybox, "Scene sky");

    /// <summary>
    /// Static and dependent only on the scene being built, so it can be registered as the scene's
    /// builder and run afresh on each load.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = new SceneObject("GameManager");
        var manager = root.AddComponent<GameManagerScript>();
        for (int i = 0; i < ProgressKeys.LevelCount; i++)
        {
            manager.levels.Add(new SceneObject($"Level {i}"));
            var start = new SceneObject($"Start {i}");
            // Each start has its own place and heading, so a test can tell which one was used:
            // level 3 starts at (30, 0, -3), turned 21 degrees.
            start.Transform.Position = new Vector3(i * 10, 0, -i);
            start.Transform.Rotation = Rotation.Euler(0, i * 7, 0);
            manager.Startingpoints.Add(start);
        }
        for (int b = 0; b < ProgressKeys.BusCount; b++)
        {
            var bus = new SceneObject($"Bus {b}");
            bus.AddComponent<BoxCollider>().size = new Vector3(2.5f, 3, 11);
            var body = bus.AddComponent<RigidBody>();
            body.mass = 12000;
            body.useGravity = false;
            // Buses start inactive, so one found active was switched on by the code under test.
            bus.SetActive(false);
            manager.Player_Buses.Add(bus);
            // Added in the same pass as the bus, which keeps Player_Buses[b] and rb[b] describing
            // the same bus.
            manager.rb.Add(body);
        }
        root.AddComponent<AudioSource>().playOnStart = false;
        // A new array holds zeros, so the horn is a real clip that plays silence.
        manager.Bus_Horn = AudioClip.Create("Horn", new float[4410]);
        for (int i = 0; i < 5; i++) manager.Sky_Boxes.Add(SkyMaterial.Create($"Sky {i}", Color.Blue, Color.White, Color.Black, Color.Yellow, 1, 0, Color.White));
        RenderSettings.skybox = SceneSky;
        manager.complete_Panel = Panel("Complete");
        manager.faild_Panel = Panel("Failed");
        manager.pause_Panel = Panel("Pause");
    }

    private static SceneObject Panel(string name)
    {
        var panel = new SceneObject(name);
        // Hidden from the start, so a panel that is up was shown by the level flow.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Looked up in the active scene on each use, so after a reload it gives the new scene's
    /// manager. It has no value to give once the bare menu scene is active.
    /// </summary>
    public GameManagerScript Manager => Host.ActiveScene!.FindFirst<GameManagerScript>()!;

    public PreferenceService Prefs => Host.Context.Preferences;

    public IAdService Ads => AdService.Current;

    /// <summary>The calls made since the last look, as their names read.</summary>
    public string[] TakeAdCalls()
    {
        // The query is lazy, so ToArray must read the names before the list is cleared.
        var calls = Ads.Calls.Select(c => c.ToString()).ToArray();
        Ads.ClearCalls();
        return calls;
    }

    public void Dispose() => Host.Dispose();
}
