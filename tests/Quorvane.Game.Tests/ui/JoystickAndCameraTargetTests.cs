/*
 * Covers the on-screen joystick's visibility over a round, and a virtual camera that picks up the
 * hero as its target. The joystick tests load a GameState with the joystick, drive the round by a
 * tap or by direct calls, and read whether the object is active. The camera test builds its own
 * scene and needs a single step before the target is set and followed.
 */
using Quorvane.Enums;
using Quorvane.Game.Tests.Framework;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.CameraRig;
using Quorvane.UI;

namespace Quorvane.Game.Tests.UI;

public class JoystickAndCameraTargetTests
{
    static SceneObject Joystick(FrameworkRun run)
    {
        SceneObject? joystick = null;
        run.Load(roots =>
        {
            roots.Add(FrameworkRun.With<GameState>("Game State"));
            var canvas = new SceneObject("Canvas");
            roots.Add(canvas);
            joystick = canvas.Child("Joystick");
            joystick.AddComponent<Platform.Interface.Joystick>().joystickName = "Movement";
            joystick.AddComponent<JoystickUIController>();
            // The handle gives the joystick a child, so the tests can see that hiding the parent
            // hides what is under it.
            joystick.Child("Handle");
        });
        run.Step();
        return joystick!;
    }

    [Fact]
    public void The_joystick_is_visible_before_the_first_tap_and_through_the_round()
    {
        using var run = new FrameworkRun();
        var joystick = Joystick(run);

        run.Run(60);
        Assert.Equal(RoundState.OnHold, GameState.Instance!.State);
        Assert.True(joystick.ActiveInHierarchy);

        run.Tap();
        run.Run(60);
        Assert.Equal(RoundState.InProgress, GameState.Instance.State);
        Assert.True(joystick.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true, RoundState.Completed)]
    [InlineData(false, RoundState.Failed)]
    public void The_joystick_hides_within_a_frame_of_the_round_ending_and_stays_hidden(bool win, RoundState end)
    {
        using var run = new FrameworkRun();
        var joystick = Joystick(run);
        var state = GameState.Instance!;
        state.StartRound();
        run.Run(5);

        if (win) state.Win();
        else state.Lose();
        Assert.Equal(end, state.State);
        // The round's state changes at once in the call above, but the joystick is given this one
        // frame to react.
        run.Step();

        Assert.False(joystick.ActiveSelf);
        Assert.False(joystick.Children[0].ActiveInHierarchy);
        run.Run(30);
        Assert.False(joystick.ActiveSelf);
    }

    [Fact]
    public void The_camera_follows_and_looks_at_the_hero_from_the_start()
    {
        using var run = new FrameworkRun();
        VirtualCamera? camera = null;
        SceneObject? hero = null;
        run.Load(roots =>
        {
            hero = UiFixtures.Hero(100f);
            // A place away from the origin tells a camera that follows the hero from one that
            // merely sits at its offset.
            hero.LocalPosition = new Vec3(4, 0, 2);
            roots.Add(hero);
            var rig = new SceneObject("Virtual Camera");
            camera = rig.AddComponent<VirtualCamera>();
            // Without damping the camera reaches its target position in one step, so the exact
            // comparison below holds.
            camera.followDamping = Vec3.Zero;
            rig.AddComponent<PlayerForCamera>();
            roots.Add(rig);
        });
        run.Step();

        Assert.Same(hero, camera!.Follow);
        Assert.Same(hero, camera.LookAt);
        Assert.Equal(hero!.Position + camera.followOffset, camera.Object.Position);
    }
}
