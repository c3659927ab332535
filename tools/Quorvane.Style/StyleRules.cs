/*
 * Holds the descriptors that the analyzers hand to HouseRule and report with, filling the
 * message's placeholders in order through Diagnostic.Create.
 */
using Microsoft.CodeAnalysis;

namespace Quorvane.Style;

/// <summary>The rules, their numbers and their messages.</summary>
internal static class StyleRules
{
    const string Category = "Style";

    /// <summary>
    /// {0} is the member after its containing type, as in Player.speed; {1} is its accessibility in
    /// words.
    /// </summary>
    public static readonly DiagnosticDescriptor PascalCaseMember = new(
        "QV0001",
        "Non-private members are PascalCase",
        "'{0}' is {1}: name it in PascalCase (only fields marked [Authored], whose names content binds, and the game's design-named fields keep camelCase)",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NoPrivateKeyword = new(
        "QV0002",
        "'private' is not written",
        "'private' is the default here: leave it out",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// {0} is the folder path, {1} the declared namespace and {2} the expected one.
    /// </summary>
    public static readonly DiagnosticDescriptor NamespaceFollowsFolder = new(
        "QV0003",
        "The namespace follows the folder",
        "A file in '{0}' declares namespace '{1}': it should be '{2}'",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
