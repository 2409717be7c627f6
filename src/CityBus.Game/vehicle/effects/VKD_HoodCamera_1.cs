using CityBus.Engine.Core;
using CityBus.Engine.Physics;

namespace CityBus.Game.Vehicle.Effects;

/// <summary>The hood camera's mount; a camera controller calls <see cref="FixShake"/> when it takes the hood view.</summary>
public sealed class VKD_HoodCamera_1 : Behaviour
{
    public void FixShake() => StartSequence(CameraMountFix.Run(GetComponent<RigidBody>()));
}
