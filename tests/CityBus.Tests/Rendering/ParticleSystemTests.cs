/*
 * Runs particle systems and a trail in a headless host and checks what simulated time does to
 * them. Most of the particle tests start from Smoke, which sets the quality level, opens an empty
 * scene and returns a system with no randomness, so that counts can be worked out from rate, time
 * and lifetime. They then advance the host and read the live particles. The allocation test builds
 * its own scene, warms it up and reads the host's count of allocated bytes after each further
 * frame.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Services;

namespace CityBus.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Lifetime 10 s outlasts the runs of up to 3 s made with it unchanged, and the cap of 1000
    /// lies far above the 20 to 60 particles such runs can emit. A changed count therefore comes
    /// from emission, not from deaths or the cap.
    /// </summary>
    private static ParticleSystem Smoke(HeadlessHost host, int quality = 5)
    {
        host.Context.Application.QualityLevel = quality;
        host.CreateEmptyScene();
        var ps = new SceneObject("smoke").AddComponent<ParticleSystem>();
        ps.emission.rateOverTime = 20f;
        ps.startLifetime = 10f;
        ps.randomness = 0f;
        ps.maxParticles = 1000;
        return ps;
    }

    [Theory]
    [InlineData(5, 40)] // full share: 20 a second for 2 s
    [InlineData(0, 10)] // the lowest level emits a quarter
    public void Emission_follows_the_rate_and_the_quality_share(int quality, int expected)
    {
        using var host = new HeadlessHost();
        var ps = Smoke(host, quality);
        host.RunSeconds(2f);
        // At quality 0 the rate is 20 / 4 = 5 a second, so 2 s give 10. One particle either way
        // allows for where the last frame falls.
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Switching_emission_off_or_stopping_keeps_live_particles_but_adds_none()
    {
        using var host = new HeadlessHost();
        var ps = Smoke(host);
        host.RunSeconds(1f);
        int before = ps.particleCount;
        ps.emission.enabled = false;
        host.RunSeconds(1f);
        // The oldest particle is about 2 s old here, well short of its 10 s, so an equal count
        // proves that none was added.
        Assert.Equal(before, ps.particleCount);

        ps.emission.enabled = true;
        ps.Stop();
        host.RunSeconds(1f);
        Assert.Equal(before, ps.particleCount);
        Assert.False(ps.isPlaying);
        // Not playing is not yet stopped: isStopped waits until the last live particle has gone.
        Assert.False(ps.isStopped);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_a_one_shot_system_then_stops()
    {
        using var host = new HeadlessHost();
        var ps = Smoke(host);
        ps.looping = false;
        ps.duration = 0.5f;
        ps.startLifetime = 1f;
        // At 0.6 s emission has ended at 0.5 s and the first particles have not reached 1 s. The
        // last are born near 0.5 s and die near 1.5 s, so at 1.8 s none is left.
        host.RunSeconds(0.6f);
        Assert.True(ps.particleCount > 0);
        host.RunSeconds(1.2f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Particles_leave_along_the_objects_forward_and_grow_and_fade()
    {
        using var host = new HeadlessHost();
        var ps = Smoke(host);
        // Without angle or radius the particles leave from one point in one direction. The quarter
        // turn about Y points forward along X, so at speed 2 the oldest gets close to X = 2 in 1 s
        // while Z stays 0.
        ps.shapeAngle = 0f;
        ps.shapeRadius = 0f;
        ps.startSpeed = 2f;
        ps.endSizeMultiplier = 3f;
        ps.endAlphaMultiplier = 0f;
        ps.Transform.Rotation = Rotation.Euler(0, 90, 0);
        host.RunSeconds(1f);
        // The oldest is searched for, so the test does not depend on the order of the particles.
        var oldest = ps.Particles[0];
        foreach (var p in ps.Particles) if (p.age > oldest.age) oldest = p;
        Assert.True(oldest.position.X > 1.5f, $"moved to {oldest.position}");
        Assert.Equal(0f, oldest.position.Z, 3);
        Assert.True(oldest.size > ps.startSize);
        Assert.True(oldest.color.a < ps.startColor.a);
    }

    [Fact]
    public void Emission_handles_of_a_copied_system_drive_the_copy()
    {
        using var host = new HeadlessHost();
        var ps = Smoke(host);
        var copy = EngineObject.Copy(ps, Vector3.Zero, Quaternion.Identity);
        // The handle must write to the copy's own settings; one still bound to the source would
        // turn the source's 20 into 0.
        copy.emission.rateOverTime = 0f;
        Assert.Equal(20f, ps.emission.rateOverTime);
        Assert.Equal(0f, copy.emission.rateOverTime);
    }
}

public class RenderingAllocationTests
{
    [Fact]
    public void Running_particles_and_trails_allocates_nothing_per_frame_once_warm()
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene();
        var o = new SceneObject("fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.emission.rateOverTime = 200f;
        // At 200 a second the cap of 100 is soon met, so the measured frames run with a full
        // system.
        ps.maxParticles = 100;
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 1f;
        for (int i = 0; i < 120; i++)
        {
            o.Transform.Position = new Vector3(i * 0.2f, 0, 0);
            host.RunFrame();
        }
        long most = 0;
        for (int i = 120; i < 180; i++)
        {
            o.Transform.Position = new Vector3((i % 60) * 0.2f, 0, 5);
            host.RunFrame();
            // Keeping the largest frame makes a single allocating frame fail the test, where an
            // average could hide it.
            most = Math.Max(most, host.LastFrameAllocatedBytes);
        }
        Assert.Equal(0, most);
    }
}
