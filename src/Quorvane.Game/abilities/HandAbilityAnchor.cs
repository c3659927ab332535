/*
 * Shows an ability use on two animators at once; AbilitySystem finds this component among its
 * children and calls a press method only past its cooldown check, so a refused press animates
 * nothing.
 */
using Quorvane.Platform;
using Quorvane.Platform.Animation;

/// <summary>Plays the press animations of the ability buttons: the anchor's own, then the button's.</summary>
public class HandAbilityAnchor : Component
{
    /// <summary>
    /// One trigger name serves all three button animators, whereas the anchor's own animator gets a
    /// different trigger for each ability.
    /// </summary>
    const string PressedUpTrigger = "PressedUp";

    [Authored] public Animator cleaveButton = null!;
    [Authored] public Animator shieldButton = null!;
    [Authored] public Animator powerUpButton = null!;
    internal Animator animator = null!;

    protected override void OnBegin()
    {
        // The press methods use this without a null check, so it must be set before the first
        // ability fires.
        animator = GetComponent<Animator>()!;
    }

    public void CleaveAbilityPress()
    {
        animator.SetTrigger("Cleave");
        cleaveButton.SetTrigger(PressedUpTrigger);
    }

    public void ShieldAbilityPress()
    {
        animator.SetTrigger("Shield");
        shieldButton.SetTrigger(PressedUpTrigger);
    }

    public void PowerUpAbilityPress()
    {
        animator.SetTrigger("PowerUp");
        powerUpButton.SetTrigger(PressedUpTrigger);
    }
}
