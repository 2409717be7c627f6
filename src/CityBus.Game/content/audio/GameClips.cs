using System.Collections.Concurrent;
using System.Reflection;
using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Game.Content.Audio;

/// <summary>
/// The game's synthesized clip set, made on first use and kept for the whole run (a service of the
/// engine context, so every scene and every vehicle shares the same clips). A clip knows its length at once
/// and makes its samples when first read; making all of them takes most of a second, so the executable calls
/// <see cref="Prewarm"/> at start-up to make them on worker threads while the start-up scene shows; a clip
/// mixed before it is ready is made (or waited for) then.
/// </summary>
public sealed class GameClips
{
    private const LazyThreadSafetyMode Safe = LazyThreadSafetyMode.ExecutionAndPublication;

    private readonly Lazy<AudioClip> engineIdle = new(EngineSounds.MakeIdle, Safe);
    private readonly Lazy<AudioClip> engineLow = new(EngineSounds.MakeLow, Safe);
    private readonly Lazy<AudioClip> engineMedium = new(EngineSounds.MakeMedium, Safe);
    private readonly Lazy<AudioClip> engineHigh = new(EngineSounds.MakeHigh, Safe);
    private readonly Lazy<AudioClip> engineStart = new(EngineSounds.MakeStart, Safe);
    private readonly Lazy<AudioClip> horn = new(VehicleSounds.MakeHorn, Safe);
    private readonly Lazy<AudioClip> siren = new(VehicleSounds.MakeSiren, Safe);
    private readonly Lazy<AudioClip> wind = new(VehicleSounds.MakeWind, Safe);
    private readonly Lazy<AudioClip> brakeHiss = new(VehicleSounds.MakeBrakeHiss, Safe);
    private readonly Lazy<AudioClip> skidAsphalt = new(VehicleSounds.MakeSkidAsphalt, Safe);
    private readonly Lazy<AudioClip> softGroundRumble = new(VehicleSounds.MakeSoftGroundRumble, Safe);
    private readonly Lazy<AudioClip> reversingBeeper = new(VehicleSounds.MakeReversingBeeper, Safe);
    private readonly Lazy<AudioClip> indicatorTick = new(VehicleSounds.MakeIndicatorTick, Safe);
    private readonly Lazy<AudioClip> nitrousHiss = new(VehicleSounds.MakeNitrousHiss, Safe);
    private readonly Lazy<AudioClip> turboWhistle = new(VehicleSounds.MakeTurboWhistle, Safe);
    private readonly Lazy<AudioClip> doorOpen = new(() => ImpactSounds.MakeDoor(opening: true), Safe);
    private readonly Lazy<AudioClip> doorClose = new(() => ImpactSounds.MakeDoor(opening: false), Safe);
    private readonly Lazy<AudioClip[]> gearShifts = new(() => new[] { ImpactSounds.MakeGearShift(0), ImpactSounds.MakeGearShift(1) }, Safe);
    private readonly Lazy<AudioClip[]> crashes = new(() => new[] { ImpactSounds.MakeCrash(0), ImpactSounds.MakeCrash(1), ImpactSounds.MakeCrash(2) }, Safe);
    private readonly Lazy<AudioClip[]> blowOffs = new(() => new[] { VehicleSounds.MakeBlowOff(0), VehicleSounds.MakeBlowOff(1) }, Safe);
    private readonly Lazy<AudioClip> airRelease = new(() => BusSignalSounds.MakeAirRelease(kneeling: false), Safe);
    private readonly Lazy<AudioClip> airReleaseKneel = new(() => BusSignalSounds.MakeAirRelease(kneeling: true), Safe);
    private readonly Lazy<AudioClip> doorChime = new(BusSignalSounds.MakeDoorChime, Safe);
    private readonly Lazy<AudioClip> intakeRoar = new(BusSignalSounds.MakeIntakeRoar, Safe);
    private readonly Lazy<AudioClip> suspensionKnock = new(BusSignalSounds.MakeSuspensionKnock, Safe);
    private readonly Lazy<AudioClip> trafficHum = new(AmbienceSounds.MakeTrafficHum, Safe);
    private readonly Lazy<AudioClip> birds = new(AmbienceSounds.MakeBirds, Safe);
    private readonly Lazy<AudioClip> openWind = new(AmbienceSounds.MakeOpenWind, Safe);
    private readonly Lazy<AudioClip[]> exhaustPops = new(() => new[] { ImpactSounds.MakeExhaustPop(0), ImpactSounds.MakeExhaustPop(1), ImpactSounds.MakeExhaustPop(2) }, Safe);

    /// <summary>The clip set of a context.</summary>
    public static GameClips For(EngineContext context) => context.GetOrAddService(static () => new GameClips());

