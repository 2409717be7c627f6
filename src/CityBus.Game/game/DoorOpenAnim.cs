using CityBus.Engine.Animation;
using CityBus.Engine.Core;

namespace CityBus.Game.Game;

/// <summary>A door whose opening animation a button starts.</summary>
public sealed class DoorOpenAnim : Behaviour
{
    public const string OpenDoor = "opendoor";

    public Animator? doorAnim;

    protected override void OnFirstFrame() => doorAnim = GetComponent<Animator>();

    public void OpenDoorBtn() => doorAnim?.SetBool(OpenDoor, true);
}
