using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Content.Audio;
using CityBus.Game.Content.Buses;

namespace CityBus.Game.Game.Sound;

/// <summary>
/// A diesel heard from outside or from its cabin: four firing layers (tick-over, low, medium, high) crossfaded
/// by engine speed with equal power, each with its overrun twin crossfaded by load, an intake roar under load
/// and a turbo that spools up with it. Loudness rises smoothly with engine speed and with load; nothing steps.
/// Whatever drives it (the player's bus, a traffic vehicle) sets <see cref="speed01"/>, <see cref="load"/>,
/// <see cref="pitch"/> and <see cref="running"/> each frame, and <see cref="horn"/> while it sounds its horn;
/// the sources sit on children of this object, positional, with doppler.
/// </summary>
public sealed class EngineVoice : Behaviour
{
    /// <summary>Where each firing layer is heard alone, as a share of the way from tick-over to the rated speed.</summary>
    public static readonly float[] LayerCentres = { 0f, 0.3f, 0.62f, 1f };

    /// <summary>Loudness at tick-over against the rated speed, at the same load, dB.</summary>
    public const float IdleDb = -7f;

    /// <summary>Loudness with the throttle shut against full load, at the same speed, dB.</summary>
    public const float OverrunDb = -6f;

    /// <summary>Loudness of an overrun twin against its layer, as a factor.</summary>
    private const float TwinLoudness = 0.5f;

    /// <summary>How quickly the load the sound follows catches up with the throttle, per second.</summary>
    private const float LoadRate = 8f;

    private const float CabinCutoffHz = 900f;

    /// <summary>Engine speed as a share of the way from tick-over (0) to the rated speed (1).</summary>
    public float speed01;

    /// <summary>Throttle 0..1.</summary>
    public float load;

    /// <summary>Playback pitch of the firing layers (1 = 54 firings a second).</summary>
    public float pitch = 1f;

    public bool running = true;

    /// <summary>Heard from inside the body: everything low-passed and the turbo far quieter.</summary>
    public bool heardFromCabin;

    /// <summary>Volume of the loudest state, 0..1.</summary>
    public float volume = 1f;

    /// <summary>Whether the voice has a turbo to spool.</summary>
    public bool turbo = true;

    /// <summary>Whether the firing layers have their duller overrun twins (a far, small engine does without: three loops fewer to mix).</summary>
    public bool overrun = true;

    /// <summary>Hearing distances, metres: a bus's engine is a big source, at full loudness for its own length around it.</summary>
    public float minDistance = 12f;
    public float maxDistance = 100f;

    /// <summary>The loops, set before the voice first runs (defaults: the game's diesel).</summary>
    public AudioClip?[] layerClips = new AudioClip?[4];
    public AudioClip?[] overrunClips = new AudioClip?[4];
    public AudioClip? roarClip;
    public AudioClip? turboClip;

    /// <summary>Sounds the horn while set (a traffic vehicle's; the player's bus has its controller's horn).</summary>
    public bool horn;

    public AudioClip? hornClip;

    [NotCopied] private AudioSource?[] on = new AudioSource?[4];
    [NotCopied] private AudioSource?[] off = new AudioSource?[4];
    [NotCopied] private float[] balance = new float[4];
    [NotCopied] private float[] twinBalance = new float[4];
    [NotCopied] private AudioSource? roar, whistle, hornSource;
    [NotCopied] private readonly List<LowPassFilter> cabinFilters = new();
    [NotCopied] private float heardLoad, spool, runningGain;

    /// <summary>Loudness of the whole voice now, 0..1 of <see cref="volume"/> (for tools and tests).</summary>
    public float Loudness { get; private set; }

    protected override void OnFirstFrame()
    {
        var clips = GameClips.Current;
        layerClips[0] ??= clips.EngineIdle;
        layerClips[1] ??= clips.EngineLow;
        layerClips[2] ??= clips.EngineMedium;
        layerClips[3] ??= clips.EngineHigh;
        if (overrun)
        {
            var twins = BusOverrunClips.Current;
            overrunClips[1] ??= twins.Low;
            overrunClips[2] ??= twins.Medium;
            overrunClips[3] ??= twins.High;
        }
        roarClip ??= clips.IntakeRoar;
        hornClip ??= clips.Horn;
        turboClip ??= clips.TurboWhistle;

        // Each layer is brought to the same loudness and each twin to TwinLoudness of it, so the speed and load
        // curves alone decide how loud the engine is (a dulled twin loses more of a bright layer than of a dark one).
        // The quietest layer sets the reference: a source's volume stops at 1, and the top of the curve must still rise.
        float reference = float.MaxValue;
        foreach (var clip in layerClips)
            if (clip != null) reference = MathF.Min(reference, Rms(clip));
        for (int i = 0; i < 4; i++)
        {
            balance[i] = layerClips[i] is { } clip ? reference / MathF.Max(Rms(clip), 1e-4f) : 0f;
            var twin = overrun ? overrunClips[i] : null;
            twinBalance[i] = twin != null ? reference * TwinLoudness / MathF.Max(Rms(twin), 1e-4f) : 0f;
            on[i] = Loop($"Engine Layer {i}", layerClips[i]);
            off[i] = twin != null ? Loop($"Engine Layer {i} Overrun", twin) : null;
        }
        roar = Loop("Intake Roar", roarClip);
        whistle = turbo ? Loop("Turbo Whistle", turboClip) : null;
        hornSource = Loop("Horn", hornClip);
        hornSource?.Stop();
        heardLoad = Maths.Clamp01(load);
        runningGain = running ? 1f : 0f;
        Apply(0f);
    }

