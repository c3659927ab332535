using Quorvane.Platform;
using Quorvane.Platform.Interface;

namespace Quorvane.UI;

/// <summary>A fighter's health bar, told every loss of hit points.</summary>
/// <remarks>
/// The bar never reads hit points after its set-up: it starts full at its owner's starting hit points and
/// slides down by each loss it is told. Tweens of one bar are never cancelled, so several may run side by
/// side; all last the same time, so the last one started leaves the slider at the latest running value.
/// </remarks>
public class HealthBar : Component
{
    const float SlideDuration = 1f;

    /// <summary>The slider showing the bar; its minimum is authored, its maximum and value are set here.</summary>
    [Authored] public Slider slider = null!;

    /// <summary>The value the bar slides to: the starting hit points minus every loss told so far. It keeps
    /// falling below zero on an overkill, while the slider shows its minimum.</summary>
    protected internal float currentSliderPosition;

    /// <summary>Moves the bar down by <paramref name="damage"/>.</summary>
    public virtual void OnValueChange(float damage) => Slide(damage, SlideDuration);

    /// <summary>Fills the bar at once to the owner's starting hit points.</summary>
    protected void Fill(float hp)
    {
        slider.MaxValue = hp;
        currentSliderPosition = hp;
        slider.Value = hp;
    }

    /// <summary>Lowers the running value by <paramref name="damage"/> and slides the slider to it.</summary>
    protected void Slide(float damage, float duration)
    {
        currentSliderPosition -= damage;
        InterfaceTweens.Value(slider, currentSliderPosition, duration);
    }
}
