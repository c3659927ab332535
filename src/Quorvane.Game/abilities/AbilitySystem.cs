using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Tweening;
using Quorvane.Utilities;

/// <summary>The three abilities, their buttons and cooldowns, and the values their effects read.</summary>
/// <remarks>
/// Keys "1", "2" and "3" and the interface's buttons fire the abilities, at most one key a frame, in any
/// round state. While an ability cools down its button's image is dimmed and fills from empty to full
/// over the cooldown, on scaled time.
/// </remarks>
public class AbilitySystem : Singleton<AbilitySystem>
{
    const string CleaveKey = "1";
    const string ShieldKey = "2";
    const string PowerUpKey = "3";
    // On a gamepad: the left face button cleaves, the top one shields, the right one powers up.
    const PadButton CleavePad = PadButton.West;
    const PadButton ShieldPad = PadButton.North;
    const PadButton PowerUpPad = PadButton.East;
    const string CleaveTrigger = "Cleave";
    const float OpaqueAlpha = 1f;

    /// <summary>The alpha of a cooldown image while its ability cools down.</summary>
    [Authored] public float alphaForCooldown;
    /// <summary>Seconds each fade of a cooldown image's alpha takes.</summary>
    [Authored] public float timeForAlphaChange;
    /// <summary>The cleave button's cooldown image, a filled image.</summary>
    [Authored] public Image cleaveImage = null!;
    [Authored] public Template cleaveVFX = null!;
    /// <summary>The cleave's damage volume; it carries a <see cref="Cleave"/>.</summary>
    [Authored] public Template cleaveCollider = null!;
    /// <summary>Authored with the scene; no operation reads it.</summary>
    [Authored] public int layer;
    [Authored] public float cleaveCooldown;
    /// <summary>Damage each enemy touched by the cleave volume takes.</summary>
    [Authored] public float cleaveDamage;
    [Authored] public Image powerUpImage = null!;
    [Authored] public Template powerUpVFX = null!;
    [Authored] public float powerUpCooldown;
    /// <summary>Seconds the power-up lasts.</summary>
    [Authored] public float powerUpDurability;
    /// <summary>Factor on the hero's damage during the power-up.</summary>
    [Authored] public float damagePowerUp;
    /// <summary>The hero's attack interval in seconds during the power-up.</summary>
    [Authored] public float attackSpeedPowerUp;
    [Authored] public Image shieldImage = null!;
    /// <summary>The shield visual that follows the hero; it carries a <see cref="Shield"/>.</summary>
    [Authored] public Template shield = null!;
    [Authored] public float shieldCooldown;
    /// <summary>Seconds the shield lasts.</summary>
    [Authored] public float shieldDurability;
    /// <summary>The percentage of each incoming hit that the shielded hero still takes.</summary>
    [Authored] public float shieldReduction;
    /// <summary>Authored with the scene; no operation reads it.</summary>
    [Authored] public float k;
    internal PlayerController player = null!;
    internal HandAbilityAnchor abilityHand = null!;
    internal bool isCleaveInCooldown;
    internal bool isPowerUpInCooldown;
    internal bool isShieldInCooldown;

    public float CleaveDamage => cleaveDamage;
    public float DamagePowerUp => damagePowerUp;
    public float SpeedPowerUp => attackSpeedPowerUp;
    public float PowerUpDurability => powerUpDurability;
    public float ShieldReduction => shieldReduction;
    public float ShieldDurability => shieldDurability;

    /// <summary>Whether an ability cools down now, and the seconds of it left (its button's image fills evenly
    /// over the cooldown).</summary>
    public bool InCooldown(AbilityKind kind, out float secondsLeft)
    {
        var (cooling, image, length) = kind switch
        {
            AbilityKind.Shield => (isShieldInCooldown, shieldImage, shieldCooldown),
            AbilityKind.PowerUp => (isPowerUpInCooldown, powerUpImage, powerUpCooldown),
            _ => (isCleaveInCooldown, cleaveImage, cleaveCooldown),
        };
        secondsLeft = cooling ? (1f - image.FillAmount) * length : 0f;
        return cooling;
    }

    protected override void OnBegin()
    {
        player = PlayerController.Instance!;
        abilityHand = GetComponentInChildren<HandAbilityAnchor>()!;
    }

    // One ability a frame at most: the cleave's key wins over the shield's, the shield's over the power-up's;
    // a gamepad's buttons do as the keys.
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(CleaveKey) || Input.GetPadButtonDown(CleavePad)) UseCleaveAbility();
        else if (Input.GetKeyDown(ShieldKey) || Input.GetPadButtonDown(ShieldPad)) UseShieldAbility();
        else if (Input.GetKeyDown(PowerUpKey) || Input.GetPadButtonDown(PowerUpPad)) UsePowerUpAbility();
    }

    public void UseCleaveAbility()
    {
        if (isCleaveInCooldown) return;
        abilityHand.CleaveAbilityPress();
        Scene.Instantiate(cleaveVFX, player.Object.Position, Quat.Identity);
        Scene.Instantiate(cleaveCollider, player.Object.Position, player.Object.Rotation);
        player.StartRoutine(player.ChangeCameraFOVOnCleave());
        player.Animator.SetTrigger(CleaveTrigger);
        StartRoutine(CleaveCooldown());
    }

    public void UseShieldAbility()
    {
        if (isShieldInCooldown) return;
        abilityHand.ShieldAbilityPress();
        Scene.Instantiate(shield, player.Object.Position, Quat.Identity);
        player.StartRoutine(player.ActivateShield());
        StartRoutine(ShieldCooldown());
    }

    public void UsePowerUpAbility()
    {
        if (isPowerUpInCooldown) return;
        abilityHand.PowerUpAbilityPress();
        Scene.Instantiate(powerUpVFX, player.Object.Position, Quat.Identity);
        player.StartRoutine(player.PowerUp());
        StartRoutine(PowerUpCooldown());
    }

    public IEnumerator<Wait> CleaveCooldown()
    {
        isCleaveInCooldown = true;
        ShowCooldown(cleaveImage, cleaveCooldown);
        yield return Wait.Seconds(cleaveCooldown);
        ShowReady(cleaveImage);
        isCleaveInCooldown = false;
    }

    public IEnumerator<Wait> PowerUpCooldown()
    {
        isPowerUpInCooldown = true;
        ShowCooldown(powerUpImage, powerUpCooldown);
        yield return Wait.Seconds(powerUpCooldown);
        ShowReady(powerUpImage);
        isPowerUpInCooldown = false;
    }

    public IEnumerator<Wait> ShieldCooldown()
    {
        isShieldInCooldown = true;
        ShowCooldown(shieldImage, shieldCooldown);
        yield return Wait.Seconds(shieldCooldown);
        ShowReady(shieldImage);
        isShieldInCooldown = false;
    }

    // The image dims, empties at once and fills up evenly over the cooldown.
    void ShowCooldown(Image image, float cooldown)
    {
        InterfaceTweens.Fade(image, alphaForCooldown, timeForAlphaChange);
        image.FillAmount = 0;
        InterfaceTweens.Fill(image, 1, cooldown).SetEase(Ease.Linear);
    }

    // The image brightens again; the ability is ready while this fade still runs.
    void ShowReady(Image image) => InterfaceTweens.Fade(image, OpaqueAlpha, timeForAlphaChange);
}
