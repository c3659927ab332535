/*
 * Pins down the naming, private-keyword and namespace rules by running small snippets through
 * StyleCheck.Findings. Each theory joins the findings with ", " and compares the result with one
 * string, so number, order, rule and line must all match, and an empty string means nothing was
 * flagged. Project properties passed along with a snippet switch on the optional behaviour.
 */
namespace Quorvane.Style.Tests;

/// <summary>What the house rules flag, and what they leave alone, one snippet per case.</summary>
public class StyleRuleTests
{
    const string Authored = "[System.AttributeUsage(System.AttributeTargets.All)] public sealed class AuthoredAttribute : System.Attribute { }\n";

    [Theory]
    // Non-private names are PascalCase...
    [InlineData("public class C { public int count; }", "QV0001 1")]
    [InlineData("public class C { internal int Count { get; set; } internal void run() { } }", "QV0001 1")]
    [InlineData("public class C { protected internal event System.Action? changed; }", "QV0001 1")]
    [InlineData("internal class helper { }", "QV0001 1")]
    // ...except what content binds by name, what is private, and what the language or a base names.
    [InlineData(Authored + "public class C { [Authored] public float speed; }", "")]
    [InlineData("public class C { int count; void run() { } }", "")]
    [InlineData("public class C { public override string ToString() => \"\"; public int this[int i] => i; }", "")]
    [InlineData("public interface IRun { void go(); } public class C : IRun { public void go() { } }", "QV0001 1")]
    public void Names(string source, string expected) =>
        Assert.Equal(expected, string.Join(", ", StyleCheck.Findings(source)));

    /// <summary>
    /// With the property set, lower-case fields pass whether public or internal, but a method is
    /// still flagged: the second snippet gives one finding, for die and not for isTriggered.
    /// </summary>
    [Theory]
    [InlineData("public class C { public bool isTriggered; internal int enemies; }", "")]
    [InlineData("public class C { public bool isTriggered; public void die() { } }", "QV0001 1")]
    public void The_game_keeps_its_design_named_fields(string source, string expected) =>
        Assert.Equal(expected, string.Join(", ", StyleCheck.Findings(source, properties: ("QuorvaneStyleDesignNamedFields", "true"))));

    /// <summary>
    /// Two findings on one line are both listed, as the static method and constructor show.
    /// "private protected", a private accessor and a partial method's "private" are left alone,
    /// since dropping the word there would change the meaning or the kind of declaration.
    /// </summary>
    [Theory]
    [InlineData("public class C { private int x; }", "QV0002 1")]
    [InlineData("public class C { private class Inner { } }", "QV0002 1")]
    [InlineData("public class C { private static void F() { } private C() { } }", "QV0002 1, QV0002 1")]
    [InlineData("public class C { private protected int X; public int Y { get; private set; } }", "")]
    [InlineData("public partial class C { private static partial int F(); private static partial int F() => 1; }", "")]
    public void Private_is_not_written(string source, string expected) =>
        Assert.Equal(expected, string.Join(", ", StyleCheck.Findings(source)));

    /// <summary>
    /// The expected namespace is the root plus the folders below the project, leaving out the
    /// listed ones. Physics/Joints gives Root.Physics.Joints, while Core is listed and gives plain
    /// Root. Input is not the listed Inputs, so it counts as a folder and Root.Inputs is flagged.
    /// </summary>
    [Theory]
    [InlineData("/repo/Proj/Physics/Body.cs", "namespace Root.Physics;", "")]
    [InlineData("/repo/Proj/Physics/Body.cs", "namespace Root.Physic;", "QV0003 1")]
    [InlineData("/repo/Proj/Physics/Joints/Hinge.cs", "namespace Root.Physics.Joints;", "")]
    [InlineData("/repo/Proj/Core/Time.cs", "namespace Root;", "")]
    [InlineData("/repo/Proj/Core/Time.cs", "namespace Root.Core;", "QV0003 1")]
    [InlineData("/repo/Proj/Top.cs", "namespace Root;", "")]
    [InlineData("/repo/Proj/Inputs/Key.cs", "namespace Root { }", "")]
    [InlineData("/repo/Proj/Input/Key.cs", "namespace Root.Inputs { }", "QV0003 1")]
    public void Namespaces_follow_folders(string file, string source, string expected) =>
        Assert.Equal(expected, string.Join(", ", StyleCheck.Findings(source, file, ("QuorvaneStyleNamespaceFolders", "Core,Inputs"))));

    [Fact]
    public void Namespaces_are_free_where_the_project_does_not_ask()
    {
        // First the folder property is absent, then present but empty; both leave the namespace
        // unchecked.
        Assert.Empty(StyleCheck.Findings("namespace Elsewhere;", "/repo/Proj/Physics/Body.cs"));
        Assert.Empty(StyleCheck.Findings("namespace Elsewhere;", "/repo/Proj/Physics/Body.cs", ("QuorvaneStyleNamespaceFolders", "")));
    }
}
