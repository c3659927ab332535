using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using Quorvane.UI;

namespace Quorvane.Presentation;

/// <summary>
/// Gives the hits weight: a struck enemy squashes down and springs back, and the picture shakes a little,
/// harder for a killing blow, least for a hit the hero takes. Both touch only what is drawn (the renderers'
/// draw transforms and the camera's draw offset), never a placement, a collider or the camera itself, and the
/// player can switch the shake off in the settings (the "Settings_ScreenShake" switch, on until switched off).
/// </summary>
public sealed class HitCue : Component
{
    public const string ShakeKey = "Settings_ScreenShake";

    /// <summary>How far a struck body squashes (a share of its height) and how long, in seconds of game time, it takes to spring back.</summary>
    [Authored] public float squash = 0.16f;
    [Authored(Min = 0.01f)] public float squashSeconds = 0.18f;
    /// <summary>How far the picture shakes, in metres, for a blow, for a killing blow and for a hit the hero takes.</summary>
    [Authored] public float blowShake = 0.05f;
    [Authored] public float killShake = 0.11f;
    [Authored] public float heroShake = 0.03f;
    /// <summary>Seconds of real time a shake lasts, and how fast it trembles.</summary>
    [Authored(Min = 0.01f)] public float shakeSeconds = 0.22f;
    [Authored] public float shakeRate = 29f;
    /// <summary>Bodies squashing at once; a hit that finds none free shows no squash.</summary>
    [Authored(Min = 0)] public int bodies = 8;

    sealed class Body
    {
        public Enemy? enemy;
        public readonly List<MeshRenderer> renderers = new();
        public float age = float.PositiveInfinity;
    }

    Body[] squashing = [];
    HitWatch? watch;
    Camera? camera;
    float shake, shakeAge = float.PositiveInfinity, clock;

    protected override void OnBegin()
    {
        watch = Scene.FindFirst<HitWatch>();
        squashing = new Body[bodies];
        for (int i = 0; i < bodies; i++) squashing[i] = new Body();
    }

    protected override void OnLateFrame()
    {
        if (watch != null)
        {
            var hits = watch.Hits;
            for (int i = 0; i < hits.Count; i++) React(hits[i]);
        }
        Squash(Time.DeltaTime);
        Shake(Time.UnscaledDeltaTime);
    }

    protected override void OnDestroyed()
    {
        foreach (var b in squashing) Release(b);
        if (camera is { IsLive: true }) camera.DrawOffset = Vec3.Zero;
    }

    void React(SeenHit hit)
    {
        float strength = hit.OnHero ? heroShake : hit.Killed ? killShake : blowShake;
        // A new shake takes over from a weaker one still going, never from a stronger.
        if (strength >= shake * Fade(shakeAge) && SettingSwitch.IsOn(ShakeKey, onByDefault: true))
        {
            shake = strength;
            shakeAge = 0f;
        }
        if (hit.Target is Enemy enemy && !hit.Killed) StartSquash(enemy);
    }

    void StartSquash(Enemy enemy)
    {
        Body? free = null;
        foreach (var b in squashing)
        {
            if (b.enemy == enemy) { free = b; break; }
            if (free == null && b.enemy == null) free = b;
        }
        if (free == null) return;
        if (free.enemy != enemy)
        {
            free.enemy = enemy;
            free.renderers.Clear();
            enemy.Object.GetComponentsInChildren(free.renderers);
        }
        free.age = 0f;
    }

    void Squash(float dt)
    {
        foreach (var b in squashing)
        {
            if (b.enemy == null) continue;
            b.age += dt;
            float u = b.age / squashSeconds;
            if (u >= 1f || !b.enemy.IsLive || b.enemy.IsDead)
            {
                Release(b);
                continue;
            }
            // Down at once, then back up with a little overshoot as it springs.
            float k = squash * (1f - u) * MathF.Cos(u * MathF.PI * 1.5f);
            var feet = b.enemy.Object.Position;
            var squashed = Matrix4x4.CreateTranslation(-feet) * Matrix4x4.CreateScale(1f + k * 0.5f, 1f - k, 1f + k * 0.5f) * Matrix4x4.CreateTranslation(feet);
            foreach (var r in b.renderers)
                if (r.IsLive) r.DrawTransform = squashed;
        }
    }

    void Release(Body b)
    {
        foreach (var r in b.renderers)
            if (r.IsLive) r.DrawTransform = Matrix4x4.Identity;
        b.renderers.Clear();
        b.enemy = null;
        b.age = float.PositiveInfinity;
    }

    void Shake(float dt)
    {
        var cam = Camera.Main;
        if (cam != camera && camera is { IsLive: true }) camera.DrawOffset = Vec3.Zero;
        camera = cam;
        if (cam == null) return;
        clock += dt;
        shakeAge += dt;
        float amount = shake * Fade(shakeAge);
        if (amount <= 0f)
        {
            if (cam.DrawOffset != Vec3.Zero) cam.DrawOffset = Vec3.Zero;
            return;
        }
        // Two tremors a little apart in rate, across and up the picture.
        float t = clock * shakeRate;
        float across = MathF.Sin(t * MathF.Tau), up = MathF.Sin(t * 1.31f * MathF.Tau + 1.7f);
        cam.DrawOffset = (cam.Object.Right * across + cam.Object.Up * up) * amount;
    }

    float Fade(float age)
    {
        float u = age / shakeSeconds;
        return u >= 1f ? 0f : (1f - u) * (1f - u);
    }
}