    protected override void OnFrame() => Apply(Time.deltaTime);

    private void Apply(float dt)
    {
        float x = Maths.Clamp01(speed01);
        heardLoad += (Maths.Clamp01(load) - heardLoad) * Maths.Clamp01(dt * LoadRate);
        runningGain += ((running ? 1f : 0f) - runningGain) * Maths.Clamp01(dt * 10f);
        float spoolTarget = heardLoad * (0.3f + 0.7f * x);
        spool += (spoolTarget - spool) * Maths.Clamp01(dt * (spoolTarget > spool ? 1.5f : 2.5f));

        Loudness = runningGain * Level(x, heardLoad);
        // A twin is its layer dulled, so the two move together and are crossfaded in amplitude; the twins are
        // quieter, and the gain makes up what the crossfade loses, so the loudness is Level's whatever the mix.
        float twins = heardLoad + (1f - heardLoad) * TwinLoudness;
        float gain = volume * Loudness / twins;
        float onShare = heardLoad, offShare = 1f - heardLoad;
        for (int i = 0; i < 4; i++)
        {
            float w = LayerWeight(i, x) * gain;
            // Tick-over has no twin: it carries the whole of the load's loudness itself.
            Set(on[i], balance[i] * (off[i] == null ? w * twins : w * onShare));
            Set(off[i], twinBalance[i] * w * offShare);
        }
        float cabin = heardFromCabin ? 1f : 0f;
        Set(roar, volume * runningGain * heardLoad * (0.25f + 0.5f * x) * (1f - 0.4f * cabin) * 0.5f);
        if (whistle != null)
        {
            Set(whistle, volume * runningGain * 0.12f * spool * spool * (1f - 0.8f * cabin));
            whistle.pitch = 0.42f + 0.4f * spool;
        }
        for (int i = 0; i < 4; i++)
        {
            if (on[i] != null) on[i]!.pitch = pitch;
            if (off[i] != null) off[i]!.pitch = pitch;
        }
        if (roar != null) roar.pitch = pitch;
        if (hornSource != null && horn != hornSource.isPlaying)
        {
            hornSource.volume = volume * 0.8f;
            if (horn) hornSource.Play();
            else hornSource.Stop();
        }
        for (int i = 0; i < cabinFilters.Count; i++)
            if (cabinFilters[i].Enabled != heardFromCabin) cabinFilters[i].Enabled = heardFromCabin;
    }

    /// <summary>
    /// Loudness 0..1 at a speed share and load: 1 at the rated speed under full load, <see cref="IdleDb"/> less at
    /// tick-over and <see cref="OverrunDb"/> less with the throttle shut, both evenly in dB between.
    /// </summary>
    public static float Level(float speed01, float load)
    {
        float db = IdleDb * (1f - Maths.Clamp01(speed01)) + OverrunDb * (1f - Maths.Clamp01(load));
        return MathF.Pow(10f, db / 20f);
    }

    /// <summary>Equal-power share of firing layer <paramref name="layer"/> at speed share <paramref name="speed01"/>: only the two layers either side sound.</summary>
    public static float LayerWeight(int layer, float speed01)
    {
        float x = Maths.Clamp01(speed01);
        var c = LayerCentres;
        for (int i = 0; i + 1 < c.Length; i++)
        {
            if (x > c[i + 1] && i + 2 < c.Length) continue;
            float t = Maths.Clamp01((x - c[i]) / (c[i + 1] - c[i]));
            if (layer == i) return MathF.Cos(t * MathF.PI / 2f);
            if (layer == i + 1) return MathF.Sin(t * MathF.PI / 2f);
            return 0f;
        }
        return 0f;
    }

    private static void Set(AudioSource? source, float v)
    {
        if (source != null) source.volume = v;
    }

    private AudioSource? Loop(string name, AudioClip? clip)
    {
        if (clip == null) return null;
        var holder = new SceneObject(name, Transform);
        holder.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var filter = holder.AddComponent<LowPassFilter>();
        filter.cutoffFrequency = CabinCutoffHz;
        filter.resonance = 0.71f;
        filter.Enabled = heardFromCabin;
        cabinFilters.Add(filter);
        var source = holder.AddComponent<AudioSource>();
        source.playOnStart = true;
        source.clip = clip;
        source.loop = true;
        source.volume = 0f;
        source.spatialBlend = 1f;
        source.minDistance = minDistance;
        source.maxDistance = maxDistance;
        source.dopplerLevel = 0.5f;
        source.group = AudioGroup.Effects;
        // Every loop starts at its beginning together, so the layers on one firing rate stay in step.
        source.Play();
        return source;
    }

    private static float Rms(AudioClip? clip)
    {
        if (clip == null) return 0f;
        var data = clip.Data;
        double sum = 0;
        for (int i = 0; i < data.Length; i++) sum += data[i] * (double)data[i];
        return (float)Math.Sqrt(sum / Math.Max(1, data.Length));
    }
}
