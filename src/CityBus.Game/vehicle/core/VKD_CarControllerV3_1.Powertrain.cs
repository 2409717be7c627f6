using System.Collections;
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Vehicle.Core;

// Powertrain: speed tables and torque curves, engine speed, clutch, gearbox, boost, fuel and heat.
// There are no gear ratios: every gear has a top speed and a torque curve over wheel speed. With the clutch
// in, the engine follows the driven wheels' speed against the gear's top speed; with it out, the throttle.
public sealed partial class VKD_CarControllerV3_1
{
    /// <summary>
    /// Rebuilds the speed tables (every physics step), and the torque curves when the top speed or the shift
    /// threshold differs from the last build, so a customization change takes effect in the next step.
    /// </summary>
    public void SetTorqueCurves()
    {
        int n = totalGears;
        if (n < 1)
        {
            Log.Error("You are trying to set your vehicle gear to 0 or below! Why you trying to do this???");
            totalGears = 1;
            return;
        }

        if (maxSpeedForGear == null || maxSpeedForGear.Length != n) maxSpeedForGear = new float[n];
        if (targetSpeedForGear == null || targetSpeedForGear.Length != n - 1) targetSpeedForGear = new float[n - 1];

        for (int g = 0; g < n; g++) maxSpeedForGear[g] = maxspeed * 1.1f * (g + 1) / n;

        if (autoGenerateTargetSpeedsForChangingGear)
        {
            float threshold = Maths.Clamp01(gearShiftingThreshold);
            for (int g = 0; g < n - 1; g++) targetSpeedForGear[g] = maxspeed * threshold * (g + 1) / n;
        }

        if (autoGenerateGearCurves && (maxspeed != orgMaxSpeed || gearShiftingThreshold != orgGearShiftingThreshold))
            BuildTorqueCurves(n);
    }

    // First gear pulls hardest from standstill and fades out at its top speed; higher gears start weaker,
    // peak around half the gear's range and turn into engine braking well past it.
    private void BuildTorqueCurves(int n)
    {
        engineTorqueCurve = new Curve[n];
        currentGear = 0;

        float s = maxspeed;
        for (int g = 0; g < n; g++)
        {
            var curve = engineTorqueCurve[g] = new Curve();
            if (g == 0)
            {
                curve.AddKey(0f, 2f);
                curve.AddKey(maxSpeedForGear[0] / 5f, 2.5f);
                curve.AddKey(maxSpeedForGear[0], 0f);
            }
            else
            {
                curve.AddKey(0f, 1f - 0.95f * (g + 1) / n);
                curve.AddKey(0.5f * s * g / n, 1f - 0.5f * g / n);
                curve.AddKey(s * (g + 1) / n, 0.15f);
                curve.AddKey(2f * s * (g + 1) / n, -3f);
            }
            orgMaxSpeed = maxspeed;
            orgGearShiftingThreshold = gearShiftingThreshold;
        }
    }

    internal void Engine()
    {
        var body = rigid;
        Vector3 velocity = body != null ? body.velocity : Vector3.Zero;
        Vector3 angular = body != null ? body.angularVelocity : Vector3.Zero;
        float dt = Time.physicsStep;

        speed = velocity.Length() * 3.6f;
        // The steering range narrows from the vehicle's own angle at standstill to the high-speed angle.
        steerAngle = Maths.Lerp(orgSteerAngle, highspeedsteerAngle, speed / highspeedsteerAngleAtspeed);
        isSleeping = velocity.Length() < 0.01f && MathF.Abs(steerInput) < 0.01f && MathF.Abs(_gasInput) < 0.01f && angular.Length() < 0.01f;

        bool frontDriven = _wheelTypeChoise == WheelType.FWD;
        float w = (WheelSpeed(frontDriven ? FrontLeftWheelCollider : RearLeftWheelCollider)
                   + WheelSpeed(frontDriven ? FrontRightWheelCollider : RearRightWheelCollider)) * direction * 0.5f;

        // With the clutch in, the wheels drag the engine towards their speed in this gear.
        float coupling = Maths.Lerp(0f, 1f, (1f - clutchInput) * w / GearTopSpeed(currentGear));
        float throttle = Maths.Clamp01(coupling + _gasInput * clutchInput + idleInput);

        float ceiling = maxEngineRPM * 1.1f;
        rawEngineRPM = Maths.Clamp(Maths.MoveTowards(rawEngineRPM, ceiling * throttle, engineInertia * 100f), 0f, ceiling);

        float fuelGate;
        if (fuelTank > 0f) fuelGate = fuelInput;
        else
        {
            fuelGate = 0f;
            if (engineRunning)
            {
                fuelInput = 0f;
                engineRunning = false;
            }
        }
        rawEngineRPM *= fuelGate;

        // The needle follows faster high up the range.
        engineRPM = Maths.Lerp(engineRPM, rawEngineRPM, Maths.Lerp(dt * 5f, dt * 50f, rawEngineRPM / maxEngineRPM));

        if (autoReverse) canGoReverseNow = true;
        else if (_brakeInput < 0.5f && speed < 5f) canGoReverseNow = true;
        else if (_brakeInput > 0f && ForwardVelocity() > 1f) canGoReverseNow = false;
    }

