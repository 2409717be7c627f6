/*
 * Checks the sound of buses, traffic and the city at several depths. Mixing weights and ambience
 * levels are tested as plain functions, engine loudness by rendering the mixer's output and taking
 * its RMS, and air, door and cabin effects by driving the components and looking at their audio
 * sources and filters. The knock test drives a bus over a slab and listens for named sound events.
 * Components notice changes of state as frames run, so the tests run frames between changing an
 * input and looking at the result.
 */
using CityBus.Engine.Animation;
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.City;
using CityBus.Game.Game;
using CityBus.Game.Game.Sound;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Effects;
using CityBus.Tests.Audio;
using CityBus.Tests.Vehicle;

namespace CityBus.Tests.Sound;

public class BusSoundTests
{
    [Fact]
    public void The_engine_layers_crossfade_with_equal_power_and_without_a_step()
    {
        // The tick-over layer is expected at full weight for x = 0, so the first comparison also
        // checks that starting value.
        float last0 = 1f;
        for (float x = 0f; x <= 1f; x += 0.001f)
        {
            float power = 0f;
            int sounding = 0;
            for (int layer = 0; layer < 4; layer++)
            {
                float w = EngineVoice.LayerWeight(layer, x);
                power += w * w;
                if (w > 1e-4f) sounding++;
            }
            // Equal power means that the squares of the weights add up to 1. Halfway between two
            // layers each is about 0.707, as 0.5 + 0.5 = 1; weights of 0.5 would give a power of
            // 0.5 and a dip in loudness.
            Assert.InRange(power, 0.999f, 1.001f);
            Assert.InRange(sounding, 1, 2);
            float w0 = EngineVoice.LayerWeight(0, x);
            Assert.True(MathF.Abs(w0 - last0) < 0.01f, $"tick-over layer steps at {x}");
            last0 = w0;
        }
    }

