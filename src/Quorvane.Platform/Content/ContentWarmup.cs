namespace Quorvane.Platform.Content;

/// <summary>
/// Gets the content loader's per-type work out of the way on another thread, while the engine is made and
/// the first scene loads: each content type's authored members and constructor are looked up once and
/// cached (the caches are shared and safe to fill from any thread), so the scene's load finds them ready.
/// </summary>
public static class ContentWarmup
{
    /// <summary>Starts on the thread pool; the engine's own types and those of <paramref name="assemblies"/>.</summary>
    public static Task Start(params global::System.Reflection.Assembly[] assemblies) => Task.Run(() =>
    {
        foreach (var assembly in assemblies.Prepend(typeof(ContentWarmup).Assembly).Distinct())
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (global::System.Reflection.ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsGenericTypeDefinition || t.IsInterface || t.Name.Contains('<')) continue;
                if (!t.IsClass && !t.IsValueType) continue;
                AuthoredMembers.For(t);
                TypeFactory.For(t);
            }
        }
    });
}
