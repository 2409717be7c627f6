using CityBus.Engine.Core;
using CityBus.Engine.Physics;

namespace CityBus.Game.Vehicle.Effects;

/// <summary>The wheel camera's mount; a camera controller calls <see cref="FixShake"/> when it takes the wheel view.</summary>
public sealed class VKD_WheelCamera_1 : Behaviour
{
    public void FixShake() => StartSequence(CameraMountFix.Run(GetComponent<RigidBody>()));
}
