using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Game;
using CityBus.Game.Game.Sound;

namespace CityBus.Game.Content.Traffic;

/// <summary>
/// The engines of the traffic round the listener: a small fixed pool of <see cref="EngineVoice"/>s, each lent
/// to one of the nearest vehicles and following it (pitch and loudness with its engine speed through its
/// gears, ticking over where it stands at a red light, silent once the bus has struck it). A voice fades out
/// before it is handed to another vehicle and in on its new one, and every voice fades to nothing towards
/// the edge of hearing, so nothing starts or stops with a click. The voices play in the effects group, which
/// the sound switch silences. Everything is made with the traffic; a frame allocates nothing.
/// </summary>
public sealed class TrafficVoices : Behaviour
{
    /// <summary>How many vehicles are heard at once.</summary>
    public const int Count = 4;

    /// <summary>Farthest a vehicle is heard, metres; from <see cref="FadeFrom"/> of it the voice fades to nothing.</summary>
    public const float HearingRadius = 60f;
    public const float FadeFrom = 0.6f;

    /// <summary>How fast a voice fades in on the vehicle it is lent to, and out before it goes to another, per second.</summary>
    public const float HandOverRate = 5f;

    /// <summary>Full loudness within this distance of a vehicle, metres (the mixer's distance fall-off starts there).</summary>
    public const float NearDistance = 6f;

    public TrafficSystem? system;
    public EngineVoice[] voices = [];

    [NotCopied] private int[] held = [];
    [NotCopied] private float[] gain = [];
    [NotCopied] private bool[] lettingGo = [];
    [NotCopied] private readonly int[] nearest = new int[Count + 2];
    [NotCopied] private readonly float[] nearestDistance = new float[Count + 2];
    [NotCopied] private int nearestCount;

    /// <summary>The traffic's voices under <paramref name="parent"/>, each a silent engine until it is lent.</summary>
    public static TrafficVoices Attach(Transform parent, TrafficSystem system)
    {
        var holder = new SceneObject("Traffic Voices", parent);
        var pool = holder.AddComponent<TrafficVoices>();
        pool.system = system;
        pool.voices = new EngineVoice[Count];
        for (int i = 0; i < Count; i++)
        {
            var voice = new SceneObject($"Traffic Voice {i}", holder.Transform).AddComponent<EngineVoice>();
            voice.turbo = false;
            voice.overrun = false;
            voice.volume = 0f;
            voice.running = false;
            voice.minDistance = NearDistance;
            voice.maxDistance = HearingRadius;
            pool.voices[i] = voice;
        }
        return pool;
    }

    /// <summary>The vehicle voice <paramref name="voice"/> is lent to, or -1.</summary>
    public int Held(int voice) => voice < held.Length ? held[voice] : -1;

    protected override void OnFirstFrame()
    {
        held = new int[voices.Length];
        Array.Fill(held, -1);
        gain = new float[voices.Length];
        lettingGo = new bool[voices.Length];
    }

    protected override void OnLateFrame() => Follow(Time.deltaTime);

    /// <summary>Lends the voices to the nearest vehicles and sets each from its vehicle, <paramref name="dt"/> seconds on.</summary>
    internal void Follow(float dt)
    {
        if (system?.sim is not { } sim || voices.Length == 0) return;
        var ears = Ears(system);
        FindNearest(sim, ears);
        LetGoOfTheFar();
        LendTheFree();
        bool cabin = HeardFromCabin(system);
        float step = HandOverRate * dt;
        for (int k = 0; k < voices.Length; k++)
        {
            var voice = voices[k];
            int i = held[k];
            if (i < 0)
            {
                voice.volume = 0f;
                continue;
            }
            ref readonly var v = ref sim.Vehicles[i];
            if (!v.Active) lettingGo[k] = true;
            gain[k] = Maths.Clamp01(gain[k] + (lettingGo[k] ? -step : step));
            if (lettingGo[k] && gain[k] <= 0f)
            {
                held[k] = -1;
                voice.volume = 0f;
                continue;
            }
            var at = system.vehicles[i].Root.Transform.Position + new Vector3(0f, 0.6f, 0f);
            voice.Transform.Position = at;
            float share = TrafficEngine.Share(v.Speed);
            voice.speed01 = share;
            voice.load = TrafficEngine.Load(v.Speed, v.Acceleration, v.Braking);
            voice.pitch = TrafficEngine.Pitch(v.Kind, share);
            // A vehicle the bus struck has stalled.
            voice.running = v.Wrecked <= 0f;
            voice.heardFromCabin = cabin;
            float distance = Vector3.Distance(at, ears);
            float edge = Maths.Clamp01((HearingRadius - distance) / (HearingRadius * (1f - FadeFrom)));
            voice.volume = TrafficEngine.Voice(v.Kind).Volume * gain[k] * edge;
        }
    }

