namespace CityBus.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void Box_dropped_on_floor_comes_to_rest_on_it()
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        host.CreateScene("drop", _ =>
        {
            PhysicsScene.Floor();
            body = PhysicsScene.Box("Box", new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f), 10f).Body;
        });
        host.RunSeconds(3f);
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(body.velocity.Length() < 0.05f, $"still moving at {body.velocity}");
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.999f);
    }
}
