using Quorvane.Platform.Content;

namespace Quorvane.Desktop.Session;

/// <summary>
/// Gets the content loader's per-type work out of the way on another thread while the engine is made and
/// the first scene loads: each content type's authored members and constructor are looked up once and
/// cached (the caches are shared and safe to fill from any thread), so the scene's load finds them ready.
/// </summary>
internal static class ContentWarmup
{
    public static Task Start() => Task.Run(() =>
    {
        foreach (var assembly in new[] { typeof(AuthoredMembers).Assembly, GameAssembly.Assembly })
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
