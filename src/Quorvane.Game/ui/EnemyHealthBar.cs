namespace Quorvane.UI;

/// <summary>An enemy's health bar.</summary>
public class EnemyHealthBar : HealthBar
{
}
