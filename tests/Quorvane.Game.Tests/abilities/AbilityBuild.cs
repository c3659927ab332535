using Quorvane.Game.Tests.Fixtures;
using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Ability;

/// <summary>The ability system and the hero's ability parts, built in code for the ability tests.</summary>
static class AbilityBuild
{
    public const string CleaveVFX = "CleaveVFX";
    public const string CleaveVolume = "CleaveVolume";
    public const string PowerUpVFX = "PowerUpVFX";
    public const string ShieldVisual = "ShieldVisual";

    /// <summary>
    /// The ability system with its three filled cooldown images, its effect templates (empty markers), a
    /// 4 m cleave volume, the spawned shield visual, and below it the hand anchor with the three buttons.
    /// Cooldowns: cleave 3 s, power-up 8 s, shield 6 s; fades 0.2 s to alpha 0.4. Power-up: 4 s, damage × 2,
    /// attack interval 0.5 s. Shield: 3 s, hits cost 40 %. Cleave: 10 damage.
    /// </summary>
    public static SceneObject Abilities(Action<AbilitySystem>? tune = null)
    {
        var root = new SceneObject("Abilities");
        var a = root.AddComponent<AbilitySystem>();
        a.alphaForCooldown = 0.4f;
        a.timeForAlphaChange = 0.2f;
        a.cleaveImage = CooldownImage(root, "Cleave Image");
        a.cleaveVFX = Marker(CleaveVFX);
        a.cleaveCollider = CleaveVolumeTemplate(new Vec3(4, 2, 4));
        a.cleaveCooldown = 3;
        a.cleaveDamage = 10;
        a.powerUpImage = CooldownImage(root, "Power-Up Image");
        a.powerUpVFX = Marker(PowerUpVFX);
        a.powerUpCooldown = 8;
        a.powerUpDurability = 4;
        a.damagePowerUp = 2;
        a.attackSpeedPowerUp = 0.5f;
        a.shieldImage = CooldownImage(root, "Shield Image");
        a.shield = ShieldVisualTemplate();
        a.shieldCooldown = 6;
        a.shieldDurability = 3;
        a.shieldReduction = 40;

        var hand = new SceneObject("Hand");
        hand.SetParent(root);
        hand.AddComponent<Animator>().controller = Triggers("Animation/TestHand", "Cleave", "Shield", "PowerUp");
        var anchor = hand.AddComponent<HandAbilityAnchor>();
        anchor.cleaveButton = Button(hand, "Cleave Button");
        anchor.shieldButton = Button(hand, "Shield Button");
        anchor.powerUpButton = Button(hand, "Power-Up Button");
        tune?.Invoke(a);
        return root;
    }

    /// <summary>The cleave's volume: a trigger box of <paramref name="size"/> standing on the ground.</summary>
    public static Template CleaveVolumeTemplate(Vec3 size) => Template.FromCode("Templates/" + CleaveVolume, () =>
    {
        var volume = new SceneObject(CleaveVolume);
        volume.AddComponent<Cleave>();
        var box = volume.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vec3(0, size.Y / 2, 0);
        box.isTrigger = true;
        return volume;
    });

    static Template ShieldVisualTemplate() => Template.FromCode("Templates/" + ShieldVisual, () =>
    {
        var visual = new SceneObject(ShieldVisual) { Tag = "Shield" };
        visual.AddComponent<Shield>();
        return visual;
    });

    static Image CooldownImage(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        var image = o.AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        return image;
    }

    static Animator Button(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        var animator = o.AddComponent<Animator>();
        animator.controller = Triggers("Animation/TestButton", "PressedUp");
        return animator;
    }

    /// <summary>A controller with one idle state and the named triggers, which nothing consumes.</summary>
    public static AnimatorController Triggers(string path, params string[] names)
    {
        var c = new AnimatorController { AssetPath = path, defaultState = "Idle" };
        foreach (var n in names) c.parameters.Add(new AnimatorParameter { name = n, kind = AnimatorParameterKind.Trigger });
        c.states.Add(new AnimatorState { name = "Idle", clip = new AnimationClip { length = 1 } });
        return c;
    }

    /// <summary>Gives the hero what its ability effects use: two hand effects, its own shield visual (hidden,
    /// with an "Off" trigger), and the power-up and hit materials.</summary>
    public static void Equip(PlayerController hero)
    {
        hero.leftHandVFX = HandEffect(hero.Object, "Left Hand");
        hero.rightHandVFX = HandEffect(hero.Object, "Right Hand");
        var shield = new SceneObject("Own Shield");
        shield.SetParent(hero.Object);
        hero.shieldAnimator = shield.AddComponent<Animator>();
        hero.shieldAnimator.controller = Triggers("Animation/TestShield", "Off");
        shield.SetActive(false);
        hero.shield = shield;
        hero.powerUpMaterial = new Material(new ColorRGBA(1, 0.8f, 0.2f), "Materials/PowerUp");
        hero.hitMaterial = new Material(new ColorRGBA(0.9f, 0.9f, 0.9f), "Materials/Hit");
    }

    static ParticleEffect HandEffect(SceneObject hero, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(hero);
        var effect = o.AddComponent<ParticleEffect>();
        effect.playOnStart = false;
        effect.loop = true;
        effect.rate = 20;
        return effect;
    }
}
