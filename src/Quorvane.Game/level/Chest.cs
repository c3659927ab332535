using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Animation;

/// <summary>
/// The chest of the last platform. It wakes when its encounter is cleared, can be struck a moment later,
/// and when its hit points run out it stops the hero, throws its loot, hides its body and, after
/// <see cref="winDelay"/>, makes the hero dance and wins the round.
/// </summary>
public class Chest : Component
{
    const float AttackableDelay = 1f;

    /// <summary>The visible body: shown by the activation, hidden by the burst.</summary>
    [Authored] public SceneObject visiblePart = null!;
    [Authored] public Template hitVFX = null!;
    [Authored] public Template destroyVFX = null!;
    [Authored] public Animator chestAnimator = null!;
    /// <summary>The encounter whose clearing activates the chest.</summary>
    [Authored] public Encounter encounter = null!;
    /// <summary>The loot pieces: the burst throws as many as the list is long.</summary>
    [Authored] public List<Template> lootList = new();
    [Authored] public float hp;
    /// <summary>Seconds from the burst to the win.</summary>
    [Authored] public float winDelay;
    /// <summary>Seconds from the encounter's clearing to the showing of <see cref="visiblePart"/>.</summary>
    [Authored] public float activateDelay;
    [Authored] public float arcHeight;
    [Authored] public float rotationSpeed;
    /// <summary>Seconds each loot piece's flight takes.</summary>
    [Authored] public float dropSpeed;
    [Authored] public float dropRadius;
    internal PlayerController player = null!;
    /// <summary>The index in <see cref="lootList"/> of the last piece thrown.</summary>
    internal int prefabIndex;
    internal bool isCanBeAttacked;
    internal bool finishStarted;

    public bool IsCanBeAttacked => isCanBeAttacked;

    protected override void OnBegin()
    {
        player = PlayerController.Instance!;
        StartRoutine(ActivateChest());
    }

    public IEnumerator<Wait> ActivateChest()
    {
        yield return Wait.Until(() => encounter.IsEnemiesDead);
        yield return Wait.Seconds(activateDelay);
        visiblePart.SetActive(true);
        yield return Wait.Seconds(AttackableDelay);
        isCanBeAttacked = true;
    }

    public void GetDamage(float damage)
    {
        Scene.Instantiate(hitVFX, Object.Position, Quat.Identity);
        hp -= damage;
        chestAnimator.SetTrigger("Hitted");
        if (hp <= 0 && !finishStarted) StartRoutine(Finish());
    }

    public IEnumerator<Wait> Finish()
    {
        finishStarted = true;
        player.ChestAttacked();
        for (int i = 0; i < lootList.Count; i++)
        {
            prefabIndex = Rng.Range(0, lootList.Count);
            Loot.Scatter(lootList[prefabIndex], Object.Position, arcHeight, dropSpeed, dropRadius);
        }
        visiblePart.SetActive(false);
        Scene.Instantiate(destroyVFX, Object.Position, Quat.Identity);
        yield return Wait.Seconds(winDelay);
        player.Animator.SetBool("Dancing", true);
        GameState.Instance!.Win();
        Scene.Destroy(Object);
    }
}
