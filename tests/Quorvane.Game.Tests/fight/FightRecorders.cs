using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.UI;

namespace Quorvane.Game.Tests.Fight;

/// <summary>The hero's bar, noting every loss it is told and the round state at that moment.</summary>
sealed class RecordingPlayerBar : PlayerHealthBar
{
    public readonly List<(float loss, RoundState state)> Told = new();

    public override void OnValueChange(float damage)
    {
        Told.Add((damage, GameState.Instance!.State));
        base.OnValueChange(damage);
    }
}

/// <summary>An enemy's bar, noting every loss it is told and whether its enemy was dead by then.</summary>
sealed class RecordingEnemyBar : EnemyHealthBar
{
    public readonly List<(float damage, bool enemyDead)> Told = new();

    public override void OnValueChange(float damage)
    {
        Told.Add((damage, GetComponentInParent<Enemy>()!.IsDead));
        base.OnValueChange(damage);
    }
}

static class Bars
{
    /// <summary>Gives a bar the slider on its object; the enemies' bars take theirs as an authored reference.</summary>
    public static void Attach(HealthBar bar, Slider slider) =>
        typeof(HealthBar).GetField("slider")?.SetValue(bar, slider);
}