    internal void Clutch()
    {
        float dt = Time.physicsStep;
        if (engineRunning)
        {
            idleInput = Maths.Lerp(1f, 0f, engineRPM / minEngineRPM);
            // Full throttle up to two thirds of the minimum speed, none from it on. A minimum speed of 0 (or
            // less) means no low-speed throttle at all, not a division by zero.
            minGasInput = minimumSpeed > 0f ? Maths.Clamp(Maths.Lerp(3f, 0f, speed / minimumSpeed), 0f, 1f) : 0f;
            // Held still, the low-speed throttle would only push the bus against its own brakes.
            if (holdBrakeInput > 0f) minGasInput = 0f;
        }
        else
        {
            idleInput = 0f;
            minGasInput = 0f;
        }

        float target;
        if (currentGear != 0) target = changingGear ? 1f : 0f;
        else if (useClutchMarginAtFirstGear && launched < 0.25f) target = 1f / speed; // infinite at standstill; the clamp below makes it 1
        else
        {
            float rear = (WheelSpeed(RearLeftWheelCollider) + WheelSpeed(RearRightWheelCollider)) * 0.5f;
            float slack = Maths.Lerp(clutchInertia, 0f, rear / FirstShiftSpeed());
            target = Maths.Lerp(1f, slack, MathF.Abs(_gasInput));
        }
        clutchInput = Maths.Lerp(clutchInput, target, dt * 5f);

        if (cutGas || (speed >= minimumSpeed && handbrakeInput >= 0.1f)) clutchInput = 1f;
        if (NGear) clutchInput = 1f;
        clutchInput = Maths.Clamp01(clutchInput);
    }

    internal void GearBox()
    {
        float brake = brakeInput;
        float forward = ForwardVelocity();
        bool automatic = automaticGear;

        if (!externalController || pedalReverse)
        {
            // Reverse wants the brake held down at rest for a moment, so braking to a stop does not back the bus up.
            if (brake > 0.9f && forward < 1f && reverseHeld >= reverseEngageHold && canGoReverseNow && automatic && !semiAutomaticGear && !changingGear && direction != -1)
                ChangeGear(-1);
            else if (brake < 0.1f && forward > -1f && direction == -1 && !changingGear && automatic && !semiAutomaticGear)
                ChangeGear(0);
        }

        if (automatic)
        {
            if (currentGear < totalGears - 1 && currentGear < targetSpeedForGear.Length && !changingGear
                && speed >= targetSpeedForGear[currentGear] * 0.9f && FrontLeftRpm() > 0f
                && (!semiAutomaticGear || direction != -1))
                ChangeGear(currentGear + 1);

            int gear = currentGear;
            if (gear > 0 && gear - 1 < targetSpeedForGear.Length && !changingGear
                && speed < targetSpeedForGear[gear - 1] * 0.7f && direction != -1)
                ChangeGear(gear - 1);
        }

        ReversingBeeper();
    }

    /// <summary>Level of the reversing beeper: a warning has one loudness and one note, however slowly the vehicle backs.</summary>
    public const float ReversingBeeperVolume = 0.8f;

    /// <summary>Backing up faster than this (km/h) sounds the beeper.</summary>
    public const float ReversingBeeperSpeed = 0.5f;

