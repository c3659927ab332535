using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Physics;

namespace Quorvane.Presentation;

/// <summary>
/// Shows whom the hero is after: a bright, turning marker under the target it will strike (its current
/// target, in reach and open to a blow) with a pointer bobbing over its head, seen even when the hero
/// stands in front of its feet; and a quieter marker under that target while it is out of reach (or a chest
/// that cannot be struck yet). It reads the hero and the target and moves only its own markers.
/// </summary>
public sealed class TargetCue : Component
{
    /// <summary>The marker under a target the hero will strike.</summary>
    [Authored] public Template strikeMarker = null!;
    /// <summary>The marker under the nearest target while it is out of reach.</summary>
    [Authored] public Template reachMarker = null!;
    /// <summary>Over the head of a target the hero will strike; none is fine.</summary>
    [Authored] public Template? strikePointer;
    /// <summary>How far above the top of the target's body the pointer floats, and how far it bobs, in metres.</summary>
    [Authored] public float pointerLift = 1.2f;
    [Authored] public float pointerBob = 0.12f;
    /// <summary>How high above the target's feet the markers float, in metres.</summary>
    [Authored] public float lift = 0.05f;
    /// <summary>Turn of the strike marker in degrees per second of real time.</summary>
    [Authored] public float spin = 70f;
    /// <summary>How much the strike marker swells and shrinks, as a share of its size, and how often per second.</summary>
    [Authored] public float pulse = 0.08f;
    [Authored] public float pulseRate = 2.2f;
    /// <summary>The markers are authored for a target this wide (metres); wider or narrower ones scale them.</summary>
    [Authored] public float authoredWidth = 0.9f;
    [Authored(Min = 0)] public float minScale = 0.8f;
    [Authored(Min = 0)] public float maxScale = 2.6f;

    SceneObject? strike, reach, pointer;
    SceneObject? lastTarget;
    Enemy? targetEnemy;
    Chest? targetChest;
    float targetScale = 1f;
    float targetTop = 2f;
    float turn, clock;

    protected override void OnBegin()
    {
        // Under the cue's own object, so they go with it.
        strike = Scene.Instantiate(strikeMarker, Object.Position, Quat.Identity, Object);
        reach = Scene.Instantiate(reachMarker, Object.Position, Quat.Identity, Object);
        strike.SetActive(false);
        reach.SetActive(false);
        if (strikePointer != null)
        {
            pointer = Scene.Instantiate(strikePointer, Object.Position, Quat.Identity, Object);
            pointer.SetActive(false);
        }
    }

    // After the hero has chosen its target and everything has moved.
    protected override void OnLateFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        clock += dt;
        turn = (turn + spin * dt) % 360f;
        var target = Target(out bool strikable);
        Show(strike, target, strikable, strikable);
        Show(reach, target, target != null && !strikable, false);
        ShowPointer(target, strikable);
    }

    /// <summary>The hero's target while the round runs, and whether a blow now would land on it.</summary>
    SceneObject? Target(out bool strikable)
    {
        strikable = false;
        var hero = PlayerController.Instance;
        var state = GameState.Instance;
        if (hero == null || state == null || state.State != RoundState.InProgress || hero.Hp <= 0) return null;
        var target = hero.Closest;
        if (target == null || !target.IsLive) return null;
        if (target != lastTarget) Adopt(target);
        if (targetEnemy != null && targetEnemy.IsDead) return null;
        if (targetChest != null && !targetChest.visiblePart.ActiveInHierarchy) return null;
        strikable = hero.InReach(target) && (targetEnemy != null || targetChest is { IsCanBeAttacked: true });
        return target;
    }

    void Adopt(SceneObject target)
    {
        lastTarget = target;
        targetEnemy = target.GetComponent<Enemy>();
        targetChest = targetEnemy == null ? target.GetComponent<Chest>() : null;
        var box = target.GetComponent<BoxCollider>() ?? target.GetComponentInChildren<BoxCollider>();
        float width = box == null ? authoredWidth : MathF.Max(box.size.X * MathF.Abs(target.LossyScale.X), box.size.Z * MathF.Abs(target.LossyScale.Z));
        targetScale = Math.Clamp(width / MathF.Max(0.01f, authoredWidth), minScale, maxScale);
        // The top of its body above its feet, from its collider.
        targetTop = box == null ? 2f : (box.Object.Position.Y - target.Position.Y) + (box.center.Y + box.size.Y * 0.5f) * MathF.Abs(box.Object.LossyScale.Y);
    }

    void ShowPointer(SceneObject? target, bool shown)
    {
        if (pointer == null || !pointer.IsLive) return;
        if (pointer.ActiveSelf != shown) pointer.SetActive(shown);
        if (!shown || target == null) return;
        var at = target.Position;
        float bob = pointerBob * 0.5f * (1f + MathF.Sin(clock * pulseRate * MathF.Tau));
        pointer.Position = new Vec3(at.X, at.Y + targetTop + pointerLift + bob, at.Z);
        pointer.Rotation = Rotations.FromEuler(0f, turn * 2f, 0f);
    }

    void Show(SceneObject? marker, SceneObject? target, bool shown, bool lively)
    {
        if (marker == null || !marker.IsLive) return;
        if (marker.ActiveSelf != shown) marker.SetActive(shown);
        if (!shown || target == null) return;
        var at = target.Position;
        marker.Position = new Vec3(at.X, at.Y + lift, at.Z);
        float scale = targetScale * (lively ? 1f + pulse * MathF.Sin(clock * pulseRate * MathF.Tau) : 1f);
        marker.LocalScale = new Vec3(scale, 1f, scale);
        marker.Rotation = Rotations.FromEuler(0f, lively ? turn : 0f, 0f);
    }
}
