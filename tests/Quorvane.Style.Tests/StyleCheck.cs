/*
 * Runs the three house-rule analyzers over a source string in memory and boils their diagnostics
 * down to short strings a test can compare. Findings parses and compiles the text under a given
 * path, passes project settings to the analyzers through Options and Values, then sorts what comes
 * back. The framework references and analyzer instances are static, so they are built once and
 * shared by later calls.
 */
extern alias style;
using System.Collections.Immutable;
using System.Diagnostics.CodeAnalysis;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Quorvane.Style.Tests;

/// <summary>Compiles a snippet as a file of a project and returns what the house rules say about it.</summary>
static class StyleCheck
{
    /// <summary>
    /// The runtime lists the assemblies it was started with in one string, split by the platform's
    /// path separator; snippets compile against exactly those.
    /// </summary>
    static readonly ImmutableArray<MetadataReference> Framework =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToImmutableArray();

    static readonly ImmutableArray<DiagnosticAnalyzer> Rules =
        [new style::Quorvane.Style.NamingAnalyzer(), new style::Quorvane.Style.PrivateKeywordAnalyzer(), new style::Quorvane.Style.NamespaceAnalyzer()];

    /// <summary>"RULE line" for each finding, in source order.</summary>
    public static string[] Findings(string source, string file = "/repo/Proj/Thing.cs", params (string name, string value)[] properties)
    {
        // The path is only a label on the tree, so the file need not exist on disk.
        var tree = CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest), path: file);
        var compilation = CSharpCompilation.Create("Snippet", [tree], Framework, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        // Analyzers see MSBuild properties under the "build_property." prefix, so callers pass
        // bare names. A name given twice throws here.
        var build = properties.ToDictionary(p => "build_property." + p.name, p => p.value);
        // TryAdd keeps a value the caller passed; the defaults only fill gaps.
        build.TryAdd("build_property.ProjectDir", "/repo/Proj/");
        build.TryAdd("build_property.RootNamespace", "Root");
        var options = new AnalyzerOptions([], new Options(build));
        // Only the analyzers' own diagnostics are returned, so a snippet with compile errors still
        // gives an ordinary result.
        var found = compilation.WithAnalyzers(Rules, options).GetAnalyzerDiagnosticsAsync().Result;
        return found.OrderBy(d => d.Location.SourceSpan.Start)
            .Select(d => $"{d.Id} {d.Location.GetLineSpan().StartLinePosition.Line + 1}").ToArray();
    }

    sealed class Options(Dictionary<string, string> global) : AnalyzerConfigOptionsProvider
    {
        public override AnalyzerConfigOptions GlobalOptions { get; } = new Values(global);
        public override AnalyzerConfigOptions GetOptions(SyntaxTree tree) => new Values([]);
        public override AnalyzerConfigOptions GetOptions(AdditionalText textFile) => new Values([]);
    }

    sealed class Values(Dictionary<string, string> values) : AnalyzerConfigOptions
    {
        public override bool TryGetValue(string key, [NotNullWhen(true)] out string? value) => values.TryGetValue(key, out value);
    }
}
