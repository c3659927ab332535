using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Quorvane.Style;

/// <summary>One house rule: its single diagnostic, run on hand-written code only, concurrently.</summary>
public abstract class HouseRule(DiagnosticDescriptor rule) : DiagnosticAnalyzer
{
    protected DiagnosticDescriptor Rule { get; } = rule;

    public sealed override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public sealed override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        Register(context);
    }

    /// <summary>Registers what the rule looks at.</summary>
    protected abstract void Register(AnalysisContext context);
}
