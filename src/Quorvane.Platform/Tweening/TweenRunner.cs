using System.Numerics;

namespace Quorvane.Platform.Tweening;

/// <summary>Advances every running tween once a frame and recycles the finished ones.</summary>
public sealed class TweenRunner
{
    readonly Engine engine;
    readonly List<Tween> running = new(256);
    readonly Stack<Tween> free = new(256);

    internal TweenRunner(Engine engine) { this.engine = engine; }

    public int Count => running.Count;

    /// <summary>Starts a tween of the value that <paramref name="accessor"/> reads on <paramref name="target"/>.
    /// <paramref name="owner"/> (an object or component) ends it silently when it dies; by default the target.</summary>
    internal Tween Start(TweenAccessor accessor, object target, string? property, Vector4 end, float duration, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(accessor);
        ArgumentNullException.ThrowIfNull(target);
        var t = free.Count > 0 ? free.Pop() : new Tween();
        t.Accessor = accessor;
        t.Blend = accessor.Blend;
        t.InternalTarget = target;
        t.Property = property;
        t.SetOwner(owner ?? (target is SceneObject or Component ? target : null));
        t.RequestedEnd = accessor.PrepareEnd(target, property, end);
        t.InternalDuration = float.IsFinite(duration) ? MathF.Max(0, duration) : 0;
        t.CreatedFrame = engine.Time.FrameCount;
        running.Add(t);
        return t;
    }

    /// <summary>Ends every tween of <paramref name="target"/> where it stands, without completing it.</summary>
    public int Kill(object target)
    {
        int n = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.Killed && ReferenceEquals(t.InternalTarget, target)) { t.Killed = true; n++; }
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < running.Count; i++)
            if (!running[i].Killed && ReferenceEquals(running[i].InternalTarget, target)) return true;
        return false;
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        int frame = engine.Time.FrameCount;
        int n = running.Count;
        int write = 0;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            bool done = t.Killed || !t.OwnerAlive;
            if (!done && t.CreatedFrame < frame) done = Step(t, t.Unscaled ? unscaledDelta : scaledDelta);
            if (done) Recycle(t);
            else running[write++] = t;
        }
        for (int i = n; i < running.Count; i++) running[write++] = running[i];
        running.RemoveRange(write, running.Count - write);
    }

    /// <summary>Moves one tween on; true when it has ended.</summary>
    bool Step(Tween t, float dt)
    {
        t.Elapsed += dt;
        if (!t.Started)
        {
            if (t.Elapsed + Time.Epsilon < t.Delay) return false;
            t.Elapsed -= t.Delay;
            t.Started = true;
            // The start value is taken when the tween begins to play.
            t.StartValue = t.Accessor.Read(t.InternalTarget, t.Property);
            t.EndValue = t.Accessor.ResolveEnd(t.InternalTarget, t.Property, t.StartValue, t.RequestedEnd);
        }
        bool finished = t.Elapsed + Time.Epsilon >= t.InternalDuration;
        float p = finished ? 1f : Easing.Evaluate(t.EaseCurve, (float)(t.Elapsed / t.InternalDuration));
        try
        {
            t.Accessor.Write(t.InternalTarget, t.Property, finished ? t.EndValue : t.Evaluate(p));
            if (finished) t.CompleteCallback?.Invoke();
        }
        catch (Exception e)
        {
            engine.Log.Error($"Tween of {t.InternalTarget}: {e.GetType().Name}: {e.Message}");
            return true;
        }
        return finished;
    }

    void Recycle(Tween t)
    {
        t.Reset();
        free.Push(t);
    }
}
