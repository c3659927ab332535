using System.Reflection;
using System.Xml.Linq;
using Quorvane.Platform;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// The native Linux program is compiled ahead of time with nothing left to make at run time, so every generic
/// collection that content fills (a List or Dictionary field of a component, an asset or a nested record) must be
/// named in NativeBuild.rd.xml; one left out is missing from that program, and every file that sets it fails
/// to load there while the tests' own build is fine.
/// </summary>
public sealed class NativeBuildTests
{
    static string Directives => Path.Combine(Path.GetDirectoryName(ProgramProcess.ShippedContent)!, "src", "Quorvane.Desktop", "NativeBuild.rd.xml");

    /// <summary>The name the directives give a constructed generic type: List`1[[Item,ItsAssembly]].</summary>
    static string DirectiveName(Type t) => !t.IsGenericType
        ? t.FullName!
        : $"{t.GetGenericTypeDefinition().FullName}[{string.Join(",", t.GetGenericArguments().Select(a => $"[{DirectiveName(a)},{a.Assembly.GetName().Name}]"))}]";

    /// <summary>Every constructed generic type reachable from an authored member of the engine's and the game's types.</summary>
    static SortedSet<string> Needed()
    {
        var needed = new SortedSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<Type>();
        const BindingFlags members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        void Visit(Type t)
        {
            if (!seen.Add(t)) return;
            if (t.IsArray) { Visit(t.GetElementType()!); return; }
            if (t.IsGenericType && !t.ContainsGenericParameters)
            {
                needed.Add(DirectiveName(t));
                foreach (var a in t.GetGenericArguments()) Visit(a);
                return;
            }
            for (var o = t; o != null && o != typeof(object); o = o.BaseType)
            {
                foreach (var f in o.GetFields(members | BindingFlags.DeclaredOnly))
                    if (f.IsDefined(typeof(AuthoredAttribute))) Visit(f.FieldType);
                foreach (var p in o.GetProperties(members | BindingFlags.DeclaredOnly))
                    if (p.IsDefined(typeof(AuthoredAttribute))) Visit(p.PropertyType);
            }
        }
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(Quorvane.Authoring.LevelCheck).Assembly })
            foreach (var t in assembly.GetTypes())
                if (!t.ContainsGenericParameters) Visit(t);
        return needed;
    }

    [Fact]
    public void Every_generic_collection_content_fills_is_named_for_the_native_build()
    {
        var named = XDocument.Load(Directives).Descendants().Where(e => e.Name.LocalName == "Type")
            .Select(e => (string)e.Attribute("Name")!).ToHashSet(StringComparer.Ordinal);
        var needed = Needed();

        // The walk finds the collections it must (a component's list, an asset's, a nested record's).
        Assert.Contains("System.Collections.Generic.List`1[[Quorvane.Platform.Template,Quorvane.Platform]]", needed);
        Assert.Contains("System.Collections.Generic.List`1[[Quorvane.Platform.Animation.Keyframe,Quorvane.Platform]]", needed);
        var missing = needed.Where(n => !named.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "NativeBuild.rd.xml lacks, for the native program:\n" + string.Join("\n", missing.Select(n => $"  <Type Name=\"{n}\" Dynamic=\"Required All\" />")));
    }
}
