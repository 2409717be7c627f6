/*
 * Checks the vehicle's sounds: which audio sources set-up makes and how they start, how the engine
 * layers are mixed, and when the wind, brake, horn, crash, gear, reversing and nitrous sounds
 * play. Rig fills the clip slots with distinct clips, so a test can tell by reference which clip a
 * source was given, and SourceNames and Source read the sources back from their container object.
 * Mix tests set the engine fields and call the mix directly, so that no physics step moves them;
 * tests about timing run the host instead.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Services;
using CityBus.Game.Content.Audio;
using CityBus.Game.Platform;
using CityBus.Game.Vehicle.Core;

using AudioType = CityBus.Game.Vehicle.Core.VKD_CarControllerV3_1.AudioType;
using ControllerType = CityBus.Game.Vehicle.Core.VKD_Settings_1.ControllerType;
using EngineLayer = CityBus.Game.Vehicle.Core.VKD_CarControllerV3_1.EngineLayer;

namespace CityBus.Tests.Vehicle;

public class VehicleAudioTests
{
    /// <summary>
    /// The samples are all zero, as only a clip's name, identity and length matter here. The length
    /// decides when a one-shot ends.
    /// </summary>
    private static AudioClip Tone(string name, float seconds = 0.5f) => AudioClip.Create(name, new float[(int)(AudioClip.DefaultFrequency * seconds)]);

    /// <summary>
    /// Shared by the tests as fixed references, so that Assert.Same can tell which slot a source
    /// took its clip from.
    /// </summary>
    private static readonly AudioClip High = Tone("high"), Med = Tone("med"), Low = Tone("low"), Idle = Tone("idle");
    private static readonly AudioClip HighOff = Tone("high off"), MedOff = Tone("med off"), LowOff = Tone("low off");
    private static readonly AudioClip Horn = Tone("horn"), Siren = Tone("siren");

    private const string Container = VKD_CreateAudioSource_1.ContainerName;

    // Touch scheme, so the keyboard leaves the pedals to the test; every shared clip is set so every source can play.
    private static VehicleRig Rig(AudioType type = AudioType.ThreeSource, Action<VKD_CarControllerV3_1>? vehicle = null,
        Action<VKD_Settings_1>? settings = null) =>
        VehicleRig.Create(s =>
        {
            s.controllerType = ControllerType.Mobile;
            s.reversingClip = Tone("beeper");
            s.windClip = Tone("wind");
            s.brakeClip = Tone("brake");
            s.NOSClip = Tone("nos");
            s.turboClip = Tone("turbo");
            // Shorter than the other clips, so that a wait of 0.4 seconds outlasts it.
            s.crashClips = new[] { Tone("crash", 0.3f) };
            // Runs after the defaults, so a test can override any of them, such as the control
            // scheme or the crash clips.
            settings?.Invoke(s);
        }, c =>
        {
            c.audioType = type;
            c.engineClipHigh = High;
            c.engineClipMed = Med;
            c.engineClipLow = Low;
            c.engineClipIdle = Idle;
            c.engineClipHighOff = HighOff;
            c.engineClipMedOff = MedOff;
            c.engineClipLowOff = LowOff;
            c.hornClip = Horn;
            vehicle?.Invoke(c);
        });

    /// <summary>
    /// Names come in child order, which the set-up tests compare as the order in which the sources
    /// were made.
    /// </summary>
    private static string[] SourceNames(VKD_CarControllerV3_1 car) =>
        car.Transform.Find(Container)!.Children.Select(c => c.Name).ToArray();

    // By child name rather than by path: the horn's name has a slash in it.
    private static AudioSource Source(VKD_CarControllerV3_1 car, string name) =>
        car.Transform.Find(Container)!.Children.Single(c => c.Name == name).SceneObject.GetComponent<AudioSource>()!;

    /// <summary>
    /// The five sources that set-up makes whatever the audio type, in the order they are made. A
    /// comma separates them because the horn's name contains a slash.
    /// </summary>
    private const string Standing = "Engine Sound Idle AudioSource,Reverse Sound AudioSource,Wind Sound AudioSource,Brake Sound AudioSource,Horn/Siren Sound AudioSource";

    [Theory]
    [InlineData(AudioType.ThreeSource, "High,Medium,Low,High Off,Medium Off,Low Off")]
    [InlineData(AudioType.TwoSource, "High,Low,High Off,Low Off")]
    [InlineData(AudioType.OneSource, "High,High Off")]
    [InlineData(AudioType.Off, "")]
    public void Set_up_makes_the_engine_layers_of_the_audio_type_then_the_standing_sources(AudioType type, string layers)
    {
        using var rig = Rig(type);
        // Splitting an empty string gives one empty entry rather than none, which would become a
        // nameless layer, so the Off row is handled apart.
        var engine = layers.Length == 0 ? Array.Empty<string>() : layers.Split(',').Select(l => $"Engine Sound {l} AudioSource");
        Assert.Equal(engine.Concat(Standing.Split(',')), SourceNames(rig.Vehicle));
    }

    /// <summary>
    /// The blow-off source comes with either feature. With both fitted there is still only one,
    /// between the nitrous and the turbo source.
    /// </summary>
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, "NOS Sound AudioSource,NOS Blow")]
    [InlineData(false, true, "NOS Blow,Turbo Sound AudioSource")]
    [InlineData(true, true, "NOS Sound AudioSource,NOS Blow,Turbo Sound AudioSource")]
    public void Nitrous_and_turbo_add_their_sources_after_the_standing_ones(bool nos, bool turbo, string extra)
    {
        using var rig = Rig(AudioType.Off, c => { c.useNOS = nos; c.useTurbo = turbo; });
        var expected = Standing.Split(',').Concat(extra.Length == 0 ? Array.Empty<string>() : extra.Split(','));
        Assert.Equal(expected, SourceNames(rig.Vehicle));
    }

    [Theory]
    [InlineData("Engine Sound High AudioSource", 5f, 50f, 0f, true, true)]
    [InlineData("Engine Sound Medium AudioSource", 5f, 50f, 0f, true, true)]
    [InlineData("Engine Sound Low AudioSource", 5f, 25f, 0f, true, true)]
    [InlineData("Engine Sound High Off AudioSource", 5f, 50f, 0f, true, true)]
    [InlineData("Engine Sound Low Off AudioSource", 5f, 25f, 0f, true, true)]
    [InlineData("Engine Sound Idle AudioSource", 5f, 25f, 0f, true, true)]
    [InlineData("Reverse Sound AudioSource", 1f, 10f, 0f, true, false)]
    [InlineData("Wind Sound AudioSource", 1f, 10f, 0f, true, true)]
    [InlineData("Brake Sound AudioSource", 1f, 10f, 0f, true, true)]
    [InlineData("Horn/Siren Sound AudioSource", 0f, 0f, 1f, true, false)]
    [InlineData("NOS Sound AudioSource", 5f, 10f, 1f, true, false)]
    [InlineData("NOS Blow", 1f, 10f, 1f, false, false)]
    [InlineData("Turbo Sound AudioSource", 0.1f, 0.5f, 0f, true, true)]
    public void Each_standing_source_starts_as_set_up(string name, float min, float max, float volume, bool loop, bool playing)
    {
        // Both features are fitted so that the nitrous, blow-off and turbo sources exist to be
        // looked up.
        using var rig = Rig(vehicle: c => { c.useNOS = true; c.useTurbo = true; });
        var source = Source(rig.Vehicle, name);
        Assert.Equal((min, max, volume, loop, playing), (source.minDistance, source.maxDistance, source.volume, source.loop, source.isPlaying));
        // A source with a distance range is fully placed in space. The horn, with both distances
        // at 0, is the one that plays flat, at the same level wherever the listener is.
        Assert.Equal(min != 0f || max != 0f ? 1f : 0f, source.spatialBlend);
    }

    [Fact]
    public void Off_layers_replay_the_on_clips_through_a_3000_Hz_low_pass_unless_the_vehicle_brings_off_clips()
    {
        // Rig also supplies off clips, but with autoCreateEngineOffSounds left as it is the off
        // layers must take the on clips. The flag decides, not the presence of off clips.
        using (var rig = Rig())
        {
            var car = rig.Vehicle;
            var pairs = new[] { (car.engineSoundHighOff!, High), (car.engineSoundMedOff!, Med), (car.engineSoundLowOff!, Low) };
            foreach (var (off, clip) in pairs)
            {
                Assert.Same(clip, off.clip);
                var filter = Assert.Single(off.SceneObject.GetComponents<LowPassFilter>());
                Assert.Equal(3000f, filter.cutoffFrequency);
            }
            // Only the off layers are dulled.
            Assert.Null(car.engineSoundHigh!.SceneObject.GetComponent<LowPassFilter>());
        }
        // With the flag cleared the off layers play the supplied clips, which need no filter to
        // dull them.
        using (var rig = Rig(vehicle: c => c.autoCreateEngineOffSounds = false))
        {
            var car = rig.Vehicle;
            var pairs = new[] { (car.engineSoundHighOff!, HighOff), (car.engineSoundMedOff!, MedOff), (car.engineSoundLowOff!, LowOff) };
            foreach (var (off, clip) in pairs)
            {
                Assert.Same(clip, off.clip);
                Assert.Null(off.SceneObject.GetComponent<LowPassFilter>());
            }
        }
    }

    [Fact]
    public void The_turbo_whistle_is_high_passed_at_10000_Hz_with_resonance_10()
    {
        using var rig = Rig(AudioType.Off, c => c.useTurbo = true);
        var filter = Assert.Single(rig.Vehicle.turboSound!.SceneObject.GetComponents<HighPassFilter>());
        Assert.Equal((10000f, 10f), (filter.cutoffFrequency, filter.resonance));
    }

    [Fact]
    public void Sources_are_made_once_and_are_the_ones_other_components_find_by_path()
    {
        using var rig = Rig(vehicle: c => { c.useNOS = true; c.useTurbo = true; });
        var car = rig.Vehicle;
        var before = SourceNames(car);
        // Full throttle for a second runs the code that drives the sounds, so a source made again
        // in a later step would change the list of names.
        car.gasInput = 1f;
        rig.Host.RunSeconds(1f);
        Assert.Equal(before, SourceNames(car));
        Assert.Same(car.engineSoundHigh, car.Transform.Find(Container + "/Engine Sound High AudioSource")!.SceneObject.GetComponent<AudioSource>());
        Assert.Same(car.windSound, Source(car, "Wind Sound AudioSource"));
        Assert.Same(car.blowSound, Source(car, "NOS Blow"));
    }

    [Theory]
    // Low: up to full at half speed, then a step down to 0.625 and a fade to a quarter.
    [InlineData(EngineLayer.Low, 0f, 0f)]
    [InlineData(EngineLayer.Low, 1750f, 0.5f)]
    [InlineData(EngineLayer.Low, 3499.9f, 1f)]
    [InlineData(EngineLayer.Low, 3500f, 0.625f)]
    [InlineData(EngineLayer.Low, 7000f, 0.25f)]
    [InlineData(EngineLayer.Low, 7700f, 0.25f)]
    // Medium: silent for the first third of the way to half speed, a step to 0.75 at it, keeps a half.
    [InlineData(EngineLayer.Medium, 0f, 0f)]
    [InlineData(EngineLayer.Medium, 1166.67f, 0f)]
    [InlineData(EngineLayer.Medium, 1750f, 0.25f)]
    [InlineData(EngineLayer.Medium, 3500f, 0.75f)]
    [InlineData(EngineLayer.Medium, 7000f, 0.5f)]
    // High: silent below half speed, full at the top.
    [InlineData(EngineLayer.High, 0f, 0f)]
    [InlineData(EngineLayer.High, 3500f, 0f)]
    [InlineData(EngineLayer.High, 5250f, 0.5f)]
    [InlineData(EngineLayer.High, 7000f, 1f)]
    [InlineData(EngineLayer.High, 9000f, 1f)]
    public void Layer_volumes_follow_engine_speed(EngineLayer layer, float rpm, float share)
    {
        // With r as rpm / 7000, held at 1, the rows fit straight lines. Low is 2r below half speed
        // and 1 − 0.75r from there on; Medium is 3r − 0.5, not below 0, and then 1 − 0.5r; High is
        // 2r − 1, not below 0. For example, Medium at 1750 has r = 0.25 and gives 0.25. Three
        // decimals leave room for the row just under 3500.
        Assert.Equal(share, VKD_CarControllerV3_1.EngineLayerVolume(layer, rpm, 7000f), 3);
    }

    /// <summary>Holds the engine state the mix reads, then runs one mix (no physics step, so nothing else moves it).</summary>
    private static void Mix(VKD_CarControllerV3_1 car, float rpm, float gas, bool running = true)
    {
        car.engineRPM = rpm;
        car.gasInput = gas;
        // No minimum throttle and full fuel, so that the gas given by the test alone sets the
        // split between on and off layers.
        car.minGasInput = 0f;
        car.fuelInput = 1f;
        car.engineRunning = running;
        // Called last, since the mix reads the fields set above.
        car.EngineSounds();
    }

    /// <summary>
    /// The rows pair speeds below, at and above half speed with full, partial and no throttle, so
    /// both sides of each split are tested at zero too.
    /// </summary>
    [Theory]
    [InlineData(1750f, 1f)]
    [InlineData(3500f, 0.5f)]
    [InlineData(6000f, 0.25f)]
    [InlineData(7000f, 0f)]
    public void Three_layers_split_between_on_and_off_by_throttle_and_share_one_pitch(float rpm, float gas)
    {
        using var rig = Rig();
        var car = rig.Vehicle;
        Mix(car, rpm, gas);

        float v = car.maxEngineSoundVolume;
        // From 0.75 at standstill to 1.75 at 7000 rpm; 1750 rpm gives exactly 1. On, off and idle
        // layers must agree on it, or the blend would sound out of tune.
        float pitch = 0.75f + rpm / 7000f;
        var layers = new[]
        {
            (car.engineSoundHigh!, car.engineSoundHighOff!, EngineLayer.High),
            (car.engineSoundMed!, car.engineSoundMedOff!, EngineLayer.Medium),
            (car.engineSoundLow!, car.engineSoundLowOff!, EngineLayer.Low),
        };
        foreach (var (on, off, layer) in layers)
        {
            float share = VKD_CarControllerV3_1.EngineLayerVolume(layer, rpm, 7000f) * v;
            // On and off volumes add up to the layer's share. At 3500 rpm and half throttle Medium
            // has 0.75 × 0.85 = 0.6375, so each side gets about 0.319.
            Assert.Equal(share * gas, on.volume, 4);
            Assert.Equal(share * (1f - gas), off.volume, 4);
            Assert.Equal(pitch, on.pitch, 4);
            Assert.Equal(pitch, off.pitch, 4);
            // Holds in the row without throttle as well: an on layer at volume 0 keeps playing
            // rather than being stopped.
            Assert.True(on.isPlaying);
        }
        Assert.Equal(pitch, car.engineSoundIdle!.pitch, 4);
    }

    [Fact]
    public void Two_layers_use_high_and_low_only()
    {
        using var rig = Rig(AudioType.TwoSource);
        var car = rig.Vehicle;
        Mix(car, 2000f, 0.7f);
        // 2000 rpm lies below half speed, so Low has 2 × 2000 / 7000 = 0.571. Times 0.85 and 0.7
        // that makes about 0.34 for the on layer, with the remaining 0.3 of the throttle going to
        // the off layer.
        Assert.Equal(VKD_CarControllerV3_1.EngineLayerVolume(EngineLayer.Low, 2000f, 7000f) * 0.85f * 0.7f, car.engineSoundLow!.volume, 4);
        Assert.Equal(VKD_CarControllerV3_1.EngineLayerVolume(EngineLayer.Low, 2000f, 7000f) * 0.85f * 0.3f, car.engineSoundLowOff!.volume, 4);
        Assert.Equal(0f, car.engineSoundHigh!.volume);
        // The medium source is not made for this type, so the mix has to work with it being null.
        Assert.Null(car.engineSoundMed);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 2000f)]
    [InlineData(1f, 7000f)]
    public void One_layer_is_crossfaded_by_throttle_alone(float gas, float rpm)
    {
        using var rig = Rig(AudioType.OneSource);
        var car = rig.Vehicle;
        Mix(car, rpm, gas);
        // Engine speed plays no part in the volume here: at 0.3 throttle and 2000 rpm the on layer
        // gets 0.255 and the off layer 0.595, with no layer curve applied.
        Assert.Equal(gas * 0.85f, car.engineSoundHigh!.volume, 4);
        Assert.Equal((1f - gas) * 0.85f, car.engineSoundHighOff!.volume, 4);
    }

    [Fact]
    public void A_stopped_high_layer_is_started_again_by_the_mix()
    {
        using var rig = Rig(AudioType.OneSource);
        var car = rig.Vehicle;
        // Stopped by hand, so that it can only be playing afterwards if the mix started it.
        car.engineSoundHigh!.Stop();
        Mix(car, 1000f, 0.5f);
        Assert.True(car.engineSoundHigh.isPlaying);
    }

    [Theory]
    [InlineData(0f, true, 1f)]
    [InlineData(3500f, true, 0.5f)]
    [InlineData(7000f, true, 0f)]
    [InlineData(0f, false, 0f)]
    [InlineData(3500f, false, 0f)]
    public void With_audio_off_only_the_idle_layer_plays_fading_out_towards_top_speed(float rpm, bool running, float idle)
    {
        using var rig = Rig(AudioType.Off);
        var car = rig.Vehicle;
        Mix(car, rpm, 1f, running);
        // Idle volume is 1 − rpm / 7000, not scaled by the 0.85 of the other layers. With the
        // engine stopped it is 0 at any speed.
        Assert.Equal(idle, car.engineSoundIdle!.volume, 4);
        Assert.Equal(0.75f + rpm / 7000f, car.engineSoundIdle.pitch, 4);
        Assert.Null(car.engineSoundHigh);
    }

    [Fact]
    public void With_the_engine_off_the_layers_still_follow_engine_speed_and_throttle()
    {
        using var rig = Rig();
        var car = rig.Vehicle;
        // At 5250 rpm the high layer's share is 0.5, so full throttle gives 0.425 although the
        // engine is off. Only the idle layer looks at the running flag.
        Mix(car, 5250f, 1f, running: false);
        Assert.Equal(0.5f * 0.85f, car.engineSoundHigh!.volume, 4);
        Assert.Equal(0f, car.engineSoundIdle!.volume);
    }

    [Theory]
    // The fixed 7000 rpm scale: an engine rated at 2600 rpm never reaches the top pitch.
    [InlineData(2600f, 0.02f, 1f, 1.1214f)]
    [InlineData(7000f, 0.02f, 1f, 1.75f)]
    [InlineData(9000f, 0.02f, 1f, 1.75f)]
    // Shorter steps move only part of the way from the current pitch.
    [InlineData(7000f, 0.01f, 1f, 1.375f)]
    [InlineData(0f, 0.01f, 1.5f, 1.125f)]
    public void Pitch_follows_engine_speed_on_a_fixed_scale(float rpm, float dt, float current, float expected)
    {
        using var rig = Rig(vehicle: c => c.maxEngineRPM = 2600f);
        var car = rig.Vehicle;
        // EnginePitch moves on from the pitch the high layer has now, so this sets its starting
        // point.
        car.engineSoundHigh!.pitch = current;
        car.engineRPM = rpm;
        // The target is 0.75 + rpm / 7000, capped at 1.75, so 2600 rpm gives 1.1214. A step of
        // 0.02 seconds reaches it and one of 0.01 goes half way: from 1 towards 1.75 gives 1.375,
        // and from 1.5 towards 0.75 gives 1.125.
        Assert.Equal(expected, car.EnginePitch(dt), 3);
    }

    /// <summary>
    /// Volume grows in proportion up to 0.1 at a speed of 300 and stays there, so 150 gives 0.05
    /// and 400 still gives 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(150f, 0.05f)]
    [InlineData(300f, 0.1f)]
    [InlineData(400f, 0.1f)]
    public void Wind_rises_with_speed_and_its_pitch_wanders_each_frame(float speed, float volume)
    {
        using var rig = Rig();
        var car = rig.Vehicle;
        car.speed = speed;
        var pitches = new HashSet<float>();
        for (int i = 0; i < 5; i++)
        {
            car.Sounds();
            Assert.Equal(volume, car.windSound!.volume, 4);
            Assert.InRange(car.windSound.pitch, 0.9f, 1f);
            pitches.Add(car.windSound.pitch);
        }
        // Speed is held constant, so more than one pitch among five calls shows that the pitch is
        // drawn anew each time and not worked out from speed.
        Assert.True(pitches.Count > 1);
    }

    [Theory]
    [InlineData(10000f, 5000f, 50f, 0.1f)]
    [InlineData(5000f, 5000f, 50f, 0.05f)]
    [InlineData(20000f, 5000f, 50f, 0.1f)]
    [InlineData(10000f, 5000f, 25f, 0.05f)]
    [InlineData(10000f, 5000f, 0f, 0f)]
    [InlineData(10000f, 5000f, -30f, 0f)]
    [InlineData(0f, 5000f, 80f, 0f)]
    [InlineData(100f, 0f, 80f, 0f)]
    public void Brake_noise_follows_front_brake_torque_and_wheel_spin(float frontTorque, float rated, float rpm, float volume)
    {
        // The first argument is the loudest the noise can get. Torque counts in full from twice
        // the rated value and wheel speed from 50 rpm, so 5000 of 5000 at 50 rpm gives half of
        // 0.1. A wheel standing or turning backwards is silent, and a rated torque of 0 gives 0
        // instead of a division by zero.
        Assert.Equal(volume, VKD_CarControllerV3_1.BrakeNoise(0.1f, frontTorque, rated, rpm), 4);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void Brakes_are_silent_unless_driving_forwards(int direction)
    {
        using var rig = Rig();
        var car = rig.Vehicle;
        // Starts out loud, so the 0 at the end has to be written by Sounds.
        car.brakeSound!.volume = 0.5f;
        car.direction = direction;
        car.Sounds();
        Assert.Equal(0f, car.brakeSound.volume);
    }

    [Fact]
    public void The_high_beam_key_sounds_the_horn_for_as_long_as_it_is_held()
    {
        // Overrides the touch scheme of Rig, as this test needs the keyboard to be read.
        using var rig = Rig(settings: s => s.controllerType = ControllerType.Keyboard);
        var car = rig.Vehicle;
        var horn = car.hornSound!;
        rig.Host.RunFrame();
        Assert.False(horn.isPlaying);

        rig.Host.Input.SetKey(KeyCode.K, true);
        for (int i = 0; i < 90; i++)
        {
            rig.Host.RunFrame();
            // Checked in every frame, so that a gap while the key is held would be caught, not
            // just silence at the end.
            Assert.True(horn.isPlaying);
        }
        rig.Host.Input.SetKey(KeyCode.K, false);
        rig.Host.RunFrame();
        Assert.False(horn.isPlaying);
    }

    [Fact]
    public void A_high_beam_left_on_is_silent_and_only_a_held_high_beam_input_sounds_the_horn()
    {
        using var rig = Rig();
        var car = rig.Vehicle;
        // Only the state of the lights is set here. The horn follows hornHeld, a separate field,
        // so lights left on must stay silent.
        car.highBeamHeadLightsOn = true;
        rig.Host.RunSeconds(1.5f);
        Assert.False(car.hornSound!.isPlaying);
        car.hornHeld = true;
        rig.Host.RunFrame();
        Assert.True(car.hornSound.isPlaying);
        car.hornHeld = false;
        rig.Host.RunFrame();
        Assert.False(car.hornSound.isPlaying);
        // Letting go of the horn input must not switch the lights off as well.
        Assert.True(car.highBeamHeadLightsOn);
    }

    /// <summary>
    /// A null row saves nothing at all, which has to count the same as a saved false: the vehicle
    /// keeps its horn.
    /// </summary>
    [Theory]
    [InlineData(null, "horn")]
    [InlineData(false, "horn")]
    [InlineData(true, "siren")]
    public void A_saved_siren_flag_swaps_the_horn_for_the_siren(bool? fitted, string clip)
    {
        using var host = new CityBus.Engine.Hosting.HeadlessHost();
        Resources.Register(TZ_SkarvelProperties.ResourcePath, () => new TZ_SkarvelProperties { sirenAudioClip = Siren });
        VehicleRig.RegisterSettings(s => s.controllerType = ControllerType.Mobile);
        // The key starts with the name of the vehicle's object, so "Bus" must match the name given
        // to AddVehicle below. It is saved before the scene is built because set-up picks the
        // clip.
        if (fitted is bool f) PlayerPrefsX.SetBool("Bus" + VKD_CarControllerV3_1.SirenAttachedKeySuffix, f);
        VKD_CarControllerV3_1 car = null!;
        host.CreateScene("siren", _ => car = VehicleRig.AddVehicle("Bus", c => c.hornClip = Horn));
        Assert.Equal(clip, car.hornSound!.clip!.name);
    }

    [Fact]
    public void Each_crash_makes_its_own_one_shot_that_goes_when_its_clip_ends()
    {
        using var rig = Rig();
        var car = rig.Vehicle;
        car.PlayCrashSound();
        // The field holds only the latest crash source, so the first is kept aside before the next
        // call replaces it.
        var first = car.crashSound!;
        car.PlayCrashSound();
        var second = car.crashSound!;
        Assert.NotSame(first, second);
        Assert.Equal(("Crash Sound AudioSource", 5f, 20f, 1f, false, true),
            (first.SceneObject.Name, first.minDistance, first.maxDistance, first.volume, first.loop, first.isPlaying));
        // Longer than the 0.3 second clip, so both one-shots have ended and their sources are
        // destroyed, not merely stopped.
        rig.Host.RunSeconds(0.4f);
        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void No_crash_clips_means_no_crash_sound()
    {
        using var rig = Rig(settings: s => s.crashClips = Array.Empty<AudioClip>());
        var before = SourceNames(rig.Vehicle);
        // With an empty clip list the call must neither throw nor leave a silent source behind in
        // the container.
        rig.Vehicle.PlayCrashSound();
        Assert.Null(rig.Vehicle.crashSound);
        Assert.Equal(before, SourceNames(rig.Vehicle));
    }

    [Fact]
    public void Each_gear_change_clunks_with_its_own_one_shot()
    {
        var clunks = new[] { Tone("clunk a", 0.3f), Tone("clunk b", 0.3f) };
        // A manual gearbox, so that only the test's changes play.
        using var rig = Rig(settings: s => { s.gearShiftingClips = clunks; s.maxGearShiftingSoundVolume = 0.4f; s.useAutomaticGear = false; });
        var car = rig.Vehicle;
        car.ChangeGear(1);
        var first = car.gearShiftingSound!;
        car.ChangeGear(2);
        var second = car.gearShiftingSound!;
        // The first clunk is still sounding when the second gear change comes, so the second needs
        // a source of its own to avoid cutting it off.
        Assert.NotSame(first, second);
        foreach (var clunk in new[] { first, second })
        {
            Assert.Equal(("Gear Shifting AudioSource", 0f, 0.5f, 0.4f, false, true),
                (clunk.SceneObject.Name, clunk.minDistance, clunk.maxDistance, clunk.volume, clunk.loop, clunk.isPlaying));
            // Either clip of the set may be picked, so the test only asks that it is one of them.
            Assert.Contains(clunk.clip, clunks);
        }
        // Outlasts both clips. Unlike crash sources, these only stop and remain in the container.
        rig.Host.RunSeconds(0.4f);
        Assert.False(first.isPlaying);
        Assert.False(second.isPlaying);

        // The voices are kept for later changes rather than made and destroyed at each one.
        var voices = SourceNames(car).Count(n => n == "Gear Shifting AudioSource");
        car.ChangeGear(3);
        // With both voices idle the third change must take one of them, so the number of gear
        // sources stays as it was.
        Assert.Contains(car.gearShiftingSound, new[] { first, second });
        Assert.True(car.gearShiftingSound!.isPlaying);
        Assert.Equal(voices, SourceNames(car).Count(n => n == "Gear Shifting AudioSource"));
    }

    [Theory]
    // One level and one note whenever the bus backs up, however slowly; silent standing in reverse and going forwards.
    [InlineData(-1, 0.1f, true)]
    [InlineData(-1, 0.02f, true)]
    [InlineData(-1, 2f, true)]
    [InlineData(-1, 0f, false)]
    [InlineData(1, 0.5f, false)]
    [InlineData(0, 0.5f, false)]
    public void The_reversing_beeper_sounds_at_one_level_and_pitch_while_backing_up(int direction, float speedShare, bool playing)
    {
        using var rig = Rig(settings: s => s.useAutomaticGear = false);
        var car = rig.Vehicle;
        // Started beforehand, so that in the silent rows the gearbox code has to stop it.
        car.reversingSound!.Play();
        car.direction = direction;
        // The speed is given as a share of the first gear's target speed, so the rows do not
        // depend on the vehicle's own gear figures.
        car.speed = speedShare * car.targetSpeedForGear[0];
        car.GearBox();
        Assert.Equal(playing, car.reversingSound.isPlaying);
        if (!playing) return;
        // The same volume is expected at a share of 0.02 as at 2, so neither volume nor pitch may
        // follow the speed.
        Assert.Equal(VKD_CarControllerV3_1.ReversingBeeperVolume, car.reversingSound.volume, 4);
        Assert.Equal(1f, car.reversingSound.pitch, 4);
    }

    [Fact]
    public void Letting_go_of_the_nitrous_blows_off_with_a_clip_of_the_shared_set()
    {
        var blowOffs = new[] { Tone("pssht", 0.3f) };
        using var rig = Rig(AudioType.Off, c => c.useNOS = true, s => s.blowoutClip = blowOffs);
        var car = rig.Vehicle;
        car.gasInput = 1f;
        // Throttle together with a raised boost input counts as using the nitrous.
        car.boostInput = 2.5f;
        car.NOS();
        Assert.True(car.NOSSound!.isPlaying);
        Assert.False(car.blowSound!.isPlaying);

        // Dropping the boost to 1 ends its use. The blow-off plays on this change, so NOS has to
        // have run once with the boost raised before.
        car.boostInput = 1f;
        car.NOS();
        Assert.False(car.NOSSound.isPlaying);
        Assert.True(car.blowSound.isPlaying);
        // The blow-off source gets its clip from the settings' set; with one clip in it the choice
        // is certain.
        Assert.Same(blowOffs[0], car.blowSound.clip);
    }

    [Fact]
    public void A_vehicle_given_turbo_and_nitrous_after_set_up_gets_their_sources_once_at_the_next_steps()
    {
        // Neither feature is fitted at set-up, so none of their sources exist at first.
        using var rig = Rig(AudioType.Off);
        var car = rig.Vehicle;
        Assert.Null(car.turboSound);
        car.useTurbo = true;
        car.useNOS = true;
        // Long enough for many steps, so that a source made at each step instead of once would
        // show in the counts below.
        rig.Host.RunSeconds(0.5f);
        var names = SourceNames(car);
        Assert.Equal(1, names.Count(n => n == "Turbo Sound AudioSource"));
        Assert.Equal(1, names.Count(n => n == "NOS Sound AudioSource"));
        // Turbo and nitrous both need this source, so whichever comes second has to use the one
        // already made.
        Assert.Equal(1, names.Count(n => n == "NOS Blow"));
        Assert.Single(car.turboSound!.SceneObject.GetComponents<HighPassFilter>());
    }
}
