using Quorvane.Platform;
using Quorvane.Platform.CameraRig;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Tweening;

/// <summary>The hero's reactions to the level's volumes and its jump between platforms.</summary>
public partial class PlayerController
{
    const float JumpPower = 5f;
    const int JumpHops = 1;
    const float BodyBackBeforeLanding = 0.2f;
    const float LandedResetDelay = 1f;
    const float JumpFieldOfView = 50f;
    const float RestingFieldOfView = 40f;

    // Four independent tests on the entered volume's object; each that matches acts.
    protected override void OnVolumeEnter(Collider other)
    {
        var volume = other.Object;
        var wake = volume.GetComponent<EnemyTrigger>();
        if (wake != null) wake.isTriggered = true;

        var jump = volume.GetComponent<JumpTrigger>();
        if (jump != null && jump.Encounter.IsEnemiesDead)
        {
            animator.Play("Jump");
            Tweens.Jump(Object, jump.pointToJump.Position, JumpPower, JumpHops, jump.TimeToJump);
            StartRoutine(Jump(jump.TimeToJump));
            StartRoutine(ChangeCameraFOVOnJump(jump.TimeToJump));
        }

        if (volume.GetComponent<MovingObject>() is { IsLive: true }) Die();

        var loot = volume.GetComponent<LootObject>();
        if (loot != null)
        {
            Scene.Instantiate(lootVFX, other.Object.Position, Quat.Identity);
            loot.Destroying();
        }
    }

    IEnumerator<Wait> Jump(float timeToJump)
    {
        StartRoutine(NavMeshOff(timeToJump));
        yield return Wait.Seconds(timeToJump);
        animator.SetTrigger("Landed");
        StartRoutine(LandedTrigger());
        Scene.Instantiate(landVFX, Object.Position + Object.Up, Quat.Identity);
    }

    // The body goes back to physics and navigation a little before the jump tween ends.
    IEnumerator<Wait> NavMeshOff(float time)
    {
        rb.IsKinematic = true;
        agent.Enabled = false;
        yield return Wait.Seconds(time - BodyBackBeforeLanding);
        rb.IsKinematic = false;
        agent.Enabled = true;
    }

    IEnumerator<Wait> LandedTrigger()
    {
        yield return Wait.Seconds(LandedResetDelay);
        animator.ResetTrigger("Landed");
    }

    // The camera widens for the first half of the flight and narrows back to its resting value, on real time.
    IEnumerator<Wait> ChangeCameraFOVOnJump(float timeToJump)
    {
        float half = timeToJump * 0.5f;
        CameraRigTweens.FieldOfView(cam, JumpFieldOfView, half).SetUnscaled();
        yield return Wait.Seconds(half);
        CameraRigTweens.FieldOfView(cam, RestingFieldOfView, half).SetUnscaled();
    }
}
