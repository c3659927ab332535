using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Quorvane.Style;

/// <summary>
/// <c>private</c> is never written on a member or a nested type: it is what a declaration without an access
/// keyword is. (<c>private protected</c> says something else and stays; so does <c>private set</c>, which narrows
/// an accessor; so does the <c>private</c> of a partial method, which the language asks for when the method
/// is made elsewhere, as interop stubs are.) Every other access keyword is written where it applies.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class PrivateKeywordAnalyzer() : HouseRule(StyleRules.NoPrivateKeyword)
{
    protected override void Register(AnalysisContext context)
    {
        context.RegisterSyntaxNodeAction(Check,
            SyntaxKind.FieldDeclaration, SyntaxKind.EventFieldDeclaration, SyntaxKind.PropertyDeclaration, SyntaxKind.EventDeclaration,
            SyntaxKind.MethodDeclaration, SyntaxKind.ConstructorDeclaration, SyntaxKind.IndexerDeclaration, SyntaxKind.DelegateDeclaration,
            SyntaxKind.ClassDeclaration, SyntaxKind.StructDeclaration, SyntaxKind.InterfaceDeclaration, SyntaxKind.EnumDeclaration,
            SyntaxKind.RecordDeclaration, SyntaxKind.RecordStructDeclaration);
    }

    static void Check(SyntaxNodeAnalysisContext context)
    {
        var modifiers = context.Node switch
        {
            MemberDeclarationSyntax m => m.Modifiers,
            _ => default,
        };
        SyntaxToken keyword = default;
        foreach (var m in modifiers)
        {
            if (m.IsKind(SyntaxKind.ProtectedKeyword)) return;
            if (m.IsKind(SyntaxKind.PartialKeyword) && context.Node is MethodDeclarationSyntax) return;
            if (m.IsKind(SyntaxKind.PrivateKeyword)) keyword = m;
        }
        if (keyword.IsKind(SyntaxKind.PrivateKeyword))
            context.ReportDiagnostic(Diagnostic.Create(StyleRules.NoPrivateKeyword, keyword.GetLocation()));
    }
}
