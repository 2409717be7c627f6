/*
 * Checks when the exhaust smokes, when it spits flame and what it sets up for itself. The nested
 * Rig builds a vehicle with a smoke emitter, a flame and a light, then runs one frame so that the
 * component finishes its set-up. A test then writes engine speed, gas, boost or road speed into
 * the controller, runs frames and reads the emitters, the light and the pop sound. The controller
 * is disabled and does not overwrite those values, so they hold from frame to frame.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Effects;

namespace CityBus.Tests.Vehicle.Effects;

public class ExhaustTests
{
    /// <summary>
    /// A silent clip, a fifth of a second long at the default frequency; the tests ask whether it
    /// plays, not what it holds.
    /// </summary>
    private static readonly AudioClip Pop = AudioClip.Create("pop", new float[AudioClip.DefaultFrequency / 5]);

    /// <summary>A still vehicle (its controller switched off, so the test sets its state) with one exhaust.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: 1f / 60f);
        public VKD_CarControllerV3_1 Car = null!;
        public VKD_Exhaust_1 Exhaust = null!;
        public ParticleSystem Smoke = null!, Flame = null!;
        public Light FlameLight = null!;

        /// <summary>
        /// The caller's callbacks run after the defaults and can override them. Settings are
        /// registered before the scene is built, and the closing frame completes the set-up before
        /// a test writes any state.
        /// </summary>
        public Rig(Action<VKD_Settings_1>? settings = null, Action<VKD_CarControllerV3_1>? car = null)
        {
            VehicleRig.RegisterSettings(s =>
            {
                s.exhaustFlameClips = [Pop];
                settings?.Invoke(s);
            });
            Host.CreateScene("exhaust", _ =>
            {
                Car = VehicleRig.AddVehicle("Car", c =>
                {
                    c.GetComponent<RigidBody>()!.isKinematic = true;
                    c.Enabled = false;
                    c.engineRunning = true;
                    c.fuelInput = 1f;
                    car?.Invoke(c);
                });
                var pipe = new SceneObject("Exhaust", Car.Transform);
                Smoke = pipe.AddComponent<ParticleSystem>();
                var flame = new SceneObject("Flame", pipe.Transform);
                Flame = flame.AddComponent<ParticleSystem>();
                FlameLight = new SceneObject("Glow", flame.Transform).AddComponent<Light>();
                // Present so that the set-up test can see the component remove it.
                FlameLight.flare = Flare.CreateDefault();
                Exhaust = pipe.AddComponent<VKD_Exhaust_1>();
                Exhaust.flame = Flame;
            });
            Host.RunFrame();
        }

        public bool Burning => Flame.emission.enabled && FlameLight.intensity > 0f;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Speed 49 still smokes and 50 does not; gas 0.36 gives the dense smoke and 0.35 the thin one.
    /// </summary>
    [Theory]
    // engine on, speed km/h, gas → smoke on, rate, start speed, start size
    [InlineData(true, 49f, 0.36f, true, 50f, 5f, 5f)]
    [InlineData(true, 49f, 0.35f, true, 5f, 0.5f, 2.5f)]
    [InlineData(true, 0f, 0f, true, 5f, 0.5f, 2.5f)]
    [InlineData(true, 50f, 0.36f, false, 0f, 0f, 0f)]
    [InlineData(false, 10f, 0.8f, false, 0f, 0f, 0f)]
    public void Smoke_follows_the_gas_and_stops_at_speed_or_with_the_engine_off(bool running, float speed, float gas, bool on,
        float rate, float startSpeed, float size)
    {
        using var rig = new Rig();
        rig.Car.engineRunning = running;
        rig.Car.speed = speed;
        rig.Car.gasInput = gas;
        rig.Host.RunFrame();
        Assert.Equal(on, rig.Smoke.emission.enabled);
        // Rate, speed and size are compared only while smoke is on, so the zeros in the other rows
        // are not checked.
        if (on) Assert.Equal((rate, startSpeed, size), (rig.Smoke.emission.rateOverTime, rig.Smoke.startSpeed, rig.Smoke.startSize));
    }

    /// <summary>
    /// The pop needs useExhaustFlame, gas of at most 0.25 and an engine speed within a band: 5000
    /// and 5500 burn, 4999 and 5600 do not. Boost of 1.5 or a preview fires without that flag,
    /// though the preview still needs a running engine.
    /// </summary>
    [Theory]
    // rev-limit pop armed with useExhaustFlame; rpm, gas, nitrous boost, preview, engine running → burning
    [InlineData(true, 5200f, 0f, 1f, false, true, true)]
    [InlineData(true, 5000f, 0f, 1f, false, true, true)]
    [InlineData(true, 5500f, 0.1f, 1f, false, true, true)]
    [InlineData(true, 5600f, 0f, 1f, false, true, false)]
    [InlineData(true, 4999f, 0f, 1f, false, true, false)]
    [InlineData(true, 5200f, 0.25f, 1f, false, true, true)]
    [InlineData(true, 5200f, 0.26f, 1f, false, true, false)]
    [InlineData(false, 5200f, 0f, 1f, false, true, false)]
    [InlineData(false, 3000f, 0.8f, 1.5f, false, true, true)]
    [InlineData(false, 3000f, 0.8f, 1.4f, false, true, false)]
    [InlineData(false, 0f, 0f, 1f, true, true, true)]
    [InlineData(false, 0f, 0f, 1f, true, false, false)]
    public void The_flame_fires_on_a_lift_off_near_the_limit_on_boost_or_for_a_preview(bool useFlame, float rpm, float gas, float boost,
        bool preview, bool running, bool burning)
    {
        // Nitrous is enabled and filled in each row, so boostInput alone decides the boost cases.
        using var rig = new Rig(car: c =>
        {
            c.useExhaustFlame = useFlame;
            c.useNOS = true;
            c.NoS = 100f;
        });
        rig.Car.engineRPM = rpm;
        rig.Car.gasInput = gas;
        rig.Car.boostInput = boost;
        rig.Car.engineRunning = running;
        rig.Exhaust.previewFlames = preview;
        rig.Host.RunFrame();

        Assert.Equal(burning, rig.Burning);
        Assert.Equal(burning, rig.Exhaust.flameSource!.isPlaying);
        if (!burning) return;
        // Boost of 1.5 turns flame and light blue; a pop or preview at boost 1 is red.
        var colour = boost >= 1.5f ? Color.Blue : Color.Red;
        Assert.Equal((colour, colour), (rig.Flame.startColor, rig.FlameLight.color));
        // Pitch 1 × 3 × a flicker of 0.25..1.
        Assert.InRange(rig.FlameLight.intensity, 0.75f, 3f);
    }

    [Fact]
    public void A_lift_off_pop_lasts_half_a_second_and_needs_the_gas_again_for_the_next()
    {
        using var rig = new Rig(car: c => c.useExhaustFlame = true);
        rig.Car.engineRPM = 5200f;
        rig.Car.gasInput = 0.8f;
        rig.Host.RunFrame();
        Assert.False(rig.Burning);

        rig.Car.gasInput = 0f;
        // Sixty frames are one second, twice the length of a pop, so the count also shows that the
        // flame does not restart while the gas stays off.
        int frames = 0;
        for (int i = 0; i < 60; i++)
        {
            rig.Host.RunFrame();
            if (rig.Burning) frames++;
        }
        // Burns while flameTime ≤ 0.5 s before each frame adds its time: 30 or 31 frames at 60 a second.
        Assert.InRange(frames, 30, 31);
        Assert.InRange(rig.Exhaust.flameTime, 0.5f, 0.5f + 1f / 60f + 1e-4f);
        Assert.False(rig.Exhaust.flameSource!.isPlaying);

        // 0.3 lies above the 0.25 limit for a lift-off, so one frame of it arms the next pop.
        rig.Car.gasInput = 0.3f;
        rig.Host.RunFrame();
        rig.Car.gasInput = 0f;
        rig.Host.RunFrame();
        Assert.True(rig.Burning);
    }

    [Fact]
    public void Set_up_makes_the_pop_source_and_strips_the_flare_from_the_flame_light()
    {
        // Vertex lighting is turned off here, which is why the light is expected to end up as
        // ForcePixel.
        using var rig = new Rig(settings: s => s.useLightsAsVertexLights = false);
        var pop = rig.Exhaust.flameSource!;
        Assert.Same(pop.SceneObject.Transform, rig.Exhaust.Transform.Find("All Audio Sources/Exhaust Flame AudioSource"));
        Assert.Equal((10f, 25f, 1f, false, Pop), (pop.minDistance, pop.maxDistance, pop.volume, pop.loop, pop.clip));
        Assert.Same(rig.FlameLight, rig.Exhaust.flameLight);
        Assert.Null(rig.FlameLight.flare);
        Assert.Equal(LightRenderMode.ForcePixel, rig.FlameLight.renderMode);
    }

    [Fact]
    public void With_particle_effects_switched_off_the_exhaust_removes_itself()
    {
        using var rig = new Rig(settings: s => s.dontUseAnyParticleEffects = true);
        // Set-up already ran in the Rig constructor; a further frame gives the removal time to
        // take effect before the lookup.
        rig.Host.RunFrame();
        Assert.Null(rig.Car.Transform.Find("Exhaust"));
    }

    [Fact]
    public void An_exhaust_without_a_flame_still_smokes()
    {
        using var host = new HeadlessHost();
        VehicleRig.RegisterSettings();
        ParticleSystem? smoke = null;
        host.CreateScene("bare", _ =>
        {
            var car = VehicleRig.AddVehicle("Car", c =>
            {
                c.Enabled = false;
                c.engineRunning = true;
                c.useExhaustFlame = true;
                c.engineRPM = 5200f;
            });
            var pipe = new SceneObject("Exhaust", car.Transform);
            smoke = pipe.AddComponent<ParticleSystem>();
            // Flag, engine speed and preview all ask for a flame that was not assigned; the
            // component has to pass over it and still emit smoke.
            pipe.AddComponent<VKD_Exhaust_1>().previewFlames = true;
        });
        host.RunFrames(3);
        Assert.True(smoke!.emission.enabled);
    }
}
