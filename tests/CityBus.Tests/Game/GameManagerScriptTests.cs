/*
 * Exercises the level manager from its first frame to the scene change that ends it. A
 * LevelFlowRig seeds the preferences, loads a level and exposes its manager, preferences and
 * recorded ad calls. A test then calls the manager or drives the bus into a trigger zone, and
 * reads back panels, flags, static engine state and saved keys. Taking the ad calls also empties
 * the record, so tests often take them once before the step they measure. A scene change asked for
 * by a button happens in the next frame.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Storage;
using CityBus.Game.Game;
using CityBus.Game.Platform;

namespace CityBus.Tests.Game;

public class GameManagerScriptTests
{
    private static readonly string[] Sweep =
    {
        "hide top banner", "hide top-left banner", "hide top-right banner", "hide bottom-left banner", "hide bottom-right banner",
    };

    /// <summary>
    /// Static fields are initialised in the order they are written, so Sweep has to stand above
    /// this one or Concat would receive null.
    /// </summary>
    private static readonly string[] AdBreak = Sweep.Concat(new[]
    {
        "show interstitial", "show top-left banner", "show top-right banner", "show bottom-left banner", "show bottom-right banner",
    }).ToArray();

    [Fact]
    public void First_frame_switches_on_the_level_places_the_chosen_bus_and_shows_the_top_banner()
    {
        using var rig = new LevelFlowRig(level: 12, bus: 2);
        var m = rig.Manager;
        Assert.Same(m, GameManagerScript._instance);
        Assert.Equal((12, 2), (m.levelno, m.Busno));
        for (int i = 0; i < m.levels.Count; i++) Assert.Equal(i == 12, m.levels[i].ActiveSelf);
        Assert.Same(m.Player_Buses[2], m.Bus);
        Assert.True(m.Bus!.ActiveSelf);
        Assert.False(m.Player_Buses[0].ActiveSelf);
        Assert.Equal(new Vector3(120, 0, -12), m.Bus.Transform.Position);
        // The dot product allows for rounding; 0.9999 lets through a turn of about 1.6 degrees.
        Assert.True(Quaternion.Dot(Rotation.Euler(0, 84, 0), m.Bus.Transform.Rotation) > 0.9999f);
        Assert.Equal(new[] { "hide top banner", "show top banner" }, rig.TakeAdCalls());
    }

    [Fact]
    public void First_frame_with_ads_removed_only_hides_the_top_banner()
    {
        // A value of 3 counts as ads removed just as 1 does, and the hide is still made.
        using var rig = new LevelFlowRig(seed: p => p.SetInt(ProgressKeys.RemoveAD, 3));
        Assert.Equal(new[] { "hide top banner" }, rig.TakeAdCalls());
    }

    /// <summary>
    /// Level and bus are checked separately: level 45 falls back to 0 while the valid bus 1 is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(45, 1, 0, 1)]
    [InlineData(-3, 7, 0, 0)]
    public void A_damaged_save_starts_level_0_or_bus_0_instead_of_crashing(int level, int bus, int expectedLevel, int expectedBus)
    {
        using var rig = new LevelFlowRig(level, bus);
        Assert.Equal((expectedLevel, expectedBus), (rig.Manager.levelno, rig.Manager.Busno));
        Assert.True(rig.Manager.levels[expectedLevel].ActiveSelf);
        Assert.Same(rig.Manager.Player_Buses[expectedBus], rig.Manager.Bus);
    }

    /// <summary>
    /// In these cases levels up to 9 use LevelsUnlocked and levels from 10 on use
    /// ParkingLevelsUnlocked. The key rises by one only if it equals the completed level: level 3
    /// with 3 stored gives 4, but with 5 stored it stays 5. Level 9 raises its own key to 10 and
    /// leaves the parking key alone.
    /// </summary>
    [Theory]
    // level, unlock key before, key, unlock key after
    [InlineData(3, 5, ProgressKeys.LevelsUnlocked, 5)]
    [InlineData(3, 3, ProgressKeys.LevelsUnlocked, 4)]
    [InlineData(9, 9, ProgressKeys.LevelsUnlocked, 10)]
    [InlineData(10, 10, ProgressKeys.ParkingLevelsUnlocked, 11)]
    [InlineData(12, 20, ProgressKeys.ParkingLevelsUnlocked, 20)]
    [InlineData(29, 29, ProgressKeys.ParkingLevelsUnlocked, 30)]
    public void Completing_pays_300_and_unlocks_only_the_highest_open_level_of_its_mode(int level, int before, string key, int after)
    {
        using var rig = new LevelFlowRig(level, seed: p =>
        {
            p.SetInt(ProgressKeys.Winscore, 50);
            p.SetInt(key, before);
        });
        string otherKey = key == ProgressKeys.LevelsUnlocked ? ProgressKeys.ParkingLevelsUnlocked : ProgressKeys.LevelsUnlocked;
        using var log = Log.Capture();
        rig.Manager.Complete();
        Assert.Equal(350, rig.Prefs.GetInt(ProgressKeys.Winscore));
        Assert.Equal(after, rig.Prefs.GetInt(key));
        // The other mode's key must not even be created, which reading its value alone would not
        // show.
        Assert.False(rig.Prefs.HasKey(otherKey));
        bool parkingUnlock = key == ProgressKeys.ParkingLevelsUnlocked && after != before;
        // Raising the parking key logs one line with the new number; route levels and unchanged
        // keys log nothing.
        Assert.Equal(parkingUnlock ? new[] { after.ToString() } : Array.Empty<string>(), log.Lines);
        Assert.True(rig.Manager.iscomplete);
        Assert.True(rig.Manager.complete_Panel!.ActiveSelf);
    }

    [Theory]
    // a damaged save holds an unlock under its mode's first level: it reads as that level, so completing it opens the next
    [InlineData(0, -3, ProgressKeys.LevelsUnlocked, 1)]
    [InlineData(10, 4, ProgressKeys.ParkingLevelsUnlocked, 11)]
    public void A_damaged_unlock_key_still_opens_the_next_level_on_completion(int level, int stored, string key, int after)
    {
        using var rig = new LevelFlowRig(level, seed: p => p.SetInt(key, stored));
        using var log = Log.Capture();
        rig.Manager.Complete();
        Assert.Equal(after, rig.Prefs.GetInt(key));
        // The repair is not silent: exactly one error is logged, and it names the key.
        Assert.Contains(key, Assert.Single(log.Errors));
    }

    [Fact]
    public void A_second_completion_runs_a_second_ad_break_but_pays_and_unlocks_nothing()
    {
        using var rig = new LevelFlowRig(level: 0);
        rig.TakeAdCalls();
        rig.Manager.Complete();
        Assert.Equal(AdBreak, rig.TakeAdCalls());
        rig.Manager.Complete();
        Assert.Equal(AdBreak, rig.TakeAdCalls());
        Assert.Equal(300, rig.Prefs.GetInt(ProgressKeys.Winscore));
        Assert.Equal(1, rig.Prefs.GetInt(ProgressKeys.LevelsUnlocked));
    }

    [Fact]
    public void Failure_after_completion_does_nothing()
    {
        using var rig = new LevelFlowRig(level: 4, seed: p => p.SetInt(ProgressKeys.LevelsUnlocked, 4));
        rig.Manager.Complete();
        rig.TakeAdCalls();
        rig.Manager.Faild();
        Assert.Empty(rig.TakeAdCalls());
        Assert.False(rig.Manager.isfail);
        Assert.False(rig.Manager.faild_Panel!.ActiveSelf);
    }

    [Fact]
    public void Completion_after_failure_shows_no_panel_and_pays_nothing_but_still_has_its_ad_break()
    {
        using var rig = new LevelFlowRig(level: 2, seed: p => p.SetInt(ProgressKeys.LevelsUnlocked, 2));
        rig.TakeAdCalls();
        rig.Manager.Faild();
        Assert.True(rig.Manager.isfail);
        Assert.True(rig.Manager.faild_Panel!.ActiveSelf);
        Assert.Equal(AdBreak, rig.TakeAdCalls());
        // A repeated failure makes no ad calls, whereas Complete has its ad break even when the
        // level has already failed.
        rig.Manager.Faild();
        Assert.Empty(rig.TakeAdCalls());

        rig.Manager.Complete();
        Assert.Equal(AdBreak, rig.TakeAdCalls());
        Assert.False(rig.Manager.iscomplete);
        Assert.False(rig.Manager.complete_Panel!.ActiveSelf);
        Assert.Equal(0, rig.Prefs.GetInt(ProgressKeys.Winscore));
        Assert.Equal(2, rig.Prefs.GetInt(ProgressKeys.LevelsUnlocked));
    }

    [Fact]
    public void Pause_with_ads_removed_only_sweeps_and_resume_brings_back_no_banner()
    {
        using var rig = new LevelFlowRig(seed: p => p.SetInt(ProgressKeys.RemoveAD, 1));
        rig.TakeAdCalls();
        rig.Manager.GamePlay_Fun("Pause");
        Assert.Equal(Sweep, rig.TakeAdCalls());
        Assert.True(rig.Manager.pause_Panel!.ActiveSelf);
        rig.Manager.GamePlay_Fun("Resume");
        Assert.Equal(Sweep, rig.TakeAdCalls());
        Assert.False(rig.Manager.pause_Panel.ActiveSelf);
    }

    [Theory]
    [InlineData("Home", "Home")]
    [InlineData("Restart", SceneNames.GamePlay)]
    public void Home_and_restart_leave_the_level_and_sweep_the_banners(string button, string scene)
    {
        using var rig = new LevelFlowRig(level: 1);
        rig.TakeAdCalls();
        rig.Manager.GamePlay_Fun(button);
        Assert.Equal(Sweep, rig.TakeAdCalls());
        // This is still the old scene: the button only asks for the change, and the next frame
        // carries it out.
        var before = rig.Host.ActiveScene;
        rig.Host.RunFrame();
        Assert.NotSame(before, rig.Host.ActiveScene);
        Assert.Equal(scene, rig.Host.ActiveScene!.Name);
        Assert.Equal(0, rig.Prefs.GetInt(ProgressKeys.Isnext));
    }

    [Fact]
    public void Next_marks_the_next_level_saves_and_goes_home()
    {
        using var rig = new LevelFlowRig(level: 6);
        rig.Manager.Complete();
        rig.TakeAdCalls();
        // Read after Complete, so that only the write made by Next_Fun is counted.
        int writes = ((MemoryPreferenceStore)rig.Prefs.Store).WriteCount;
        rig.Manager.Next_Fun();
        Assert.Equal(1, rig.Prefs.GetInt(ProgressKeys.Isnext));
        Assert.Equal(writes + 1, ((MemoryPreferenceStore)rig.Prefs.Store).WriteCount);
        // The mark has to be in the store before the home scene takes over, not just in memory.
        Assert.False(rig.Prefs.HasUnsavedChanges);
        Assert.Equal(Sweep, rig.TakeAdCalls());
        rig.Host.RunFrame();
        Assert.Equal(0, rig.Host.ActiveScene!.BuildIndex);
    }

    /// <summary>
    /// Names are matched with their case, so home is not Home. Next is no GamePlay_Fun name either;
    /// going on to the next level has its own method, Next_Fun.
    /// </summary>
    [Theory]
    [InlineData("home")]
    [InlineData("Next")]
    [InlineData("")]
    public void Unknown_button_names_do_nothing(string name)
    {
        using var rig = new LevelFlowRig();
        rig.TakeAdCalls();
        var scene = rig.Host.ActiveScene;
        rig.Manager.GamePlay_Fun(name);
        rig.Host.RunFrame();
        Assert.Empty(rig.TakeAdCalls());
        Assert.Same(scene, rig.Host.ActiveScene);
        Assert.False(rig.Manager.pause_Panel!.ActiveSelf);
    }

    /// <summary>
    /// The stored value goes to 1 for the touch buttons and then to 0 for the wheel. A missing key
    /// also reads as 0, so HasKey is needed to show that the 0 was written.
    /// </summary>
    [Fact]
    public void Two_control_changes_from_a_fresh_store_select_touch_buttons_then_the_wheel()
    {
        using var rig = new LevelFlowRig();
        var controls = new SceneObject("Controls").AddComponent<MobileControlsManager>();
        var seen = new List<MobileControlsLayout>();
        controls.LayoutChanged += seen.Add;
        rig.Manager.ControlChnage();
        Assert.Equal(1, rig.Prefs.GetInt(ProgressKeys.ChaneControl));
        rig.Manager.ControlChnage();
        Assert.Equal(new[] { MobileControlsLayout.TouchButtons, MobileControlsLayout.SteeringWheel }, seen);
        Assert.Equal(MobileControlsLayout.SteeringWheel, controls.Layout);
        Assert.Equal(0, rig.Prefs.GetInt(ProgressKeys.ChaneControl));
        Assert.True(rig.Prefs.HasKey(ProgressKeys.ChaneControl));
    }

    [Fact]
    public void Control_change_without_a_controls_manager_changes_nothing()
    {
        using var rig = new LevelFlowRig();
        rig.Manager.ControlChnage();
        Assert.False(rig.Prefs.HasKey(ProgressKeys.ChaneControl));
    }

    [Fact]
    public void A_reloaded_scene_registers_its_own_manager()
    {
        using var rig = new LevelFlowRig();
        var first = rig.Manager;
        rig.Manager.GamePlay_Fun("Restart");
        // The scene is replaced during these frames; afterwards the rig's Manager gives the new
        // scene's manager, not the one kept in first.
        rig.Host.RunFrames(2);
        Assert.NotSame(first, rig.Manager);
        Assert.Same(rig.Manager, GameManagerScript._instance);
        Assert.Same(rig.Manager, GameManagerScript.Live);
    }
}

public class GameManagerSkyAndSoundTests
{
    /// <summary>
    /// The cases fit a cycle of five skies: level 5 wraps to sky 0. Level 15 keeps the scene's own
    /// sky, written here as -1, and the cycle begins again at 16, so level 29 is 13 further on and
    /// 13 % 5 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, 0)]
    [InlineData(15, -1)]
    [InlineData(16, 0)]
    [InlineData(29, 3)]
    public void First_frame_picks_the_sky_of_the_level(int level, int skybox)
    {
        using var rig = new LevelFlowRig(level);
        var expected = skybox < 0 ? LevelFlowRig.SceneSky : rig.Manager.Sky_Boxes[skybox];
        Assert.Same(expected, RenderSettings.skybox);
    }

    [Fact]
    public void Audio_pause_follows_completion_pause_resume_and_restart()
    {
        using var rig = new LevelFlowRig();
        AudioListener.pause = true;
        rig.Manager.GamePlay_Fun("Restart");
        Assert.False(AudioListener.pause);
        rig.Host.RunFrames(2);

        rig.Manager.GamePlay_Fun("Pause");
        Assert.True(AudioListener.pause);
        rig.Manager.GamePlay_Fun("Resume");
        Assert.False(AudioListener.pause);

        rig.Manager.Faild();
        Assert.False(AudioListener.pause); // failing leaves the sound on
        rig.Manager.Complete();
        Assert.True(AudioListener.pause);  // every completion call pauses, even after a failure

        // Home keeps the pause; the next scene's manager clears it when it is made.
        rig.Manager.GamePlay_Fun("Home");
        Assert.True(AudioListener.pause);
        rig.Host.RunFrame();
        rig.Host.LoadScene(SceneNames.GamePlay);
        // No frame has run since the load, so the pause is cleared while the scene is being made,
        // not in its first frame.
        Assert.False(AudioListener.pause);
    }

    /// <summary>
    /// The second press comes a frame after the first, while that sound still plays. Two active
    /// voices show that it was not cut off, unlike a prompt of AudioManager.
    /// </summary>
    [Fact]
    public void Horn_overlaps_itself_and_makes_no_advertising_calls()
    {
        using var rig = new LevelFlowRig();
        rig.TakeAdCalls();
        rig.Manager.GamePlay_Fun("Horn");
        rig.Host.RunFrame();
        rig.Manager.GamePlay_Fun("Horn");
        Assert.Equal(2, Mixer.Current.ActiveVoiceCount);
        Assert.Empty(rig.TakeAdCalls());
    }
}

/// <summary>
/// Pausing holds the bus by making its body kinematic and leaves the time scale at 1, so whatever
/// depends on game time carries on.
/// </summary>
public class GameManagerFreezeTests
{
    [Fact]
    public void Pause_freezes_only_the_bus_in_use_until_resume_and_time_keeps_running()
    {
        using var rig = new LevelFlowRig(bus: 1);
        // The rb list runs parallel to the buses: entry 1 is the body of bus 1.
        var body = rig.Manager.rb[1];
        body.velocity = new Vector3(0, 0, 5);
        rig.Host.RunFrames(3);
        rig.Manager.GamePlay_Fun("Pause");
        Assert.True(body.isKinematic);
        Assert.False(rig.Manager.rb[0].isKinematic);
        var held = rig.Manager.Bus!.Transform.Position;
        float before = Time.time;
        rig.Host.RunFrames(30);
        Assert.Equal(1f, Time.timeScale);
        // Thirty frames at 60 a second make half a second of game time.
        Assert.InRange(Time.time - before, 0.49f, 0.51f);
        Assert.Equal(held, rig.Manager.Bus.Transform.Position);

        rig.Manager.GamePlay_Fun("Resume");
        Assert.False(body.isKinematic);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(rig.Manager.iscomplete || rig.Manager.isfail);
    }
}

/// <summary>
/// Lets physics move the bus into trigger zones, which tests the whole path from a contact on the
/// sensor, through Faild_Script, to the manager.
/// </summary>
public class FailureZoneTests
{
    /// <summary>
    /// Sits beside Faild_Script on the sensor and counts entries into failure zones, so a test can
    /// tell two reports from one even though the manager fails only once.
    /// </summary>
    private sealed class FailCounter : Behaviour
    {
        public int entered;

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag(Faild_Script.FailTag)) entered++;
        }
    }

    /// <summary>The rig's bus 0 with a failure sensor child, driving at 10 m/s through a plain trigger into two overlapping failure zones.</summary>
    private static (LevelFlowRig Rig, RigidBody Body) Drive()
    {
        var rig = new LevelFlowRig();
        var bus = rig.Manager.Bus!;
        // As a child of the bus the sensor moves with it, and its 10.8 m long box reaches 5.4 m
        // ahead of its centre.
        var sensor = new SceneObject("FailSensor", bus.Transform);
        sensor.AddComponent<BoxCollider>().size = new Vector3(2.4f, 2.8f, 10.8f);
        sensor.AddComponent<Faild_Script>();
        sensor.AddComponent<FailCounter>();
        // Only the tag and the distance set this zone apart from the two below; size and trigger
        // flag are the same.
        Zone("Kerb", "Untagged", 8);
        Zone("Fail A", Faild_Script.FailTag, 12);
        Zone("Fail B", Faild_Script.FailTag, 12); // entered in the same step as A
        var body = rig.Manager.rb[0];
        body.velocity = bus.Transform.Forward * 10;
        return (rig, body);

        void Zone(string name, string tag, float ahead)
        {
            var zone = new SceneObject(name) { Tag = tag };
            zone.Transform.Position = bus.Transform.Position + bus.Transform.Forward * ahead;
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(6, 4, 1);
            box.isTrigger = true;
        }
    }

    [Fact]
    public void Driving_into_failure_zones_freezes_the_bus_and_fails_once()
    {
        var (rig, body) = Drive();
        using (rig)
        {
            rig.TakeAdCalls();
            Assert.True(rig.Host.RunUntil(() => body.isKinematic, 2f));
            Assert.True(rig.Manager.isfail);
            Assert.True(rig.Manager.faild_Panel!.ActiveSelf);
            var stopped = rig.Manager.Bus!.Transform.Position;
            rig.Host.RunSeconds(1);
            Assert.True(Vector3.Distance(stopped, rig.Manager.Bus.Transform.Position) < 0.01f);
            // Both zones were entered, so the single ad break below comes from ignoring the second
            // report, not from missing it.
            Assert.Equal(2, rig.Manager.Bus.GetComponentInChildren<FailCounter>()!.entered);
            Assert.Equal(10, rig.TakeAdCalls().Length); // two reports, one ad break
            Assert.Equal(0, rig.Prefs.GetInt(ProgressKeys.Winscore));
        }
    }

    [Fact]
    public void A_plain_trigger_is_no_failure()
    {
        var (rig, body) = Drive();
        using (rig)
        {
            // At 10 m/s the bus covers 4.5 m in this time, which puts the sensor's front about 9.9
            // m from the start: beyond the kerb's centre but short of the failure zones.
            rig.Host.RunSeconds(0.45f); // through the kerb at 8 m, short of the zone at 12 m
            Assert.False(body.isKinematic);
            Assert.False(rig.Manager.isfail);
        }
    }
}