    // The beeper sounds at its one level and pitch while the vehicle backs up; a beeper that followed the
    // speed would be silent and frozen (pitch 0) just as the vehicle starts to move backwards.
    private void ReversingBeeper()
    {
        var beeper = reversingSound;
        if (beeper == null) return;
        if (direction == -1 && speed > ReversingBeeperSpeed)
        {
            beeper.volume = ReversingBeeperVolume;
            beeper.pitch = 1f;
            if (!beeper.isPlaying) beeper.Play();
        }
        else if (beeper.isPlaying) beeper.Stop();
    }

    /// <summary>Starts a gear change towards <paramref name="gear"/> (-1 = reverse); it takes <see cref="gearShiftingDelay"/> seconds.</summary>
    public void ChangeGear(int gear) => FreeGearChange().Start(gear);

    /// <summary>Gear changes kept ready, with their clunk voices: enough for changes that overlap.</summary>
    private const int GearChangesMadeAhead = 3;

    [NotCopied] private List<GearChange>? gearChanges;
    [NotCopied] private WaitSeconds? gearShiftingWait;

    /// <summary>Makes the gear changes and their voices ahead (at set-up), so the first shift of a drive allocates nothing.</summary>
    private void MakeGearChanges()
    {
        gearChanges = new List<GearChange>(GearChangesMadeAhead + 1);
        for (int i = 0; i < GearChangesMadeAhead; i++)
            gearChanges.Add(new GearChange(this, VKDSettings.gearShiftingClips.Length > 0 ? NewClunkVoice() : null));
        gearShiftingWait = Wait.Seconds(gearShiftingDelay);
    }

    private GearChange FreeGearChange()
    {
        if (gearChanges == null) MakeGearChanges();
        var changes = gearChanges!;
        for (int i = 0; i < changes.Count; i++)
            if (!changes[i].Busy) return changes[i];
        // Every one still busy (shifts faster than a clunk lasts): one more joins them.
        var more = new GearChange(this, null);
        changes.Add(more);
        return more;
    }

    // The clunk's own source, silent until a change plays it: a source per clunk, so clunks overlap.
    private AudioSource NewClunkVoice() =>
        VKD_CreateAudioSource_1.NewAudioSource(SceneObject, "Gear Shifting AudioSource", 0f, 0.5f, 0f, null, false, false, false);

