using Quorvane.Platform;

namespace Quorvane.UI;

/// <summary>A fighter's health bar, told every loss of hit points.</summary>
public class HealthBar : Component
{
    /// <summary>Moves the bar down by <paramref name="damage"/>.</summary>
    public virtual void OnValueChange(float damage) { }
}