    /// <summary>The clip set of the current engine context.</summary>
    public static GameClips Current => For(EngineContext.Current);

    // Loops (2 s engine layers on the same 54 Hz firing rate; see EngineSounds).
    public AudioClip EngineIdle => engineIdle.Value;
    public AudioClip EngineLow => engineLow.Value;
    public AudioClip EngineMedium => engineMedium.Value;
    public AudioClip EngineHigh => engineHigh.Value;
    public AudioClip Horn => horn.Value;
    public AudioClip Siren => siren.Value;
    public AudioClip Wind => wind.Value;
    public AudioClip BrakeHiss => brakeHiss.Value;
    public AudioClip SkidAsphalt => skidAsphalt.Value;
    public AudioClip SoftGroundRumble => softGroundRumble.Value;
    public AudioClip ReversingBeeper => reversingBeeper.Value;
    public AudioClip NitrousHiss => nitrousHiss.Value;
    public AudioClip TurboWhistle => turboWhistle.Value;
    public AudioClip IntakeRoar => intakeRoar.Value;
    public AudioClip TrafficHum => trafficHum.Value;
    public AudioClip Birds => birds.Value;
    public AudioClip OpenWind => openWind.Value;

    // One-shots.
    public AudioClip EngineStart => engineStart.Value;
    public AudioClip IndicatorTick => indicatorTick.Value;
    public AudioClip DoorOpen => doorOpen.Value;
    public AudioClip DoorClose => doorClose.Value;
    public AudioClip DoorChime => doorChime.Value;
    public AudioClip AirRelease => airRelease.Value;
    public AudioClip AirReleaseKneel => airReleaseKneel.Value;
    public AudioClip SuspensionKnock => suspensionKnock.Value;
    public AudioClip[] GearShifts => gearShifts.Value;
    public AudioClip[] Crashes => crashes.Value;
    public AudioClip[] BlowOffs => blowOffs.Value;
    public AudioClip[] ExhaustPops => exhaustPops.Value;

    /// <summary>
    /// Starts making the clips' samples on the thread pool, several at once, and returns at once: a sound that
    /// needs one early waits for that one alone. A run where nothing is heard (headless, nothing recorded)
    /// passes <paramref name="heard"/> false and makes only the bus engine's layers, whose loudness the bus's
    /// `EngineVoice` reads to balance them; every other clip's samples are made only if something ever mixes it.
    /// </summary>
    public Task Prewarm(bool heard = true)
    {
        var clips = new List<Func<AudioClip>>();
        if (heard)
        {
            foreach (var field in typeof(GameClips).GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
            {
                switch (field.GetValue(this))
                {
                    case Lazy<AudioClip> one: clips.Add(() => one.Value); break;
                    case Lazy<AudioClip[]> some:
                        for (int i = 0; i < some.Value.Length; i++)
                        {
                            int at = i;
                            clips.Add(() => some.Value[at]);
                        }
                        break;
                }
            }
        }
        else clips.AddRange([() => EngineIdle, () => EngineLow, () => EngineMedium, () => EngineHigh]);
        return Task.Run(() =>
        {
            Parallel.ForEach(Partitioner.Create(clips, EnumerablePartitionerOptions.NoBuffering), clip => clip().MakeSamples());
            CityBus.Engine.Diagnostics.StartupTrace.Mark("ahead: clips");
        });
    }

    /// <summary>Every clip with whether it is meant to loop, in a fixed order (the audio test plays them so).</summary>
    public IReadOnlyList<(AudioClip Clip, bool Loops)> All()
    {
        var list = new List<(AudioClip, bool)>
        {
            (EngineIdle, true), (EngineLow, true), (EngineMedium, true), (EngineHigh, true),
            (EngineStart, false), (Horn, true), (Siren, true), (Wind, true), (BrakeHiss, true),
            (SkidAsphalt, true), (SoftGroundRumble, true), (ReversingBeeper, true), (IndicatorTick, false),
            (NitrousHiss, true), (TurboWhistle, true), (IntakeRoar, true),
            (TrafficHum, true), (Birds, true), (OpenWind, true),
        };
        foreach (var c in GearShifts) list.Add((c, false));
        foreach (var c in Crashes) list.Add((c, false));
        foreach (var c in BlowOffs) list.Add((c, false));
        foreach (var c in ExhaustPops) list.Add((c, false));
        list.Add((DoorOpen, false));
        list.Add((DoorClose, false));
        list.Add((DoorChime, false));
        list.Add((AirRelease, false));
        list.Add((AirReleaseKneel, false));
        list.Add((SuspensionKnock, false));
        return list;
    }
}
