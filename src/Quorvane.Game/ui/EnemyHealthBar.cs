namespace Quorvane.UI;

/// <summary>An enemy's health bar, inside the enemy's hierarchy: filled to the hit points of the nearest enemy
/// at or above it.</summary>
public class EnemyHealthBar : HealthBar
{
    const float SlideDuration = 0.25f;

    Enemy enemy = null!;

    protected override void OnBegin()
    {
        enemy = GetComponentInParent<Enemy>()!;
        Fill(enemy.Hp);
    }

    public override void OnValueChange(float damage) => Slide(damage, SlideDuration);
}