    /// <summary>The nearest active vehicles within hearing, nearest first (a few more than there are voices, so a voice is not handed back and forth between two at the same distance).</summary>
    private void FindNearest(TrafficSim sim, Vector3 ears)
    {
        nearestCount = 0;
        var vehicles = sim.Vehicles;
        for (int i = 0; i < vehicles.Length; i++)
        {
            if (!vehicles[i].Active) continue;
            var c = vehicles[i].Centre;
            float d = Vector2.Distance(c, new Vector2(ears.X, ears.Z));
            if (d >= HearingRadius) continue;
            int at = nearestCount;
            while (at > 0 && nearestDistance[at - 1] > d) at--;
            if (at >= nearest.Length) continue;
            int last = Math.Min(nearestCount, nearest.Length - 1);
            for (int j = last; j > at; j--)
            {
                nearest[j] = nearest[j - 1];
                nearestDistance[j] = nearestDistance[j - 1];
            }
            nearest[at] = i;
            nearestDistance[at] = d;
            if (nearestCount < nearest.Length) nearestCount++;
        }
    }

    private int RankOf(int vehicle)
    {
        for (int r = 0; r < nearestCount; r++)
            if (nearest[r] == vehicle) return r;
        return -1;
    }

    private bool IsHeld(int vehicle)
    {
        for (int k = 0; k < held.Length; k++)
            if (held[k] == vehicle) return true;
        return false;
    }

    /// <summary>
    /// A voice lets go of a vehicle that is no longer among the nearest; and while one of the nearest goes
    /// unheard, the voice on the farthest vehicle beyond them lets go of it for that one.
    /// </summary>
    private void LetGoOfTheFar()
    {
        bool unheard = false;
        for (int r = 0; r < Math.Min(Count, nearestCount); r++)
            if (!IsHeld(nearest[r])) unheard = true;
        int farthest = -1, farthestRank = Count - 1;
        for (int k = 0; k < held.Length; k++)
        {
            if (held[k] < 0 || lettingGo[k]) continue;
            int rank = RankOf(held[k]);
            if (rank < 0) lettingGo[k] = true;
            else if (rank > farthestRank)
            {
                farthest = k;
                farthestRank = rank;
            }
        }
        if (unheard && farthest >= 0) lettingGo[farthest] = true;
    }

    /// <summary>Each free voice goes to the nearest vehicle not yet heard.</summary>
    private void LendTheFree()
    {
        for (int k = 0; k < held.Length; k++)
        {
            if (held[k] >= 0) continue;
            for (int r = 0; r < Math.Min(Count, nearestCount); r++)
            {
                if (IsHeld(nearest[r])) continue;
                held[k] = nearest[r];
                gain[k] = 0f;
                lettingGo[k] = false;
                break;
            }
        }
    }

    /// <summary>Where the sound is heard from: the main camera, else the bus.</summary>
    private static Vector3 Ears(TrafficSystem system)
    {
        if (Camera.main is { } camera) return camera.Transform.Position;
        var bus = system.Footprint();
        return new Vector3(bus.Centre.X, 1.5f, bus.Centre.Y);
    }

    /// <summary>The bus's own engine is heard through its body from the driver's seat; so is the traffic.</summary>
    private static bool HeardFromCabin(TrafficSystem system)
    {
        if (GameManagerScript.Live is not { } manager || manager.Busno < 0 || manager.Busno >= system.buses.Count) return false;
        return system.buses[manager.Busno].Root.GetComponent<BusSoundRig>()?.voice?.heardFromCabin ?? false;
    }
}
