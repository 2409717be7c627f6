/*
 * Checks how a transform's world and local placement relate through a moved, turned and scaled
 * parent. The test attaches, detaches and reattaches the same child, so every step starts from the
 * state the last one left.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;

namespace CityBus.Tests.Core;

public class TransformTests
{
    [Fact]
    public void Parenting_with_and_without_keeping_world_placement()
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene();
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C");
        child.Transform.Position = new Vector3(0, 0, 5);

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        AssertNear(new Vector3(0, 0, 5), child.Transform.Position);
        AssertNear(Vector3.One, child.Transform.LossyScale);
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);
        // Detaching with the world placement kept makes (0, 0, 5) and scale 1 the child's own
        // values again, which the next call then reads as local ones.
        child.Transform.SetParent(null, keepWorld: true);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        // Local (0,0,5) scaled by 2 and turned right lands 10 m to the right of the parent.
        AssertNear(new Vector3(20, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), parent.Transform.Forward);
        AssertNear(new Vector3(0, 0, 5), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // The result has length 1, so a direction takes the 90 degree turn but not the scale of 2.
        AssertNear(new Vector3(0, 0, 1), parent.Transform.TransformDirection(new Vector3(-1, 0, 0)));
        Assert.Equal(new[] { child.Transform }, parent.Transform.Children);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
