namespace Quorvane.UI;

/// <summary>The hero's health bar.</summary>
public class PlayerHealthBar : HealthBar
{
}
