/*
 * Checks the pose an animator writes to the bones of a small rig: interpolation between keys,
 * blending between states, and clips that name a bone the rig lacks. Rig is passed to the fixture
 * as its build callback, so the bones are there before the animator starts. Each test then plays
 * for a set time and reads the local transform of a bone.
 */
using Quorvane.Platform.Animation;
using Quorvane.Platform.Services;
using static Quorvane.Platform.Tests.Animation.AnimationFixtures;

namespace Quorvane.Platform.Tests.Animation;

public class PoseTests
{
    /// <summary>
    /// Curves name bones by their path below the animated object, hence "Rig/Arm" and "Rig/Leg" in
    /// the clips.
    /// </summary>
    static void Rig(SceneObject hero)
    {
        var rig = new SceneObject("Rig");
        rig.SetParent(hero);
        new SceneObject("Arm").SetParent(rig);
        new SceneObject("Leg").SetParent(rig);
    }

    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1.25f, 1f)]   // the clip loops after its last key
    public void Positions_are_interpolated_between_keys(float seconds, float x)
    {
        var clip = Moving("Rig/Arm", ClipChannel.Position, (0f, Vec3.Zero), (1f, new Vec3(4, 0, 0)));
        using var f = new AnimatedFixture(Controller([], [State("Swing", clip)]), Rig);
        f.Seconds(seconds);
        Assert.Equal(x, f.Hero.Find("Rig/Arm")!.LocalPosition.X, 4);
    }

    /// <summary>
    /// The angle must grow evenly with time: 0.75 of 90° is 67.5°. Blending the two quaternions
    /// linearly and normalising would give about 68.4° there, though the same 45° at the halfway
    /// point.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 45f)]
    [InlineData(0.75f, 67.5f)]
    public void Rotations_turn_between_keys_the_short_way(float seconds, float yaw)
    {
        var clip = Moving("Rig/Arm", ClipChannel.Rotation, (0f, new Vec3(0, 0, 0)), (1f, new Vec3(0, 90, 0)), (2f, new Vec3(0, 0, 0)));
        using var f = new AnimatedFixture(Controller([], [State("Swing", clip)]), Rig);
        f.Seconds(seconds);
        Assert.Equal(yaw, Rotations.Angle(Quat.Identity, f.Hero.Find("Rig/Arm")!.LocalRotation), 2);
    }

    [Fact]
    public void A_transition_blends_the_pose_over_its_blend_time()
    {
        var hold = Moving("Rig/Arm", ClipChannel.Position, (0f, new Vec3(0, 0, 0)), (1f, new Vec3(0, 0, 0)));
        // A single key holds its value for the whole clip. The other state has no curve for the
        // leg, so this shows what happens to a bone that only one side of a blend animates.
        hold.curves.Add(new BoneCurve { bone = "Rig/Leg", channel = ClipChannel.Scale, keys = { new Keyframe(0, new Vec3(3)) } });
        var reach = Moving("Rig/Arm", ClipChannel.Position, (0f, new Vec3(10, 0, 0)), (1f, new Vec3(10, 0, 0)));
        var go = When("Hold", "Reach", Cond("Go", ConditionMode.If));
        go.blendTime = 0.5f;
        using var f = new AnimatedFixture(Controller([Param("Go", AnimatorParameterKind.Trigger)], [State("Hold", hold), State("Reach", reach)], go), Rig);
        var arm = f.Hero.Find("Rig/Arm")!;
        var leg = f.Hero.Find("Rig/Leg")!;
        f.Seconds(0.25f);
        Assert.Equal(3f, leg.LocalScale.X);

        f.Animator.SetTrigger("Go");
        // A quarter second is half of the blend: the arm is midway between 0 and 10, the leg
        // midway between 3 and 1. The frame that takes the trigger already counts towards the
        // blend; one frame more or less would move the arm by about 0.31 and fail the check.
        f.Seconds(0.25f);
        Assert.True(f.Animator.IsInTransition);
        Assert.Equal(5f, arm.LocalPosition.X, 3);
        Assert.Equal(2f, leg.LocalScale.X, 3);   // halfway back to its rest scale, which the new state leaves alone

        f.Seconds(0.5f);
        Assert.False(f.Animator.IsInTransition);
        Assert.Equal(10f, arm.LocalPosition.X, 4);
        Assert.Equal(1f, leg.LocalScale.X, 4);
    }

    [Fact]
    public void A_missing_bone_is_reported_and_the_others_still_move()
    {
        // The curve for the missing bone comes first, so giving up at it would leave the arm
        // unmoved.
        var clip = Moving("Rig/Tail", ClipChannel.Position, (0f, Vec3.Zero), (1f, Vec3.One));
        clip.curves.Add(new BoneCurve { bone = "Rig/Arm", channel = ClipChannel.Position, keys = { new Keyframe(0, Vec3.Zero), new Keyframe(1, new Vec3(2, 0, 0)) } });
        using var f = new AnimatedFixture(Controller([], [State("Swing", clip)]), Rig);
        f.Seconds(0.5f);
        Assert.Equal(1f, f.Hero.Find("Rig/Arm")!.LocalPosition.X, 4);
        Assert.Contains(f.Log.At(LogLevel.Warning), w => w.Contains("Rig/Tail"));
    }
}
