using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Quorvane.Style;

/// <summary>
/// Every non-private type and member is PascalCase, with two kinds of field left as they are named: a field
/// marked [Authored] (content files bind it by that name), and, in a project that sets
/// <c>QuorvaneStyleDesignNamedFields</c> (the game), any non-private field, whose names the game's design gives.
/// Overrides, interface implementations and compiler-made members take their names from elsewhere and are not looked at.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class NamingAnalyzer() : HouseRule(StyleRules.PascalCaseMember)
{
    protected override void Register(AnalysisContext context)
    {
        context.RegisterCompilationStartAction(start =>
        {
            start.Options.AnalyzerConfigOptionsProvider.GlobalOptions.TryGetValue("build_property.QuorvaneStyleDesignNamedFields", out var design);
            bool designNamedFields = string.Equals(design, "true", System.StringComparison.OrdinalIgnoreCase);
            start.RegisterSymbolAction(c => Check(c, designNamedFields),
                SymbolKind.NamedType, SymbolKind.Field, SymbolKind.Property, SymbolKind.Method, SymbolKind.Event);
        });
    }

    static void Check(SymbolAnalysisContext context, bool designNamedFields)
    {
        var symbol = context.Symbol;
        if (symbol.IsImplicitlyDeclared || symbol.DeclaredAccessibility is Accessibility.Private or Accessibility.NotApplicable) return;
        if (symbol.IsOverride || symbol is IPropertySymbol { IsIndexer: true } || IsNamedElsewhere(symbol)) return;
        if (symbol is IFieldSymbol field)
        {
            if (field.AssociatedSymbol != null) return;
            if (HasAuthoredMark(field) || designNamedFields) return;
        }
        var name = symbol.Name;
        if (name.Length == 0 || char.IsUpper(name[0]) || !char.IsLetter(name[0])) return;
        foreach (var location in symbol.Locations)
            if (location.IsInSource)
                context.ReportDiagnostic(Diagnostic.Create(StyleRules.PascalCaseMember, location,
                    symbol.ContainingType is { } owner ? owner.Name + "." + name : name, Describe(symbol.DeclaredAccessibility)));
    }

    /// <summary>Accessors, operators, constructors and interface members implemented here are named by the language or the interface.</summary>
    static bool IsNamedElsewhere(ISymbol symbol)
    {
        if (symbol is IMethodSymbol m && m.MethodKind != MethodKind.Ordinary) return true;
        var type = symbol.ContainingType;
        if (type == null || symbol is INamedTypeSymbol) return false;
        foreach (var face in type.AllInterfaces)
            foreach (var member in face.GetMembers(symbol.Name))
                if (SymbolEqualityComparer.Default.Equals(type.FindImplementationForInterfaceMember(member), symbol)) return true;
        return false;
    }

    static bool HasAuthoredMark(IFieldSymbol field)
    {
        foreach (var attribute in field.GetAttributes())
            if (attribute.AttributeClass?.Name == "AuthoredAttribute") return true;
        return false;
    }

    static string Describe(Accessibility a) => a switch
    {
        Accessibility.Public => "public",
        Accessibility.Internal => "internal",
        Accessibility.Protected => "protected",
        Accessibility.ProtectedOrInternal => "protected internal",
        _ => "private protected",
    };
}
