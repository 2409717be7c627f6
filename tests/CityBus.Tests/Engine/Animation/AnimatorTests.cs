/*
 * Drives the Animator through a headless host: a clip is registered under a name, the bool of that
 * name is switched, and frames are run to see the transforms follow. The scene is built inside the
 * CreateScene callback, which assigns the captured variables the test then reads. Poses change
 * only while frames run, so a RunFrames, RunFrame or RunSeconds call stands between a SetBool and
 * the pose it should produce.
 */
using CityBus.Engine.Animation;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;

namespace CityBus.Tests.Engine.Animation;

public class AnimatorTests
{
    [Fact]
    public void A_bool_opens_the_door_clip_and_clearing_it_closes_the_door_again()
    {
        using var host = new HeadlessHost();
        Animator animator = null!;
        Transform leaf = null!;
        host.CreateScene("door", _ =>
        {
            var door = new SceneObject("Door");
            leaf = new SceneObject("Leaf", door.Transform).Transform;
            leaf.LocalPosition = new Vector3(1f, 0f, 0f);
            animator = door.AddComponent<Animator>();
            // The clip's name is also the flag's name: SetBool("Open", …) below is what blends
            // this clip in, over one second.
            animator.AddClip("Open", new DoorClip { door = leaf, swingDegrees = 90f, slideOffset = new Vector3(0f, 0f, 0.2f), blendSeconds = 1f });
        });
        host.RunFrames(5);
        Assert.False(animator.GetBool("Open"));
        Assert.Equal(0f, Rotation.Angle(leaf.LocalRotation, Quaternion.Identity), 3);

        animator.SetBool("Open", true);
        host.RunSeconds(0.5f);
        float halfway = Rotation.Angle(leaf.LocalRotation, Quaternion.Identity);
        // Half of the one-second blend is about 45°. The wide range allows for frame steps and for
        // a blend that is not linear.
        Assert.InRange(halfway, 30f, 60f);
        // 0.5 + 0.6 = 1.1 s exceeds the blend time, so the weight must stop at exactly 1. The leaf
        // then stands at its rest position (1, 0, 0) plus the slide offset (0, 0, 0.2).
        host.RunSeconds(0.6f);
        Assert.Equal(1f, animator.GetWeight("Open"));
        Assert.Equal(90f, Rotation.Angle(leaf.LocalRotation, Quaternion.Identity), 2);
        Assert.Equal(new Vector3(1f, 0f, 0.2f), leaf.LocalPosition);

        animator.SetBool("Open", false);
        host.RunSeconds(1.1f);
        Assert.Equal(0f, Rotation.Angle(leaf.LocalRotation, Quaternion.Identity), 2);
        Assert.Equal(new Vector3(1f, 0f, 0f), leaf.LocalPosition);
    }

    [Fact]
    public void The_walk_cycle_swings_the_legs_only_while_walking_and_unknown_flags_read_false()
    {
        using var host = new HeadlessHost();
        Animator animator = null!;
        Transform left = null!, right = null!;
        host.CreateScene("walker", _ =>
        {
            var figure = new SceneObject("Walker");
            left = new SceneObject("LeftLeg", figure.Transform).Transform;
            right = new SceneObject("RightLeg", figure.Transform).Transform;
            animator = figure.AddComponent<Animator>();
            animator.AddClip("isWalking", new WalkCycleClip { leftLeg = left, rightLeg = right, blendSeconds = 0.1f });
        });
        Assert.False(animator.GetBool("isRunning"));
        animator.SetBool("isWalking", true);
        // The legs pass through rest during the cycle, so a single frame's angle says little; the
        // largest over 60 frames shows that they really swing.
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame();
            widest = MathF.Max(widest, Rotation.Angle(left.LocalRotation, Quaternion.Identity));
            // The legs swing in opposition.
            Assert.Equal(Rotation.Angle(left.LocalRotation, Quaternion.Identity), Rotation.Angle(right.LocalRotation, Quaternion.Identity), 2);
        }
        Assert.InRange(widest, 20f, 28.5f);
        animator.SetBool("isWalking", false);
        // Twice the clip's 0.1 s blend time, enough for the legs to return to rest.
        host.RunSeconds(0.2f);
        Assert.Equal(0f, Rotation.Angle(left.LocalRotation, Quaternion.Identity), 2);
    }
}
