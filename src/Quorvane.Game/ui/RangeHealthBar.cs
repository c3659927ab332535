namespace Quorvane.UI;

/// <summary>A ranged enemy's health bar, inside the enemy's hierarchy: filled to the hit points of the nearest
/// enemy at or above it.</summary>
public class RangeHealthBar : HealthBar
{
    private const float SlideDuration = 0.25f;

    // The ranged enemy this bar belongs to. Held as its base class: the bar only reads the starting hit points.
    private Enemy range = null!;

    protected override void OnBegin()
    {
        range = GetComponentInParent<Enemy>()!;
        Fill(range.Hp);
    }

    public override void OnValueChange(float damage) => Slide(damage, SlideDuration);
}
