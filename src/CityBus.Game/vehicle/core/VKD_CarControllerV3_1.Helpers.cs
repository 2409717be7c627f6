namespace CityBus.Game;

// Driving helpers: anti-roll bars, drift values, steering and traction helpers, slip detection and the
// road-keeping aids. Called in the fixed order of the frame and physics steps; they do nothing yet.
public sealed partial class VKD_CarControllerV3_1
{
    private void AntiRollBars() { }

    private void DriftVariables() { }

    private void CheckRoadWidth() { }

    private void SteerHelper() { }

    private void TractionHelper() { }

    private void ESPCheck(Vector3 velocity, float steering) { }

    /// <summary>Slows the vehicle along the road while braking on the highway.</summary>
    private void HighwayBrakingAid() { }

    /// <summary>The heading-hold steer term <see cref="verticalAngle"/> (frame step).</summary>
    private void HeadingHold() { }
}
