/// <summary>
/// What an enemy is at a glance, as a player sizes up a fight: an ordinary fighter that has to come close, one
/// that shoots from afar, or a big one worth an ability of its own. Each kind states its own.
/// </summary>
public enum EnemyRole
{
    Fighter,
    Shooter,
    Big,
}
