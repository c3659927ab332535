using Quorvane.Platform.Interface;

namespace Quorvane.UI;

/// <summary>The hero's health bar: the slider on its own object, filled to the hero's hit points.</summary>
public class PlayerHealthBar : HealthBar
{
    const float SlideDuration = 0.25f;

    PlayerController player = null!;

    protected override void OnBegin()
    {
        slider = GetComponent<Slider>()!;
        player = PlayerController.Instance!;
        Fill(player.Hp);
    }

    public override void OnValueChange(float damage) => Slide(damage, SlideDuration);
}