    // Gas is cut and the clutch opens while changingGear is set; the new gear and direction apply at the end.
    internal WaitSeconds BeginGearChange(GearChange change, int gear)
    {
        changingGear = true;
        var settings = VKDSettings;
        if (settings.useTelemetry) Log.Line("Shifted to: " + gear.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var clips = settings.gearShiftingClips;
        if (clips.Length > 0)
        {
            if (change.Voice is not { IsAlive: true }) change.Voice = NewClunkVoice();
            var voice = change.Voice;
            voice.volume = settings.maxGearShiftingSoundVolume;
            voice.clip = clips[Random.Shared.Next(clips.Length)];
            voice.Play();
            gearShiftingSound = voice;
        }

        if (gearShiftingWait == null || gearShiftingWait.seconds != gearShiftingDelay) gearShiftingWait = Wait.Seconds(gearShiftingDelay);
        return gearShiftingWait;
    }

    internal void EndGearChange(int gear)
    {
        currentGear = gear == -1 ? 0 : gear;
        direction = NGear ? 0 : gear == -1 ? -1 : 1;
        changingGear = false;
    }

    /// <summary>Manual up-shift (keyboard and dashboard); from reverse it goes to first gear.</summary>
    public void GearShiftUp()
    {
        inputTap?.Pressed(this, DriverAction.GearUp);
        if (currentGear < totalGears - 1 && !changingGear) ChangeGear(direction == -1 ? 0 : currentGear + 1);
    }

    /// <summary>Manual down-shift; from first gear it engages reverse. It does not wait for a running change.</summary>
    public void GearShiftDown()
    {
        inputTap?.Pressed(this, DriverAction.GearDown);
        ChangeGear(currentGear - 1);
    }

    /// <summary>Cuts the gas at the rated engine speed and gives it back below 95 % of it.</summary>
    public void RevLimiter() => ApplyRevLimiter();

    internal void Turbo()
    {
        if (!useTurbo) return;
        float dt = Time.physicsStep;
        var settings = VKDSettings;

        if (turboSound == null)
        {
            turboSound = VKD_CreateAudioSource_1.NewAudioSource(SceneObject, "Turbo Sound AudioSource", 0.1f, 0.5f, 0f, settings.turboClip, true, true, false);
            VKD_CreateAudioSource_1.NewHighPassFilter(turboSound, 10000f, 10);
        }

        float target = Maths.Clamp(MathF.Pow(_gasInput, 10f) * 30f + MathF.Pow(engineRPM / maxEngineRPM, 10f) * 30f, 0f, 30f);
        turboBoost = Maths.Lerp(turboBoost, target, dt * 10f);

        // The blow-off sounds when the boost falls away faster than the whistle fades.
        if (turboBoost >= 25f && turboBoost < turboSound.volume * 30f && blowSound != null && !blowSound.isPlaying)
            PlayBlowOff();

        turboSound.volume = Maths.Lerp(turboSound.volume, turboBoost / 30f, dt * 5f);
        turboSound.pitch = Maths.Lerp(Maths.Clamp(turboSound.pitch, 2f, 3f), turboBoost / 30f * 2f, dt * 5f);
    }

    internal void NOS()
    {
        if (!useNOS) return;
        float dt = Time.physicsStep;

        NOSSound ??= VKD_CreateAudioSource_1.NewAudioSource(SceneObject, "NOS Sound AudioSource", 5f, 10f, 1f, NOSClip, true, false, false);
        blowSound ??= VKD_CreateAudioSource_1.NewAudioSource(SceneObject, "NOS Blow", 1f, 10f, 1f, null, false, false, false);

        if (boostInput > 1.5f && _gasInput >= 0.8f && NoS > 5f)
        {
            NoS -= NoSConsumption * dt;
            NoSRegenerateTime = 0f;
            if (!NOSSound.isPlaying) NOSSound.Play();
            return;
        }

        // Refills from three seconds after the last boost; the reservoir holds no more than 100.
        if (NoS < 100f && NoSRegenerateTime > 3f) NoS = MathF.Min(NoS + NoSConsumption / 1.5f * dt, 100f);
        NoSRegenerateTime += dt;
        if (NOSSound.isPlaying)
        {
            NOSSound.Stop();
            PlayBlowOff();
        }
    }

    private void PlayBlowOff()
    {
        var clips = VKDSettings.blowoutClip;
        if (blowSound == null || clips.Length == 0) return;
        blowSound.clip = clips[Random.Shared.Next(clips.Length)];
        blowSound.Play();
    }

    internal void Fuel()
    {
        fuelTank -= engineRPM / 10000f * fuelConsumptionRate * Time.physicsStep;
        fuelTank = Maths.Clamp(fuelTank, 0f, fuelTankCapacity);
    }

    internal void EngineHeat()
    {
        float dt = Time.physicsStep;
        engineHeat += engineRPM / 10000f * engineHeatRate * dt;
        if (engineHeat > engineCoolingWaterThreshold) engineHeat -= engineCoolRate * dt;
        engineHeat -= engineCoolRate / 10f * dt;
        engineHeat = Maths.Clamp(engineHeat, 15f, 120f);
    }

    private static float WheelSpeed(VKD_WheelCollider_1? wheel) => wheel != null ? wheel.wheelRPMToSpeed : 0f;

    private float FrontLeftRpm() => FrontLeftWheelCollider?.wheelCollider?.rpm ?? 0f;

    /// <summary>Forward (local z) velocity of the body, m/s.</summary>
    private float ForwardVelocity() => rigid != null ? Transform.InverseTransformDirection(rigid.velocity).Z : 0f;

    // The tables are rebuilt at the start of every step, but a gear count lowered by customization or a
    // vehicle with a single gear must not index past them.
    private float GearTopSpeed(int gear)
    {
        var table = maxSpeedForGear;
        if (table.Length == 0) return float.PositiveInfinity;
        return table[Math.Clamp(gear, 0, table.Length - 1)];
    }

    // The first up-shift speed; a one-gear vehicle has none, and a shift threshold of 0 makes it 0 (a divisor
    // here), so both use first gear's top speed instead.
    private float FirstShiftSpeed() => targetSpeedForGear.Length > 0 && targetSpeedForGear[0] > 0f ? targetSpeedForGear[0] : GearTopSpeed(0);
}
