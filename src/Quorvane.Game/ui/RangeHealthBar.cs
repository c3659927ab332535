namespace Quorvane.UI;

/// <summary>A ranged enemy's health bar.</summary>
public class RangeHealthBar : HealthBar
{
}
