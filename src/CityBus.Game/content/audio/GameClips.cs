namespace CityBus.Game;

/// <summary>
/// The game's synthesized clip set, made on first use and kept for the whole run (an engine-wide
/// service, so every scene and every vehicle shares the same clips). Making all of them takes well
/// under a second.
/// </summary>
public sealed class GameClips
{
    private AudioClip? engineIdle, engineLow, engineMedium, engineHigh, engineStart;
    private AudioClip? horn, siren, wind, brakeHiss, skidAsphalt, softGroundRumble;
    private AudioClip? reversingBeeper, indicatorTick, nitrousHiss, turboWhistle, doorOpen, doorClose;
    private AudioClip[]? gearShifts, crashes, blowOffs, exhaustPops;

    /// <summary>The clip set of the current engine context.</summary>
    public static GameClips Current => EngineContext.Current.GetOrAddService(static () => new GameClips());

    // Loops.
    public AudioClip EngineIdle => engineIdle ??= EngineSounds.MakeIdle();
    public AudioClip EngineLow => engineLow ??= EngineSounds.MakeLow();
    public AudioClip EngineMedium => engineMedium ??= EngineSounds.MakeMedium();
    public AudioClip EngineHigh => engineHigh ??= EngineSounds.MakeHigh();
    public AudioClip Horn => horn ??= VehicleSounds.MakeHorn();
    public AudioClip Siren => siren ??= VehicleSounds.MakeSiren();
    public AudioClip Wind => wind ??= VehicleSounds.MakeWind();
    public AudioClip BrakeHiss => brakeHiss ??= VehicleSounds.MakeBrakeHiss();
    public AudioClip SkidAsphalt => skidAsphalt ??= VehicleSounds.MakeSkidAsphalt();
    public AudioClip SoftGroundRumble => softGroundRumble ??= VehicleSounds.MakeSoftGroundRumble();
    public AudioClip ReversingBeeper => reversingBeeper ??= VehicleSounds.MakeReversingBeeper();
    public AudioClip NitrousHiss => nitrousHiss ??= VehicleSounds.MakeNitrousHiss();
    public AudioClip TurboWhistle => turboWhistle ??= VehicleSounds.MakeTurboWhistle();

    // One-shots.
    public AudioClip EngineStart => engineStart ??= EngineSounds.MakeStart();
    public AudioClip IndicatorTick => indicatorTick ??= VehicleSounds.MakeIndicatorTick();
    public AudioClip DoorOpen => doorOpen ??= ImpactSounds.MakeDoor(opening: true);
    public AudioClip DoorClose => doorClose ??= ImpactSounds.MakeDoor(opening: false);
    public AudioClip[] GearShifts => gearShifts ??= new[] { ImpactSounds.MakeGearShift(0), ImpactSounds.MakeGearShift(1) };
    public AudioClip[] Crashes => crashes ??= new[] { ImpactSounds.MakeCrash(0), ImpactSounds.MakeCrash(1), ImpactSounds.MakeCrash(2) };
    public AudioClip[] BlowOffs => blowOffs ??= new[] { VehicleSounds.MakeBlowOff(0), VehicleSounds.MakeBlowOff(1) };
    public AudioClip[] ExhaustPops => exhaustPops ??= new[] { ImpactSounds.MakeExhaustPop(0), ImpactSounds.MakeExhaustPop(1), ImpactSounds.MakeExhaustPop(2) };

    /// <summary>Every clip with whether it is meant to loop, in a fixed order (the audio test plays them so).</summary>
    public IReadOnlyList<(AudioClip Clip, bool Loops)> All()
    {
        var list = new List<(AudioClip, bool)>
        {
            (EngineIdle, true), (EngineLow, true), (EngineMedium, true), (EngineHigh, true),
            (EngineStart, false), (Horn, true), (Siren, true), (Wind, true), (BrakeHiss, true),
            (SkidAsphalt, true), (SoftGroundRumble, true), (ReversingBeeper, true), (IndicatorTick, false),
            (NitrousHiss, true), (TurboWhistle, true),
        };
        foreach (var c in GearShifts) list.Add((c, false));
        foreach (var c in Crashes) list.Add((c, false));
        foreach (var c in BlowOffs) list.Add((c, false));
        foreach (var c in ExhaustPops) list.Add((c, false));
        list.Add((DoorOpen, false));
        list.Add((DoorClose, false));
        return list;
    }
}
