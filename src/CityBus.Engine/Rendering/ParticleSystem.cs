using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

public enum ParticleSimulationSpace { World, Local }

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;
    public float size;
    public Color startColor;
    public Color color;
    public float age;
    public float lifetime;
    /// <summary>Spin of the quad about the view axis, degrees.</summary>
    public float rotation;
}

/// <summary>A handle on a particle system's emission: writing it writes the system.</summary>
public sealed class EmissionModule
{
    private readonly ParticleSystem system;

    internal EmissionModule(ParticleSystem system) => this.system = system;

    /// <summary>New particles are emitted while on (and the system plays).</summary>
    public bool enabled
    {
        get => system.emissionEnabled;
        set => system.emissionEnabled = value;
    }

    /// <summary>Particles per second.</summary>
    public float rateOverTime
    {
        get => system.emissionRate;
        set => system.emissionRate = Math.Max(0f, value);
    }
}

/// <summary>
/// Particles simulated on the CPU each frame (after the frame hooks) and drawn as camera-facing quads:
/// emitted from a cone along the object's forward, they move, rise or fall, grow and fade over their
/// lifetime. The quality level scales how many are emitted.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public bool playOnAwake = true;
    public bool looping = true;

    /// <summary>Length of one cycle, seconds; a system that does not loop stops emitting after it.</summary>
    public float duration = 5f;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 2f;

    /// <summary>Speed along the emission direction, metres per second.</summary>
    public float startSpeed = 2f;

    /// <summary>Edge of a particle's quad at birth, metres.</summary>
    public float startSize = 1f;

    public Color startColor = Color.White;

    /// <summary>Random spread of size, speed and lifetime, as a fraction (0 = all alike).</summary>
    public float randomness = 0.25f;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeMultiplier = 2f;

    /// <summary>Opacity at the end of life as a multiple of the start opacity.</summary>
    public float endAlphaMultiplier;

    /// <summary>Multiple of gravity (9.81 m/s² down) acting on particles; negative rises.</summary>
    public float gravityModifier;

    /// <summary>Constant acceleration besides gravity (wind, buoyancy), world frame, m/s².</summary>
    public Vector3 force;

    /// <summary>Share of velocity lost per second.</summary>
    public float drag;

    /// <summary>Full opening angle of the emission cone, degrees, and the radius of its base, metres.</summary>
    public float shapeAngle = 25f;
    public float shapeRadius = 0.1f;

    /// <summary>Most particles alive at once (before the quality level's share).</summary>
    public int maxParticles = 300;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int burstCount;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;

    /// <summary>Material of the quads (<see cref="MaterialShader.Particle"/>); null: a soft white disc.</summary>
    public Material? material;

    internal bool emissionEnabled = true;
    internal float emissionRate = 10f;

    [NotCopied] private Particle[]? particles;
    [NotCopied] private int count;
    [NotCopied] private Random? random;
    [NotCopied] private EmissionModule? emissionHandle;
    [NotCopied] private bool playing;
    [NotCopied] private float cycleTime;
    [NotCopied] private float emitAccumulator;

    /// <summary>The emission settings of this system.</summary>
    public EmissionModule emission => emissionHandle ??= new EmissionModule(this);

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>; a system that does not loop ends when its cycle is over and its last particle died.</summary>
    public bool isPlaying => playing;

    public bool isStopped => !playing && count == 0;

    public bool isEmitting => playing && emissionEnabled && (looping || cycleTime < duration);

    public int particleCount => count;

    /// <summary>The live particles, in the simulation space (for drawing).</summary>
    public ReadOnlySpan<Particle> Particles => particles == null ? ReadOnlySpan<Particle>.Empty : particles.AsSpan(0, count);

    public void Play()
    {
        if (playing) return;
        playing = true;
        cycleTime = 0f;
        emitAccumulator = 0f;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (within the share the quality level allows).</summary>
    public void Emit(int n)
    {
        int cap = Capacity();
        EnsureBuffer(cap);
        for (int i = 0; i < n && count < cap; i++) Spawn();
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the engine calls it each frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        int cap = Capacity();
        EnsureBuffer(cap);
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0) + force;
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var buffer = particles!;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buffer[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                buffer[i] = buffer[--count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            p.size = p.startSize * Maths.LerpUnclamped(1f, endSizeMultiplier, t);
            // A short fade-in keeps new particles from popping.
            float fadeIn = Maths.Clamp01(t * 8f);
            p.color = p.startColor;
            p.color.a = p.startColor.a * fadeIn * Maths.LerpUnclamped(1f, endAlphaMultiplier, t);
        }

        if (!playing) return;
        cycleTime += dt;
        bool inCycle = looping || cycleTime <= duration;
        if (emissionEnabled && inCycle)
        {
            emitAccumulator += emissionRate * QualityLevels.current.ParticleFraction * dt;
            while (emitAccumulator >= 1f)
            {
                emitAccumulator -= 1f;
                if (count < cap) Spawn();
            }
        }
        if (looping && cycleTime >= duration)
        {
            cycleTime -= duration;
            if (burstCount > 0) Emit(burstCount);
        }
        if (!looping && cycleTime > duration && count == 0) playing = false;
    }

    protected override void OnCreated()
    {
        if (playOnAwake) Play();
    }

    protected override void OnLateFrame() => Simulate(Time.deltaTime);

    private int Capacity() => Math.Max(1, (int)MathF.Ceiling(maxParticles * QualityLevels.current.ParticleFraction));

    private void EnsureBuffer(int cap)
    {
        // Made with the buffer, on the first simulated frame, so a system that starts emitting later allocates nothing then.
        random ??= new Random(unchecked(Name.GetHashCode(StringComparison.Ordinal) ^ 0x5eed));
        if (particles != null && particles.Length >= cap) return;
        var grown = new Particle[Math.Max(cap, 16)];
        if (particles != null) Array.Copy(particles, grown, count);
        particles = grown;
    }

    private float Vary(float value) => value * (1f + randomness * ((float)random!.NextDouble() * 2f - 1f));

    private void Spawn()
    {
        var random = this.random!;
        // A direction inside the cone around local forward.
        float half = shapeAngle * 0.5f * MathF.PI / 180f;
        float spin = (float)random.NextDouble() * MathF.Tau;
        float tilt = MathF.Acos(1f - (float)random.NextDouble() * (1f - MathF.Cos(half)));
        var localDir = new Vector3(MathF.Sin(tilt) * MathF.Cos(spin), MathF.Sin(tilt) * MathF.Sin(spin), MathF.Cos(tilt));
        float r = shapeRadius * MathF.Sqrt((float)random.NextDouble());
        var localPos = new Vector3(MathF.Cos(spin) * r, MathF.Sin(spin) * r, 0);
        Vector3 pos, dir;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(localPos);
            dir = Transform.TransformDirection(localDir);
        }
        else
        {
            pos = localPos;
            dir = localDir;
        }
        float size = Vary(startSize);
        particles![count++] = new Particle
        {
            position = pos,
            velocity = dir * Vary(startSpeed),
            startSize = size,
            size = size,
            startColor = startColor,
            color = startColor.WithAlpha(0f),
            age = 0f,
            lifetime = Math.Max(0.01f, Vary(startLifetime)),
            rotation = (float)random.NextDouble() * 360f,
        };
    }

    internal override void OnAttachedInternal() => RenderWorld.Of(this)?.ParticleSystems.Add(this);

    internal override void OnDetachedInternal() => SceneObject.Scene?.FindSystem<RenderWorld>()?.ParticleSystems.Remove(this);
}
