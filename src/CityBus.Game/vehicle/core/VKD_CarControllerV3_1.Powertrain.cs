namespace CityBus.Game;

// Powertrain: speed tables and torque curves, engine speed, clutch, gearbox, boost, fuel and heat.
// The steps are called from the physics step in its fixed order. So far the engine step measures the speed
// and narrows the steering range with it; the rest does nothing yet.
public sealed partial class VKD_CarControllerV3_1
{
    /// <summary>Rebuilds the speed tables, and the torque curves when the top speed or shift threshold changed.</summary>
    public void SetTorqueCurves() { }

    private void Engine()
    {
        speed = rigid != null ? rigid.velocity.Length() * 3.6f : 0f;
        // The steering range narrows from the vehicle's own angle at standstill to the high-speed angle.
        steerAngle = Maths.Lerp(orgSteerAngle, highspeedsteerAngle, speed / highspeedsteerAngleAtspeed);
    }

    private void Clutch() { }

    private void GearBox() { }

    private void Turbo() { }

    private void NOS() { }

    private void Fuel() { }

    private void EngineHeat() { }

    /// <summary>Manual up-shift (keyboard and dashboard).</summary>
    public void GearShiftUp() { }

    /// <summary>Manual down-shift; from first gear it engages reverse.</summary>
    public void GearShiftDown() { }

    /// <summary>Starts a gear change towards <paramref name="gear"/> (-1 = reverse).</summary>
    public void ChangeGear(int gear) { }
}
