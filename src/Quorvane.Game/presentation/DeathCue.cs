using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.Presentation;

/// <summary>
/// Makes a death read from across the screen: as an enemy's body leaves the scene, a stand-in of it is left
/// where it stood, in its last pose; it flashes white and bursts, each part shrinking away from the middle,
/// while the debris fly. The stand-in is drawn from a fixed set of parts made once, so a death makes nothing
/// new. It reads the enemies and moves only its own parts.
/// </summary>
public sealed class DeathCue : Component
{
    /// <summary>Parts the stand-ins can use at once; a death that finds none left shows none.</summary>
    [Authored(Min = 0)] public int parts = 160;
    /// <summary>Seconds of game time a stand-in lasts, and the share of it the white flash holds.</summary>
    [Authored(Min = 0.01f)] public float lifetime = 0.36f;
    [Authored] public float flashShare = 0.2f;
    /// <summary>The share of its life by which the flash has faded and the parts show their own colours.</summary>
    [Authored] public float colourShare = 0.6f;
    /// <summary>How far each part drifts out from the middle by the end, as a share of its distance.</summary>
    [Authored] public float burst = 0.9f;
    [Authored] public ColorRGBA flashColor = ColorRGBA.White;

    sealed class Watched
    {
        public Enemy enemy = null!;
        /// <summary>First of its parts and how many, once it is dead; -1 while it lives.</summary>
        public int first = -1, count;
        public float age = -1f;
        public Vec3 middle;
        public bool Shown => age >= 0f;
    }

    readonly List<Watched> watched = new();
    readonly List<Enemy> enemyScratch = new();
    readonly List<MeshRenderer> rendererScratch = new();
    SceneObject[] pool = [];
    MeshRenderer[] poolRenderers = [];
    Vec3[] starts = [], startScales = [];
    bool[] busy = [];

    protected override void OnBegin()
    {
        pool = new SceneObject[parts];
        poolRenderers = new MeshRenderer[parts];
        starts = new Vec3[parts];
        startScales = new Vec3[parts];
        busy = new bool[parts];
        for (int i = 0; i < parts; i++)
        {
            var part = Scene.Create("Death Part", Object);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.castShadows = false;
            renderer.Material = new Material(ColorRGBA.White, "Death Part");
            part.SetActive(false);
            pool[i] = part;
            poolRenderers[i] = renderer;
        }
        Engine.Current.Scene.FindAll(enemyScratch);
        foreach (var enemy in enemyScratch) watched.Add(new Watched { enemy = enemy });
        enemyScratch.Clear();
    }

    protected override void OnLateFrame()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < watched.Count; i++)
        {
            var w = watched[i];
            if (w.Shown)
            {
                w.age += dt;
                if (Animate(w)) continue;
                Release(w);
                watched.RemoveAt(i--);
                continue;
            }
            bool live = w.enemy.IsLive;
            if (live && !w.enemy.IsDead) continue;
            // Dead: its pose is copied every frame while the body stays (a ragdoll that lingers), and the
            // stand-in shows the moment the body goes, in the frame it goes when that is known.
            if (live)
            {
                Capture(w);
                if (w.enemy.Object.IsDestroyPending) Show(w);
            }
            else if (w.first >= 0) Show(w);
            else watched.RemoveAt(i--);
        }
    }

    /// <summary>Copies the body's parts (their shapes, placements and colours) into parts of the pool.</summary>
    void Capture(Watched w)
    {
        rendererScratch.Clear();
        w.enemy.Object.GetComponentsInChildren(rendererScratch);
        if (w.first < 0 && !Reserve(w, rendererScratch.Count)) return;
        var sum = Vec3.Zero;
        int n = Math.Min(w.count, rendererScratch.Count);
        for (int k = 0; k < n; k++)
        {
            var source = rendererScratch[k];
            int i = w.first + k;
            var part = pool[i];
            var renderer = poolRenderers[i];
            renderer.primitive = source.primitive;
            renderer.size = source.size;
            renderer.center = source.center;
            // The part's own colour as authored (its hit flash aside), read without making it a copy of its own.
            renderer.Material.color = (source.SharedMaterial?.color ?? ColorRGBA.White).WithAlpha(1f);
            part.SetPositionAndRotation(source.Object.Position, source.Object.Rotation);
            part.LocalScale = source.Object.LossyScale;
            starts[i] = part.Position;
            startScales[i] = part.LocalScale;
            sum += source.Object.TransformPoint(source.center);
        }
        for (int k = n; k < w.count; k++) startScales[w.first + k] = Vec3.Zero;
        w.middle = n > 0 ? sum / n : w.enemy.Object.Position;
        rendererScratch.Clear();
    }

    /// <summary>A run of free parts for a stand-in.</summary>
    bool Reserve(Watched w, int count)
    {
        int run = 0;
        for (int i = 0; i < busy.Length; i++)
        {
            run = busy[i] ? 0 : run + 1;
            if (run < count) continue;
            w.first = i - count + 1;
            w.count = count;
            for (int k = 0; k < count; k++) busy[w.first + k] = true;
            return true;
        }
        return false;
    }

    void Show(Watched w)
    {
        w.age = 0f;
        for (int k = 0; k < w.count; k++) pool[w.first + k].SetActive(startScales[w.first + k] != Vec3.Zero);
        Animate(w);
    }

    /// <summary>The stand-in at its age: white at first, then its own colours coming back as each part
    /// shrinks to nothing and drifts out. False once it is over.</summary>
    bool Animate(Watched w)
    {
        float u = w.age / lifetime;
        if (u >= 1f) return false;
        float flash = u < flashShare ? 1f : MathF.Max(0f, 1f - (u - flashShare) / MathF.Max(0.01f, colourShare - flashShare));
        float shrink = 1f - u * MathF.Sqrt(u);
        float drift = burst * u;
        for (int k = 0; k < w.count; k++)
        {
            int i = w.first + k;
            var part = pool[i];
            if (!part.ActiveSelf) continue;
            part.Position = starts[i] + (starts[i] - w.middle) * drift;
            part.LocalScale = startScales[i] * shrink;
            var m = poolRenderers[i].Material;
            m.SetColor(Material.TintColorName, flashColor.WithAlpha(flash));
        }
        return true;
    }

    void Release(Watched w)
    {
        for (int k = 0; k < w.count; k++)
        {
            pool[w.first + k].SetActive(false);
            busy[w.first + k] = false;
        }
    }
}
