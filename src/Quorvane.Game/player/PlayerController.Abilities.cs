using Quorvane.Platform;
using Quorvane.Platform.CameraRig;
using Quorvane.Platform.Tweening;

/// <summary>The abilities' effects on the hero: the power-up's buff, the shield's protection and the cleave's
/// camera kick. The ability system starts each routine on the hero.</summary>
public partial class PlayerController
{
    const string PulsePower = "_PulsePower";
    const string ShieldOffTrigger = "Off";
    const float PulseFadeDuration = 0.25f;
    const float BuffedScale = 1.2f;
    const float NormalScale = 1f;
    const float ScaleDuration = 0.2f;
    const float ShieldCloseDuration = 0.5f;
    const float CleaveFieldOfView = 30f;
    const float CleaveZoomDuration = 0.5f;

    /// <summary>Raises the damage and the attack rate for a while, with a glowing body and hand effects. The
    /// damage is multiplied from its current value; the end restores the values captured at the start of
    /// the level, not those this power-up began with. The attack animation follows the attack interval.</summary>
    public IEnumerator<Wait> PowerUp()
    {
        var abilities = AbilitySystem.Instance!;
        renderer.Material = powerUpMaterial;
        renderer.Material.TweenFloat(PulsePower, 1f, PulseFadeDuration);
        leftHandVFX.Play();
        rightHandVFX.Play();
        damage *= abilities.DamagePowerUp;
        attackSpeed = abilities.SpeedPowerUp;
        MatchAttackAnimation();
        Tweens.Scale(Object, BuffedScale, ScaleDuration);
        yield return Wait.Seconds(abilities.PowerUpDurability);

        leftHandVFX.Stop();
        rightHandVFX.Stop();
        renderer.Material.TweenFloat(PulsePower, 0f, PulseFadeDuration);
        yield return Wait.Seconds(PulseFadeDuration);

        renderer.Material = hitMaterial;
        damage = damageWithoutBuff;
        attackSpeed = attackSpeedWithoutBuff;
        MatchAttackAnimation();
        Tweens.Scale(Object, NormalScale, ScaleDuration);
    }

    /// <summary>Plays the attack animation faster in the proportion that the attack interval has shrunk. The
    /// blows come from the animation while an attack holds (2 s), so a shorter interval alone would not
    /// strike any more often.</summary>
    void MatchAttackAnimation()
    {
        float quickening = attackSpeed > 0 && attackSpeedWithoutBuff > 0 ? attackSpeedWithoutBuff / attackSpeed : 1f;
        animator.SetFloat("AttackSpeed", attackSpeedMultiplier * quickening);
    }

    /// <summary>Protects the hero for the shield's time, then closes the hero's own shield visual.</summary>
    public IEnumerator<Wait> ActivateShield()
    {
        shield.SetActive(true);
        isShieldActivated = true;
        yield return Wait.Seconds(AbilitySystem.Instance!.ShieldDurability);

        isShieldActivated = false;
        shieldAnimator.SetTrigger(ShieldOffTrigger);
        yield return Wait.Seconds(ShieldCloseDuration);

        shield.SetActive(false);
    }

    /// <summary>Zooms the camera in and back out to its resting view; the zooms keep real time.</summary>
    public IEnumerator<Wait> ChangeCameraFOVOnCleave()
    {
        CameraRigTweens.FieldOfView(cam, CleaveFieldOfView, CleaveZoomDuration).SetUnscaled();
        yield return Wait.Seconds(CleaveZoomDuration);

        CameraRigTweens.FieldOfView(cam, RestingFieldOfView, CleaveZoomDuration).SetUnscaled();
    }
}
