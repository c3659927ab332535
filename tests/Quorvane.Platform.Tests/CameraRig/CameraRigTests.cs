/*
 * Checks how the camera rig moves the main camera on behalf of virtual cameras: damping, aiming,
 * field of view and the choice of the live one. The nested Rig sets up a hero, a main camera and a
 * virtual camera that follows and looks at the hero. Tests move the hero or change the virtual
 * camera, step the engine and read the main camera, which they do not move themselves.
 */
using Quorvane.Platform.CameraRig;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Tweening;

namespace Quorvane.Platform.Tests.CameraRig;

public class CameraRigTests
{
    const float Frame = 1f / 64f;

    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Initialisers run in the order they are written, so the engine exists before the scene is
        /// asked for the hero.
        /// </summary>
        public readonly HeadlessRunner Run = new(frameTime: Frame);
        public readonly SceneObject Hero = Scene.Create("Hero");
        public readonly Camera Main;
        public readonly VirtualCamera Virtual;

        public Rig(Vec3 damping, Vec3 offset)
        {
            Main = Scene.Create("Main Camera").AddComponent<Camera>();
            var v = new SceneObject("Virtual Camera");
            Virtual = v.AddComponent<VirtualCamera>();
            Virtual.followDamping = damping;
            Virtual.followOffset = offset;
            Virtual.fieldOfView = 40f;
            Run.Engine.Scene.Register(v);
            Virtual.Follow = Hero;
            Virtual.LookAt = Hero;
        }

        public void Dispose() => Run.Dispose();
    }

    [Theory]
    // damping per axis, time scale, x after one frame of the target jumping 10 m along x
    [InlineData(0f, 1f, 10f)]
    [InlineData(0.5f, 1f, 0.3076923f)]   // 10 × (1 − e^(−(1/64)/0.5))
    [InlineData(0.25f, 1f, 0.6058693f)]
    [InlineData(0.5f, 0.5f, 0.1550336f)] // slow motion halves the step
    public void The_main_camera_follows_its_target_with_the_damping(float damping, float timeScale, float x)
    {
        using var rig = new Rig(new Vec3(damping), new Vec3(0, 2, -10));
        // This step must come before the hero moves. The first live frame skips damping, so a jump
        // made earlier would be followed in full.
        rig.Run.Step();
        Assert.Equal(new Vec3(0, 2, -10), rig.Main.Object.Position);   // the first live frame jumps to the target
        Assert.Equal(40f, rig.Main.fieldOfView);

        Time.TimeScale = timeScale;
        rig.Hero.Position = new Vec3(10, 0, 0);
        rig.Run.Step();
        // Each frame closes a share 1 − e^(−dt/damping) of the gap, where dt is the frame time
        // after scaling. The lower limit only avoids dividing by zero; the row without damping
        // expects the full 10.
        float expected = 10f * (1f - MathF.Exp(-Frame * timeScale / MathF.Max(damping, 1e-9f)));
        Assert.Equal(damping == 0 ? 10f : expected, rig.Main.Object.Position.X, 4);
        Assert.Equal(x, rig.Main.Object.Position.X, 4);
        Assert.Equal(2f, rig.Main.Object.Position.Y, 5);

        // Twenty damping times leave about 10 × e^(−20) of the gap, far below the tolerance.
        // Dividing by the time scale turns game time into the real seconds the runner counts.
        rig.Run.RunSeconds(20f * MathF.Max(damping, Frame) / timeScale);
        Assert.Equal(10f, rig.Main.Object.Position.X, 2);
    }

    [Fact]
    public void The_camera_looks_at_its_look_at_target()
    {
        using var rig = new Rig(Vec3.Zero, new Vec3(0, 10, -10));
        rig.Hero.Position = new Vec3(3, 0, 4);
        rig.Run.Step();
        // The camera stands at (3, 10, −6), so it has to look down at 45°. A dot product of 1
        // between two unit vectors means they point the same way.
        var toHero = Vec3.Normalize(rig.Hero.Position - rig.Main.Object.Position);
        Assert.Equal(1f, Vec3.Dot(toHero, rig.Main.Object.Forward), 4);
    }

    [Fact]
    public void A_field_of_view_tween_on_real_time_shows_in_the_camera_through_slow_motion()
    {
        using var rig = new Rig(Vec3.Zero, new Vec3(0, 2, -10));
        rig.Run.Step();
        Time.TimeScale = 0.1f;
        CameraRigTweens.FieldOfView(rig.Virtual, 30f, 0.5f).SetUnscaled().SetEase(Ease.Linear);
        // Half of the tween takes the view from 40 to 35. On scaled time only 0.025 s would have
        // passed, and the view would still be near 39.5.
        rig.Run.RunSeconds(0.25f);
        Assert.Equal(35f, rig.Main.fieldOfView, 1);
        rig.Run.RunSeconds(0.25f);
        Assert.Equal(30f, rig.Main.fieldOfView);
    }

    [Fact]
    public void The_live_camera_is_the_highest_priority_one_and_the_first_is_found_in_scene_order()
    {
        using var rig = new Rig(Vec3.Zero, new Vec3(0, 2, -10));
        var close = Scene.Create("Close Camera").AddComponent<VirtualCamera>();
        close.priority = 20;
        close.followDamping = Vec3.Zero;
        close.followOffset = new Vec3(0, 1, -2);
        close.Follow = rig.Hero;
        close.fieldOfView = 25f;
        // The change of live camera takes one step, and the main camera lands on the new offset
        // directly, with no blend from the old place.
        rig.Run.Step();
        Assert.Same(close, rig.Run.Engine.CameraRig.Active);
        Assert.Equal(25f, rig.Main.fieldOfView);
        Assert.Equal(new Vec3(0, 1, -2), rig.Main.Object.Position);

        // Disabling the winner is enough to hand the view back to the next camera.
        close.Enabled = false;
        rig.Run.Step();
        Assert.True(rig.Virtual.IsLiveCamera);
        Assert.Equal(40f, rig.Main.fieldOfView);
        Assert.Same(rig.Virtual, VirtualCamera.First);
    }

    /// <summary>Reads the main camera at its late hook, as a projection fitter does.</summary>
    sealed class LateReader : Component
    {
        public float FieldOfView;
        public Vec3 Position;
        protected override void OnLateFrame()
        {
            var main = Camera.Main!;
            FieldOfView = main.fieldOfView;
            Position = main.Object.Position;
        }
    }

    [Fact]
    public void The_late_hooks_see_the_camera_the_rig_wrote_in_the_same_frame()
    {
        using var rig = new Rig(Vec3.Zero, new Vec3(0, 2, -10));
        var reader = rig.Main.Object.AddComponent<LateReader>();
        // The first step puts the camera at its starting place, so the values read after the
        // second can only come from the changes below.
        rig.Run.Step();

        rig.Virtual.FieldOfView = 55f;
        rig.Hero.Position = new Vec3(4, 0, 0);
        rig.Run.Step();

        // The values were stored during the late hook. Had the rig written after it, the reader
        // would still hold 40 and the old position.
        Assert.Equal(55f, reader.FieldOfView);
        Assert.Equal(new Vec3(4, 2, -10), reader.Position);
    }
}