    [Theory]
    // (speed share, load) pairs in rising loudness: faster or harder is never quieter.
    [InlineData(0f, 0f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(0f, 1f, 1f, 1f)]
    public void The_diesel_is_louder_faster_and_under_load_as_the_mixer_renders_it(float x1, float l1, float x2, float l2)
    {
        double quieter = Render(x1, l1), louder = Render(x2, l2);
        // A factor of 1.12 in RMS is about 1 dB, so the louder case must win by a clear step and
        // not by rounding.
        Assert.True(louder > quieter * 1.12, $"{x1},{l1}: {Signal.Decibels(quieter):0.0} dB; {x2},{l2}: {Signal.Decibels(louder):0.0} dB");
    }

    [Fact]
    public void The_diesel_spans_its_loudness_from_tick_over_to_full_load_at_the_rated_speed()
    {
        // The decibels of a ratio are the difference between the two levels. Tick-over without
        // load is lowered by both IdleDb and OverrunDb, and full load at rated speed by neither,
        // so the span is minus their sum, give or take 3 dB.
        double span = Signal.Decibels(Render(1f, 1f) / Render(0f, 0f));
        Assert.InRange(span, -EngineVoice.IdleDb - EngineVoice.OverrunDb - 3, -EngineVoice.IdleDb - EngineVoice.OverrunDb + 3);
    }

    // The voice heard from within its full-loudness distance, after its volumes have settled.
    private static double Render(float speed01, float load)
    {
        var (host, mixer) = Signal.Setup();
        using (host)
        {
            new SceneObject("Ears").AddComponent<AudioListener>();
            var voice = new SceneObject("Engine").AddComponent<EngineVoice>();
            // Leaves the turbo out, so the measured level depends on the engine layers.
            voice.turbo = false;
            voice.speed01 = speed01;
            voice.load = load;
            host.RunSeconds(1f);
            return Signal.Rms(Signal.Render(mixer, 1f));
        }
    }

    [Fact]
    public void A_traffic_vehicles_voice_sounds_its_horn_only_while_asked()
    {
        var (host, mixer) = Signal.Setup();
        using (host)
        {
            new SceneObject("Ears").AddComponent<AudioListener>();
            var voice = new SceneObject("Car").AddComponent<EngineVoice>();
            // With the engine off the horn is the one thing to hear, so the level before and after
            // it must be close to silence.
            voice.running = false;
            host.RunSeconds(0.5f);
            double quiet = Signal.Rms(Signal.Render(mixer, 0.3f));
            voice.horn = true;
            host.RunFrame();
            double honking = Signal.Rms(Signal.Render(mixer, 0.3f));
            voice.horn = false;
            // A short run lets the horn die away before the level is taken again.
            host.RunSeconds(0.2f);
            double after = Signal.Rms(Signal.Render(mixer, 0.3f));
            Assert.True(honking > 0.05 && quiet < 1e-4 && after < 1e-4, $"{quiet} {honking} {after}");
        }
    }

    [Fact]
    public void Letting_go_of_a_held_brake_releases_air_once_but_a_dab_does_not()
    {
        // A manual box, so the brake held at rest stays a brake (an automatic would back up on it).
        using var rig = VehicleRig.Create(s =>
        {
            s.controllerType = VKD_Settings_1.ControllerType.Mobile;
            s.useAutomaticGear = false;
        });
        var car = rig.Vehicle;
        car.SceneObject.AddComponent<BusSoundRig>();
        // The rig's audio sources are looked up by name, so one frame runs first to let them be
        // made.
        rig.Host.RunFrame();
        var air = car.Transform.Find(VKD_CreateAudioSource_1.ContainerName + "/Air Release AudioSource")!.SceneObject.GetComponent<AudioSource>()!;

        // Holds the brake, lets go and runs two frames, enough for the release to be noticed but
        // short enough for a hiss to be still sounding when its voices are counted.
        void Brake(float seconds)
        {
            car.brakeInput = 1f;
            rig.Host.RunSeconds(seconds);
            car.brakeInput = 0f;
            rig.Host.RunFrames(2);
        }
        Brake(0.2f);
        Assert.Equal(0, air.voiceCount);
        Brake(1f);
        // voiceCount tells how many voices sound now, not how many have been started, which is why
        // it can be 0 again after the next hold.
        Assert.Equal(1, air.voiceCount);
        // Straight after a release the chambers are empty: a second hold does not hiss again (the first hiss
        // has died away by now).
        Brake(1f);
        Assert.Equal(0, air.voiceCount);
        // Once the gap has passed, a full hold can release air again, so the silence before it
        // came from the gap and not from a rig that works once.
        rig.Host.RunSeconds(BusSoundRig.AirReleaseGap);
        Brake(1f);
        Assert.Equal(1, air.voiceCount);
    }

    [Fact]
    public void The_door_sounds_each_time_its_flag_changes_and_not_for_the_state_it_starts_in()
    {
        var (host, _) = Signal.Setup();
        using (host)
        {
            var door = new SceneObject("Door");
            var animator = door.AddComponent<Animator>();
            // The flag is set before DoorSounds is added, so open is the state it starts in and
            // must pass in silence.
            animator.SetBool(PlayerScript.DoorOpen, true);
            door.AddComponent<DoorSounds>();
            host.RunFrames(2);
            var source = door.Transform.Find(VKD_CreateAudioSource_1.ContainerName + "/Door AudioSource")!.SceneObject.GetComponent<AudioSource>()!;
            Assert.Equal(0, source.voiceCount);
            animator.SetBool(PlayerScript.DoorOpen, false);
            host.RunFrame();
            Assert.Equal(2, source.voiceCount);   // the chime and the leaves closing
            // Lets the two closing sounds end, so the 3 counted below belong to the opening.
            host.RunSeconds(2f);
            animator.SetBool(PlayerScript.DoorOpen, true);
            host.RunFrame();
            Assert.Equal(3, source.voiceCount);   // the chime, the bus kneeling and the leaves opening
        }
    }

    [Fact]
    public void The_city_is_heard_by_place_and_sky()
    {
        // Three places are compared: 3 units off a street line, inside a block, and 80 units
        // beyond the city's extent. Hum must fall in that order, while wind is strongest in the
        // open.
        var street = CityAmbience.Levels(CityLayout.Lines[2] + 3f, 40f, sky: 0);
        var block = CityAmbience.Levels(45f, 45f, sky: 0);
        var open = CityAmbience.Levels(CityLayout.Extent + 80f, 0f, sky: 0);
        var night = CityAmbience.Levels(CityLayout.Lines[2] + 3f, 40f, sky: 3);
        var dawn = CityAmbience.Levels(CityLayout.Lines[2] + 3f, 40f, sky: 4);
        Assert.True(street.Hum > 2 * block.Hum && block.Hum > open.Hum);
        Assert.True(open.Wind > 3 * street.Wind);
        Assert.True(night.Hum < street.Hum * 0.6f);
        // Birds are fully silent under sky 3, sing by day and are loudest under sky 4.
        Assert.Equal(0f, night.Birds);
        Assert.True(dawn.Birds > street.Birds && street.Birds > 0f);
    }
}

public class BusCabinHearingTests
{
    [Fact]
    public void From_the_drivers_seat_the_engine_comes_through_the_body_and_the_relay_ticks_at_the_dashboard()
    {
        using var host = new HeadlessHost();
        VehicleAssets.Register(host.Context);
        // Filled in by the scene callback below, which has run by the time CreateScene returns.
        BusParts? bus = null;
        SceneObject? eyes = null;
        host.CreateScene("bus", _ =>
        {
            bus = BusFactory.Build(0);
            eyes = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            eyes.AddComponent<Camera>();
        });
        var rig = bus!.Root.GetComponent<BusSoundRig>()!;
        // Puts the main camera at the driver's eye; whether the engine is heard from the cabin
        // follows from where this camera stands.
        eyes!.Transform.Position = bus.DriverEye.Position;
        host.RunFrames(3);
        var filters = rig.voice!.SceneObject.GetComponentsInChildren<LowPassFilter>();
        // The minimum count also keeps the checks on all filters from passing on an empty array.
        Assert.True(filters.Length >= 7, $"{filters.Length} engine filters");
        Assert.True(rig.voice.heardFromCabin);
        Assert.All(filters, f => Assert.True(f.Enabled));
        var tick = bus.Root.Transform.Find(VKD_CreateAudioSource_1.ContainerName + "/" + VKD_Light_1.IndicatorSoundName)!;
        Assert.True(Vector3.Distance(tick.Position, bus.DriverEye.Position) < 1f, "the relay is not at the dashboard");

        // Five units up and 17 behind is outside the body. The same filters must now be off, so
        // they are switched and not rebuilt.
        eyes.Transform.Position = bus.Root.Transform.Position + new Vector3(0, 5, -17);
        host.RunFrames(2);
        Assert.False(rig.voice.heardFromCabin);
        Assert.All(filters, f => Assert.False(f.Enabled));
    }
}

public class SuspensionKnockTests
{
    [Theory]
    // A kerb-high step across the road knocks as each axle drops off it; smooth ground never does.
    [InlineData(0.15f, true)]
    [InlineData(0f, false)]
    public void A_wheel_dropping_off_a_kerb_knocks_and_smooth_ground_is_quiet(float kerb, bool knocks)
    {
        using var rig = DriveRig.Create();
        var heard = new List<string>();
        // Set before driving, so that no event on the way is missed; it collects the names and
        // ignores the second argument.
        SoundEvents.For(rig.Host.Context).Heard = (what, _) => heard.Add(what);
        if (kerb > 0f)
        {
            // A raised slab the bus climbs and leaves: a kerb up and a kerb down.
            var slab = new SceneObject("Kerb");
            // The centre is raised by half the height, so the slab's underside is level with the
            // bus's root: a kerb of 0.15 gives 0.075. With a length of 6 centred 25 ahead, it
            // reaches from 22 to 28.
            slab.Transform.Position = rig.Bus.Transform.Position + new Vector3(0f, kerb / 2f, 25f);
            slab.AddComponent<BoxCollider>().size = new Vector3(20f, kerb, 6f);
        }
        rig.HoldSpeed = 18f;
        // The run must last long enough for the axles to climb the slab and drop off its far edge,
        // since the drop makes the knock.
        rig.Run(8f);
        // With a kerb one knock is enough; without one a single knock anywhere in the run fails
        // the test.
        Assert.Equal(knocks, heard.Contains("suspension-knock"));
    }
}
