using CityBus.Engine.Core;
using CityBus.Engine.Physics;

namespace CityBus.Game.Game;

/// <summary>
/// Sits on a direct child of the bus and reports a failure zone: a collider tagged "Fail" entering its
/// trigger volume stops the bus dead and fails the level.
/// </summary>
public sealed class Faild_Script : Behaviour
{
    public const string FailTag = "Fail";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(FailTag)) return;
        // Kinematic: the bus stops dead and no longer reacts to forces.
        var body = Transform.Parent?.SceneObject.GetComponent<RigidBody>();
        if (body != null) body.isKinematic = true;
        GameManagerScript.Live?.Faild();
    }
}
