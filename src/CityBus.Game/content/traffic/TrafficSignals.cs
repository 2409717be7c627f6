using CityBus.Engine.Rendering;
using CityBus.Game.Game;

namespace CityBus.Game.Content.Traffic;

public enum SignalLight { Green, Amber, Red }

/// <summary>
/// Fixed-time lights for every signalled crossing. Each arm in turn gets green, then amber, then a moment of
/// red all round; after the last arm every arm stays red while walkers cross all its zebras. One arm moving at
/// a time means no movement through a box ever meets another, so no driver has to judge a gap. Every crossing
/// runs the same cycle from its own offset, drawn from the seed.
/// </summary>
public sealed class TrafficSignals
{
    public const float Green = 7f, Amber = 3f, AllRed = 1.5f, Walk = 8f, WalkClear = 2f;

    /// <summary>Walkers set off only in the first seconds of their phase, so that all are over before traffic moves.</summary>
    public const float WalkStartWindow = 2.5f;

    private readonly TrafficNetwork network;
    private readonly float[] offsets;

    public TrafficSignals(TrafficNetwork network, int seed)
    {
        this.network = network;
        offsets = new float[network.Junctions.Count];
        var random = new TrafficRandom(seed ^ 0x51F15);
        foreach (var j in network.Junctions) offsets[j.Index] = random.Range(0f, Cycle(j));
    }

    /// <summary>Seconds of the lights' clock (the traffic's own, advanced by its steps).</summary>
    public float Clock { get; set; }

    public static float Cycle(TrafficJunction junction) => junction.Phases.Length * (Green + Amber + AllRed) + Walk + WalkClear;

    /// <summary>Seconds into the cycle of <paramref name="junction"/> now.</summary>
    public float PhaseTime(TrafficJunction junction)
    {
        float cycle = Cycle(junction);
        float t = (Clock + offsets[junction.Index]) % cycle;
        return t < 0 ? t + cycle : t;
    }

    /// <summary>Sets the clock so that <paramref name="arm"/> of the junction has just turned green (for tests and scenes).</summary>
    public void ShowGreen(int junction, int arm)
    {
        var j = network.Junctions[junction];
        int slot = Array.IndexOf(j.Phases, arm);
        Clock = slot * (Green + Amber + AllRed) - offsets[junction] + 0.01f;
    }

    /// <summary>Sets the clock so that walkers have just got their phase at the junction.</summary>
    public void ShowWalk(int junction)
    {
        var j = network.Junctions[junction];
        Clock = j.Phases.Length * (Green + Amber + AllRed) - offsets[junction] + 0.01f;
    }

    /// <summary>Longest a green is held for the bus, seconds.</summary>
    public const float MostHeld = 12f;

    private int heldJunction = -1, heldArm = -1;
    private float held;

    /// <summary>
    /// Bus priority: the bus is on its way to the line of <paramref name="arm"/> at <paramref name="junction"/>. A green it
    /// is heading for is held at its last moment (for at most <see cref="MostHeld"/> seconds) until the bus is over
    /// the line; a red ends early: when every arm has just turned red after another arm's green, that arm's turn
    /// comes next. Other arms never see a green cut short, and no amber is skipped.
    /// </summary>
    public void Prioritise(int junction, int arm, float dt)
    {
        var j = network.Junctions[junction];
        if (!j.Signalled) return;
        if (junction != heldJunction || arm != heldArm)
        {
            heldJunction = junction;
            heldArm = arm;
            held = 0f;
        }
        int slot = Array.IndexOf(j.Phases, arm);
        if (slot < 0) return;
        float length = Green + Amber + AllRed;
        float start = slot * length;
        float t = PhaseTime(j);
        float into = t - start;
        if (into >= Green - 0.5f && into < Green && held < MostHeld)
        {
            // Hold the green: the clock of this junction stands still while the bus comes.
            offsets[junction] -= dt;
            held += dt;
            return;
        }
        int phase = (int)(t / length);
        float inPhase = t - phase * length;
        bool allRed = phase < j.Phases.Length && phase != slot && inPhase >= Green + Amber;
        if (allRed) offsets[junction] += start - t + 0.001f;
    }

    /// <summary>What the head facing traffic that arrives by <paramref name="arm"/> shows (green where no lights stand).</summary>
    public SignalLight Light(int junction, int arm)
    {
        var j = network.Junctions[junction];
        if (!j.Signalled) return SignalLight.Green;
        float t = PhaseTime(j);
        float slot = Green + Amber + AllRed;
        int phase = (int)(t / slot);
        if (phase >= j.Phases.Length || j.Phases[phase] != arm) return SignalLight.Red;
        float into = t - phase * slot;
        return into < Green ? SignalLight.Green : into < Green + Amber ? SignalLight.Amber : SignalLight.Red;
    }

    /// <summary>Seconds until the head for <paramref name="arm"/> next turns green (0 while green).</summary>
    public float UntilGreen(int junction, int arm)
    {
        var j = network.Junctions[junction];
        if (!j.Signalled) return 0f;
        int slot = Array.IndexOf(j.Phases, arm);
        float start = slot * (Green + Amber + AllRed);
        float t = PhaseTime(j);
        if (t >= start && t < start + Green) return 0f;
        float wait = start - t;
        return wait < 0 ? wait + Cycle(j) : wait;
    }

    /// <summary>Seconds until the head for <paramref name="arm"/> turns red (0 while red; never where no lights stand).</summary>
    public float UntilRed(int junction, int arm)
    {
        var j = network.Junctions[junction];
        if (!j.Signalled) return float.MaxValue;
        int slot = Array.IndexOf(j.Phases, arm);
        float start = slot * (Green + Amber + AllRed);
        float into = PhaseTime(j) - start;
        return into >= 0f && into < Green + Amber ? Green + Amber - into : 0f;
    }

    /// <summary>The walkers' phase is on at the junction (every arm red).</summary>
    public bool Walking(int junction)
    {
        var j = network.Junctions[junction];
        if (!j.Signalled) return false;
        float into = PhaseTime(j) - j.Phases.Length * (Green + Amber + AllRed);
        return into >= 0f && into < Walk;
    }

    /// <summary>A walker may still step onto a zebra of the junction now.</summary>
    public bool WalkMayStart(int junction)
    {
        var j = network.Junctions[junction];
        if (!j.Signalled) return true;
        float into = PhaseTime(j) - j.Phases.Length * (Green + Amber + AllRed);
        return into >= 0f && into < WalkStartWindow;
    }
}

/// <summary>A small seeded generator (xorshift), the same numbers on every machine and run for one seed.</summary>
public struct TrafficRandom(int seed)
{
    private ulong state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;

    public ulong NextBits()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    /// <summary>A number in [0, 1).</summary>
    public float Next01() => (NextBits() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Next01();

    /// <summary>A whole number in [0, count).</summary>
    public int Below(int count) => count <= 1 ? 0 : (int)((NextBits() >> 33) % (ulong)count);
}
