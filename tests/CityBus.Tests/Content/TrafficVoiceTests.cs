using CityBus.Engine.Audio;
using CityBus.Engine.Hosting;
using CityBus.Game.Content.Traffic;
using CityBus.Game.Game;
using CityBus.Game.Settings;
using CityBus.Tests.Audio;

using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Content;

/// <summary>The traffic's engines: the nearest few heard through a small pool of voices that follow their vehicles' speed.</summary>
public class TrafficVoiceTests
{
    [Fact]
    public void The_engine_ticks_over_standing_climbs_through_each_gear_and_drops_at_the_change()
    {
        Assert.Equal(0f, TrafficEngine.Share(0f));
        float last = 0f;
        int drops = 0;
        for (float v = 0.1f; v <= 30f; v += 0.1f)
        {
            float share = TrafficEngine.Share(v);
            Assert.InRange(share, 0f, 1f);
            if (share < last - 0.2f) drops++;
            else Assert.True(share >= last, $"the engine slows at {v:0.0} m/s without a change of gear");
            last = share;
            Assert.True(TrafficEngine.Pitch(TrafficKind.Car, share) >= TrafficEngine.Pitch(TrafficKind.Car, 0f));
        }
        Assert.Equal(4, drops);
        // A car's small engine is higher than a truck's at the same engine speed.
        Assert.True(TrafficEngine.Pitch(TrafficKind.Car, 0.5f) > TrafficEngine.Pitch(TrafficKind.Truck, 0.5f));
    }

    [Theory]
    [InlineData(0f, 0f, false, 0f, 0f)] // standing: tick-over
    [InlineData(8f, 1.5f, false, 0.9f, 1f)] // pulling away hard
    [InlineData(12f, 0f, false, 0.2f, 0.3f)] // holding its speed
    [InlineData(12f, -2f, true, 0f, 0f)] // braking
    public void The_load_follows_what_the_driver_asks(float speed, float acceleration, bool braking, float low, float high) =>
        Assert.InRange(TrafficEngine.Load(speed, acceleration, braking), low, high);

    private static HeadlessHost City(bool soundOn = true) => TrafficCity.Load(0, TrafficSettings.Busy, setUp: context =>
    {
        SettingRows.SoundOn.Set(context, soundOn);
        // The music has a switch of its own and plays from outside the scene: off, so what is heard is the scene's.
        SettingRows.MusicOn.Set(context, false);
    });

    [Fact]
    public void Each_voice_follows_one_of_the_nearest_vehicles_and_following_them_allocates_nothing()
    {
        using var host = City();
        var traffic = TrafficSystem.Live!;
        var sim = traffic.sim!;
        var pool = host.ActiveScene!.FindFirst<TrafficVoices>()!;
        var ears = Vector3.Zero;
        float Distance(int i) => Vector2.Distance(sim.Vehicles[i].Centre, new Vector2(ears.X, ears.Z));
        List<int> InHearing() => Enumerable.Range(0, sim.Vehicles.Length).Where(i => sim.Vehicles[i].Active && Distance(i) < TrafficVoices.HearingRadius).OrderBy(Distance).ToList();
        // The traffic comes to life out of the bus's sight: wait for it to come near.
        var inHearing = new List<int>();
        for (int s = 0; s < 30 && inHearing.Count < TrafficVoices.Count; s++)
        {
            host.RunSeconds(1f);
            ears = CityBus.Engine.Rendering.Camera.main!.Transform.Position;
            inHearing = InHearing();
        }
        Assert.True(inHearing.Count >= TrafficVoices.Count, $"only {inHearing.Count} vehicles within hearing");

        var held = Enumerable.Range(0, TrafficVoices.Count).Select(pool.Held).ToList();
        Assert.DoesNotContain(-1, held);
        Assert.Equal(held.Count, held.Distinct().Count());
        for (int k = 0; k < held.Count; k++)
        {
            int i = held[k];
            Assert.Contains(i, inHearing.Take(TrafficVoices.Count + 2));
            var voice = pool.voices[k];
            ref readonly var v = ref sim.Vehicles[i];
            Assert.True(Vector3.Distance(voice.Transform.Position, traffic.vehicles[i].Root.Transform.Position) < 1f);
            Assert.Equal(TrafficEngine.Share(v.Speed), voice.speed01);
            Assert.True(voice.running);
            Assert.True(voice.volume > 0f);
        }

        // The game's other parts allocate in a frame now and then; the voices' own work allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 300; f++) pool.Follow(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_traffic_is_heard_only_with_the_sound_switch_on(bool soundOn)
    {
        using var host = City(soundOn);
        host.RunSeconds(3f);
        var pool = host.ActiveScene!.FindFirst<TrafficVoices>()!;
        // Everything but the traffic's engines is muted, so what the mixer renders is theirs alone.
        foreach (var source in host.ActiveScene!.FindAll<AudioSource>())
            if (!source.Transform.IsChildOf(pool.Transform)) source.mute = true;
        host.RunFrame();
        double rms = Signal.Rms(Signal.Render(Mixer.For(host.Context), 0.5f));
        if (soundOn) Assert.True(rms > 1e-4, $"the traffic is silent: rms {rms}");
        else Assert.Equal(0.0, rms);
    }
}
