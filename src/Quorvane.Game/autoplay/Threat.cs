namespace Quorvane.Autoplay;

/// <summary>
/// How dangerous the fight round the hero is, as a player would weigh it at a glance: the awake enemies
/// close by, the big ones counted thrice and those that shoot from afar counted less, and how many stand
/// where a cleave would reach them. Each enemy says which it is through its <see cref="Enemy.Role"/>.
/// </summary>
internal readonly struct Threat
{
    /// <summary>Metres within which an awake enemy counts as part of the fight at hand.</summary>
    const float CloseRange = 4.5f;
    /// <summary>Metres a ranged enemy counts from: it hurts from where it stands.</summary>
    const float ShotRange = 7f;
    /// <summary>Metres a cleave is sure to reach (its volume is a little wider).</summary>
    const float CleaveRange = 2.9f;
    const float BigWeight = 3f, ShooterWeight = 0.75f, FighterWeight = 1f;

    /// <summary>The weighed sum of the awake enemies close by.</summary>
    public float Close { get; init; }
    /// <summary>How many enemies stand within the cleave's reach.</summary>
    public int InCleave { get; init; }
    /// <summary>Whether one of those is a big one.</summary>
    public bool BigInCleave { get; init; }

    public static Threat Around(LevelView view, Vec3 at)
    {
        float close = 0;
        int inCleave = 0;
        bool big = false;
        foreach (var e in view.Encounters)
        {
            bool awake = e.IsAwake;
            foreach (var enemy in e.Enemies)
            {
                if (enemy.IsDead || !enemy.IsLive || !enemy.Object.ActiveInHierarchy) continue;
                float d = Vec3.Distance(at, enemy.Object.Position);
                var role = enemy.Role;
                bool isBig = role == EnemyRole.Big, shooter = role == EnemyRole.Shooter;
                if (d <= CleaveRange)
                {
                    inCleave++;
                    big |= isBig;
                }
                if (!awake) continue;
                if (shooter ? d <= ShotRange : d <= CloseRange)
                    close += isBig ? BigWeight : shooter ? ShooterWeight : FighterWeight;
            }
        }
        return new Threat { Close = close, InCleave = inCleave, BigInCleave = big };
    }
}
