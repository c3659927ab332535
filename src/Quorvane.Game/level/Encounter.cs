using Quorvane.Platform;
using Quorvane.Platform.Tweening;

/// <summary>
/// The group of enemies guarding one platform. Enemies register when they begin and leave when they die;
/// the removal that empties the list clears the encounter, opens its jump volume and plays a short
/// slow-motion beat on the global time scale.
/// </summary>
public class Encounter : Component
{
    const float SlowStartDelay = 0.85f;

    /// <summary>Seconds of scaled time the slowed time scale is held before it is brought back.</summary>
    [Authored] public float slowDuration;
    /// <summary>The global time scale during the slow motion (1 is normal speed).</summary>
    [Authored] public float slowTime;
    /// <summary>Real seconds each of the two time-scale tweens (down and back up) takes.</summary>
    [Authored] public float timeToSlow;
    /// <summary>True once the last registered enemy has been removed; never reset.</summary>
    internal bool isEnemiesDead;
    /// <summary>The registered enemies' objects, in order of registration.</summary>
    internal List<SceneObject> enemies = new();
    /// <summary>The wake-up volume whose flag sets the enemies chasing.</summary>
    internal EnemyTrigger trigger = null!;

    public bool IsEnemiesDead => isEnemiesDead;

    protected override void OnBegin()
    {
        trigger = GetComponentInChildren<EnemyTrigger>()!;
    }

    public void AddEnemy(SceneObject enemy) => enemies.Add(enemy);

    public void RemoveEnemy(SceneObject enemy)
    {
        enemies.Remove(enemy);
        if (enemies.Count == 0)
        {
            StartRoutine(SlowTime());
            isEnemiesDead = true;
        }
    }

    public IEnumerator<Wait> SlowTime()
    {
        yield return Wait.Seconds(SlowStartDelay);
        // The encounter owns both ramps: a reload mid-beat ends them with it, and the new round's reset to
        // full speed stands.
        Tweens.Float(GetTimeScale, SetTimeScale, slowTime, timeToSlow, owner: this).SetUnscaled();
        yield return Wait.Seconds(slowDuration);
        Tweens.Float(GetTimeScale, SetTimeScale, 1f, timeToSlow, owner: this).SetUnscaled();
    }

    static readonly Func<float> GetTimeScale = static () => Time.TimeScale;
    static readonly Action<float> SetTimeScale = static value => Time.TimeScale = value;
}
