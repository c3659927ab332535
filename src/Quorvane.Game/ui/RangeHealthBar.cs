namespace Quorvane.UI;

/// <summary>A ranged enemy's health bar, inside the enemy's hierarchy: filled to the hit points of the nearest
/// ranged enemy at or above it.</summary>
public class RangeHealthBar : HealthBar
{
    const float SlideDuration = 0.25f;

    // The ranged enemy this bar belongs to; the bar only reads its starting hit points.
    RangeEnemy range = null!;

    protected override void OnBegin()
    {
        range = GetComponentInParent<RangeEnemy>()!;
        Fill(range.Hp);
    }

    public override void OnValueChange(float damage) => Slide(damage, SlideDuration);
}
