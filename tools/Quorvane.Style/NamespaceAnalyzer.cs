using System;
using System.Collections.Immutable;
using System.IO;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Quorvane.Style;

/// <summary>
/// In a project that sets <c>QuorvaneStyleNamespaceFolders</c>, a file's namespace is the project's root
/// namespace followed by its folders (<c>Physics/</c> holds <c>Quorvane.Platform.Physics</c>). The property lists
/// the top folders whose files are the root namespace itself (the engine's everyday names), separated by
/// commas (a semicolon would start a comment in the configuration the compiler reads the property from).
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class NamespaceAnalyzer() : HouseRule(StyleRules.NamespaceFollowsFolder)
{
    protected override void Register(AnalysisContext context)
    {
        context.RegisterCompilationStartAction(start =>
        {
            var options = start.Options.AnalyzerConfigOptionsProvider.GlobalOptions;
            if (!options.TryGetValue("build_property.QuorvaneStyleNamespaceFolders", out var rootFolders) || rootFolders.Length == 0) return;
            if (!options.TryGetValue("build_property.RootNamespace", out var rootNamespace) || rootNamespace.Length == 0) return;
            if (!options.TryGetValue("build_property.ProjectDir", out var projectDir) || projectDir.Length == 0) return;
            var roots = rootFolders.Split(',').Select(f => f.Trim()).Where(f => f.Length > 0).ToImmutableHashSet(StringComparer.Ordinal);
            start.RegisterSyntaxNodeAction(c => Check(c, rootNamespace, projectDir, roots),
                SyntaxKind.FileScopedNamespaceDeclaration, SyntaxKind.NamespaceDeclaration);
        });
    }

    static void Check(SyntaxNodeAnalysisContext context, string rootNamespace, string projectDir, ImmutableHashSet<string> roots)
    {
        var declaration = (BaseNamespaceDeclarationSyntax)context.Node;
        if (declaration.Parent is BaseNamespaceDeclarationSyntax) return;
        var folders = FoldersOf(declaration.SyntaxTree.FilePath, projectDir);
        if (folders == null) return;
        var expected = Expected(rootNamespace, folders, roots);
        var actual = declaration.Name.ToString();
        if (actual != expected)
            context.ReportDiagnostic(Diagnostic.Create(StyleRules.NamespaceFollowsFolder, declaration.Name.GetLocation(),
                folders.Length == 0 ? "the project's top folder" : string.Join("/", folders) + "/", actual, expected));
    }

    /// <summary>The namespace a file in <paramref name="folders"/> declares.</summary>
    public static string Expected(string rootNamespace, string[] folders, ImmutableHashSet<string> roots)
    {
        if (folders.Length == 0 || roots.Contains(folders[0])) return rootNamespace;
        return rootNamespace + "." + string.Join(".", folders);
    }

    /// <summary>The folders from the project's folder down to the file; null for a file outside it (generated ones).</summary>
    static string[]? FoldersOf(string filePath, string projectDir)
    {
        if (filePath.Length == 0) return null;
        var dir = Path.GetFullPath(projectDir).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var file = Path.GetFullPath(filePath);
        if (!file.StartsWith(dir, StringComparison.Ordinal)) return null;
        var relative = file.Substring(dir.Length);
        var parts = relative.Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length > 0 && parts[0] == "obj") return null;
        return parts.Take(parts.Length - 1).ToArray();
    }
}
