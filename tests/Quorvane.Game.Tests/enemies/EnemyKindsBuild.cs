using Quorvane.Game.Tests.Fixtures;
using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Physics;
using Quorvane.UI;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Enemies;

/// <summary>The ranged and elite enemies, their projectile and debris, built on the fight tests' pieces.</summary>
static class EnemyKindsBuild
{
    public const string Shot = "Shot";
    public const string ShotVFX = "ShotVFX";

    /// <summary>The ranged enemy's controller: "Attacking" is a trigger for it.</summary>
    public static AnimatorController RangeController()
    {
        var c = new AnimatorController { AssetPath = "Animation/TestRange", defaultState = "Idle" };
        c.parameters.Add(P("Staying", AnimatorParameterKind.Bool));
        c.parameters.Add(P("Running", AnimatorParameterKind.Bool));
        c.parameters.Add(P("Run", AnimatorParameterKind.Trigger));
        c.parameters.Add(P("Hitted", AnimatorParameterKind.Trigger));
        c.parameters.Add(P("Attacking", AnimatorParameterKind.Trigger));
        c.parameters.Add(P("StepBack", AnimatorParameterKind.Bool));
        c.states.Add(new AnimatorState { name = "Idle", clip = new AnimationClip { length = 1 } });
        return c;
    }

    static AnimatorParameter P(string name, AnimatorParameterKind kind) => new() { name = name, kind = kind };

    /// <summary>
    /// A ranged enemy on the fight tests' enemy body (reach 1.5 there; 5 here, attack interval 1 s, 20 hit
    /// points), with a muzzle 0.8 m ahead of its box at chest height and its own recording bar.
    /// <paramref name="shot"/> defaults to <see cref="ShotTemplate"/> with its defaults.
    /// </summary>
    public static SceneObject Range(string name, Vec3 at, Template? shot = null, Action<RangeEnemy>? tune = null)
    {
        return Enemy<RangeEnemy>(name, at, RangeController(), r =>
        {
            var muzzle = new SceneObject("Muzzle") { LocalPosition = new Vec3(0, 1.2f, 0.8f) };
            muzzle.SetParent(r.Object);
            var barObject = new SceneObject("Range Bar");
            barObject.SetParent(r.Object);
            var slider = barObject.AddComponent<Slider>();
            Bars.Attach(barObject.AddComponent<RecordingRangeBar>(), slider);
            r.shootPosition = muzzle;
            r.projectile = shot ?? ShotTemplate();
            r.attackDistance = 5;
            r.attackSpeed = 1;
            tune?.Invoke(r);
        });
    }

    /// <summary>An elite enemy on the fight tests' enemy body, with its swing receiver.</summary>
    public static SceneObject Elite(string name, Vec3 at, bool strikes = false, Action<EliteEnemy>? tune = null)
    {
        var elite = Enemy(name, at, FightControllers.Enemy(strikes), tune);
        elite.AddComponent<EliteAnimationEventReciever>();
        return elite;
    }

    /// <summary>A 0.1 m ball without gravity, swept against tunnelling: speed 10, life 3 s, damage 7. Each
    /// instance built is counted in <paramref name="built"/> when given.</summary>
    public static Template ShotTemplate(float speed = 10, float lifeTime = 3, float damage = 7, List<int>? built = null) =>
        Template.FromCode("Templates/" + Shot, () =>
        {
            built?.Add(Engine.Current.Time.FrameCount);
            var shot = new SceneObject(Shot);
            shot.AddComponent<SphereCollider>().radius = 0.1f;
            var rb = shot.AddComponent<RigidBody>();
            rb.useGravity = false;
            rb.continuousCollision = true;
            var p = shot.AddComponent<Projectile>();
            p.VFX = Marker(ShotVFX);
            p.speed = speed;
            p.lifeTime = lifeTime;
            p.damage = damage;
            return shot;
        });

    /// <summary>A static box standing on the ground at <paramref name="at"/>, tagged as given.</summary>
    public static SceneObject Block(string name, string tag, Vec3 at, Vec3 size)
    {
        var block = new SceneObject(name) { Tag = tag, LocalPosition = at };
        var box = block.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vec3(0, size.Y / 2, 0);
        return block;
    }
}

/// <summary>A ranged enemy's bar, noting every loss it is told.</summary>
sealed class RecordingRangeBar : RangeHealthBar
{
    public readonly List<float> Told = new();

    public override void OnValueChange(float damage)
    {
        Told.Add(damage);
        base.OnValueChange(damage);
    }
}
