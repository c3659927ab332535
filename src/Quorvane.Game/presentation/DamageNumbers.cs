using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;

namespace Quorvane.Presentation;

/// <summary>
/// Floats the damage of every hit up from where it landed: the hero's blows on enemies and the chest in
/// white (gold and larger when a blow hits harder than the hero's plain blow, as under the power-up or the
/// cleave), the hits the hero takes smaller and in red. It learns of the hits from the <see cref="HitWatch"/>
/// and draws with a fixed set of labels under its own element, made once.
/// </summary>
public sealed class DamageNumbers : Component
{
    [Authored(Min = 0)] public int labels = 24;
    /// <summary>Seconds of real time a number shows, and how far it rises in canvas units.</summary>
    [Authored(Min = 0.01f)] public float lifetime = 0.85f;
    [Authored] public float rise = 110f;
    [Authored] public float fontSize = 84f;
    [Authored] public float strongFontSize = 108f;
    [Authored] public float heroFontSize = 64f;
    [Authored] public ColorRGBA color = new(1f, 1f, 1f, 1f);
    [Authored] public ColorRGBA strongColor = new(1f, 0.78f, 0.2f, 1f);
    [Authored] public ColorRGBA heroColor = new(1f, 0.32f, 0.28f, 1f);
    /// <summary>A blow at least this many times the hero's plain damage counts as strong.</summary>
    [Authored] public float strongFactor = 1.5f;
    /// <summary>How far above a fighter's feet its numbers start, in metres.</summary>
    [Authored] public float height = 2.1f;

    struct Label
    {
        public Text text;
        public RectTransform rect;
        public Vec3 at;
        public float age, size;
        public ColorRGBA color;
        public float sideways;
    }

    readonly Dictionary<int, string> texts = new();
    Label[] pool = [];
    RectTransform area = null!;
    int next;
    HitWatch? watch;

    protected override void OnBegin()
    {
        area = GetComponent<RectTransform>()!;
        pool = new Label[labels];
        for (int i = 0; i < labels; i++)
        {
            var o = Scene.Create("Damage", Object);
            var rect = o.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.sizeDelta = new Vector2(360, 160);
            var text = o.AddComponent<Text>();
            text.alignment = TextAlignment.MiddleCenter;
            text.raycastTarget = false;
            pool[i] = new Label { text = text, rect = rect, age = float.PositiveInfinity };
        }
        watch = Scene.FindFirst<HitWatch>();
    }

    protected override void OnLateFrame()
    {
        Notice();
        Float();
    }

    /// <summary>Shows each hit of the frame above the fighter that took it.</summary>
    void Notice()
    {
        if (watch == null) return;
        var hits = watch.Hits;
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            bool strong = !hit.OnHero && watch.PlainDamage > 0 && hit.Amount >= watch.PlainDamage * strongFactor;
            Spawn(hit.Target.Object.Position + Vec3.UnitY * height, hit.Amount,
                hit.OnHero ? heroColor : strong ? strongColor : color,
                hit.OnHero ? heroFontSize : strong ? strongFontSize : fontSize);
        }
    }

    void Spawn(Vec3 at, float amount, ColorRGBA tint, float size)
    {
        if (pool.Length == 0) return;
        ref var l = ref pool[next];
        // Numbers of one moment step aside from each other, left and right in turn.
        l.sideways = (next % 3 - 1) * 56f;
        next = (next + 1) % pool.Length;
        l.at = at;
        l.age = 0f;
        l.size = size;
        l.color = tint;
        l.text.Value = TextOf(amount);
    }

    void Float()
    {
        var cam = Camera.Main;
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < pool.Length; i++)
        {
            ref var l = ref pool[i];
            if (l.age >= lifetime) continue;
            l.age += dt;
            float u = l.age / lifetime;
            if (u >= 1f || cam == null)
            {
                l.text.Value = "";
                l.age = float.PositiveInfinity;
                continue;
            }
            var screen = cam.WorldToScreenPoint(l.at);
            if (screen.Z <= 0f || !area.ScreenToLocal(new Vector2(screen.X, Engine.Current.Input.ScreenHeight - screen.Y), out var local))
            {
                l.text.color = l.color.WithAlpha(0f);
                continue;
            }
            float up = rise * (1f - (1f - u) * (1f - u));
            l.rect.anchoredPosition = local + new Vector2(l.sideways, up);
            // A pop as it appears, then a fade over the last part of its life.
            float pop = u < 0.12f ? 1.35f - 0.35f * (u / 0.12f) : 1f;
            l.text.fontSize = l.size * pop;
            l.text.color = l.color.WithAlpha(u < 0.6f ? 1f : 1f - (u - 0.6f) / 0.4f);
        }
    }

    /// <summary>A whole number, or one decimal for a part of one (a shielded hit); each text is made once.</summary>
    string TextOf(float amount)
    {
        int tenths = (int)MathF.Round(amount * 10f);
        if (texts.TryGetValue(tenths, out var s)) return s;
        s = tenths % 10 == 0
            ? (tenths / 10).ToString(global::System.Globalization.CultureInfo.InvariantCulture)
            : (tenths / 10f).ToString("0.0", global::System.Globalization.CultureInfo.InvariantCulture);
        texts[tenths] = s;
        return s;
    }
}
