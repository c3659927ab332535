/*
 * Pins down what is reported when a content file is wrong: which file, which JSON path and what
 * wording. The large theory writes one broken document beside a few helper files, loads it without
 * naming a type, and looks for a problem of that file with the expected path and text. The
 * remaining tests check that faults are gathered instead of stopping at the first, that they reach
 * the log once, and that a scene load turns them into an exception. Fixtures use single quotes,
 * which ContentFolder.Write turns into double quotes before anything is parsed.
 */
using Quorvane.Platform.Content;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests.Content;

public class ContentProblemTests
{
    /// <summary>
    /// The template that the instance cases build on. Its root and its child Body both carry a
    /// Mover and neither has a Linker, so overriding 'Linker' must fail for want of the component,
    /// 'Body/Nope:Mover' for want of the object, and 'Body:Mover' gets as far as its bad speed
    /// value.
    /// </summary>
    const string Base = "{'type':'Template','root':{'name':'Base','components':[{'type':'Mover'}],'children':[{'name':'Body','components':[{'type':'Mover'}]}]}}";

    /// <summary>
    /// The root is pasted in as raw text, so a caller may pass something misshapen on purpose.
    /// </summary>
    static string T(string root) => "{'type':'Template','root':" + root + "}";
    /// <summary>
    /// Puts the fields after the type of the first component: "'sped':1" becomes
    /// {'type':'Mover','sped':1} on the root, which is why the '@' rows expect paths beginning with
    /// $.root.components[0].
    /// </summary>
    static string M(string fields) => T("{'name':'R','components':[{'type':'Mover'," + fields + "}]}");
    /// <summary>
    /// Like M, but for references between objects. Kid is there to be found and has no components,
    /// so 'target':'Nobody' fails on the name while 'mover':'Kid' finds the object and fails on the
    /// missing Mover.
    /// </summary>
    static string L(string fields) => T("{'name':'R','children':[{'name':'Kid'}],'components':[{'type':'Linker'," + fields + "}]}");

    /// <summary>
    /// A row holds the file to write, its JSON, the exact JSON path expected and a piece of the
    /// message. JSON starting with '@' or '&amp;' is only a field list, wrapped by M or L. Some
    /// values sit just past a limit: 3000000000 is above the largest int, 2147483647, and 1e39 is
    /// finite as a double but too large for a float. In the backslash row the four characters in C#
    /// are two in the file and one once the JSON is parsed.
    /// </summary>
    [Theory]
    // Malformed and misshapen files.
    [InlineData("Templates/X.json", "{'type':'Template','root':{'name':'A'", "$", "malformed JSON at line 1")]
    [InlineData("Templates/X.json", "[1, 2]", "$", "one object with a \"type\"")]
    [InlineData("Templates/X.json", "{'root':{}}", "$.type", "needs a \"type\"")]
    [InlineData("Templates/X.json", "{'type':'NoSuchThing'}", "$.type", "unknown asset type 'NoSuchThing'")]
    [InlineData("Templates/X.json", "{'type':'Template'}", "$.root", "needs a \"root\"")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{},'extra':1}", "$.extra", "unknown key 'extra'")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'name':'A','colour':'red'}}", "$.root.colour", "unknown key 'colour'")]
    // Components and fields.
    [InlineData("Templates/X.json", "{'type':'Template','root':{'components':[{'type':'Nope'}]}}", "$.root.components[0].type", "unknown component type 'Nope'")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'components':[{'speed':1}]}}", "$.root.components[0].type", "needs a \"type\"")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'components':[{'type':'Twin'}]}}", "$.root.components[0].type", "Quorvane.Platform.Tests.Content.A.Twin and Quorvane.Platform.Tests.Content.B.Twin")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'components':[{'type':'Collider'}]}}", "$.root.components[0].type", "abstract")]
    [InlineData("Templates/X.json", "@'sped':1", "$.root.components[0].sped", "Mover has no field 'sped' (did you mean")]
    [InlineData("Templates/X.json", "@'secret':1", "$.root.components[0].secret", "not marked [Authored]")]
    [InlineData("Templates/X.json", "@'speed':1,'speed':2", "$.root.components[0].speed", "given twice")]
    // Value kinds.
    [InlineData("Templates/X.json", "@'speed':'fast'", "$.root.components[0].speed", "expected a number, got the string \"fast\"")]
    [InlineData("Templates/X.json", "@'speed':null", "$.root.components[0].speed", "expected a number, got null")]
    [InlineData("Templates/X.json", "@'hp':2.5", "$.root.components[0].hp", "expected a whole number")]
    [InlineData("Templates/X.json", "@'hp':3000000000", "$.root.components[0].hp", "does not fit")]
    [InlineData("Templates/X.json", "@'flag':1", "$.root.components[0].flag", "expected true or false")]
    [InlineData("Templates/X.json", "@'mood':'Sleepy'", "$.root.components[0].mood", "'Sleepy' is not a Mood; expected one of Calm, Angry, InProgress")]
    [InlineData("Templates/X.json", "@'mood':3", "$.root.components[0].mood", "3 is not a value of Mood")]
    [InlineData("Templates/X.json", "@'offset':[1,2]", "$.root.components[0].offset", "expected [x, y, z], got 2 numbers")]
    [InlineData("Templates/X.json", "@'offset':[1,'a',3]", "$.root.components[0].offset[1]", "expected a number")]
    [InlineData("Templates/X.json", "@'tint':'#12345'", "$.root.components[0].tint", "is not a colour")]
    [InlineData("Templates/X.json", "@'radius':-0.5", "$.root.components[0].radius", "below the smallest allowed value 0")]
    [InlineData("Templates/X.json", "@'weights':[1,true]", "$.root.components[0].weights[1]", "expected a number, got true")]
    [InlineData("Templates/X.json", "@'scores':{'a':1,'b':'x'}", "$.root.components[0].scores.b", "expected a whole number")]
    [InlineData("Templates/X.json", "@'names':'x'", "$.root.components[0].names", "expected an array")]
    // Placement must be finite.
    [InlineData("Templates/X.json", "{'type':'Template','root':{'position':[1e39,0,0]}}", "$.root.position[0]", "numbers must be finite")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'scale':-1e300}}", "$.root.scale", "numbers must be finite")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'rotation':[0,90]}}", "$.root.rotation", "Euler degrees [x, y, z]")]
    // References inside the document.
    [InlineData("Templates/X.json", "&'target':'Nobody'", "$.root.components[0].target", "'R' has no object named 'Nobody'")]
    [InlineData("Templates/X.json", "&'mover':'Kid'", "$.root.components[0].mover", "'Kid' has no Mover")]
    [InlineData("Templates/X.json", "&'target':3", "$.root.components[0].target", "expected an object path")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'name':'R','children':[{'name':'K'},{'name':'K'}],'components':[{'type':'Linker','target':'K'}]}}", "$.root.components[0].target", "2 objects named 'K'")]
    // Asset paths.
    [InlineData("Templates/X.json", "&'spawn':'../outside'", "$.root.components[0].spawn", "would leave the content folder")]
    [InlineData("Templates/X.json", "&'spawn':'/etc/passwd'", "$.root.components[0].spawn", "absolute")]
    [InlineData("Templates/X.json", "&'spawn':'C:/x'", "$.root.components[0].spawn", "drive")]
    [InlineData("Templates/X.json", "&'spawn':'Templates\\\\Base'", "$.root.components[0].spawn", "backslash")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'template':'../Base'}}", "$.root.template", "would leave the content folder")]
    // Template instances.
    [InlineData("Templates/X.json", "{'type':'Template','root':{'children':[{'template':'Templates/Missing'}]}}", "$.root.children[0].template", "there is no asset at 'Templates/Missing'")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'template':'Templates/Base.json'}}", "$.root.template", "without the file's extension")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'template':'Settings/Good'}}", "$.root.template", "is a TestSettings, not a Template")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'template':'Templates/Base','override':{'Linker':{}}}}", "$.root.override.Linker", "'Base' has no Linker to override")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'template':'Templates/Base','override':{'Body/Nope:Mover':{}}}}", "$.root.override['Body/Nope:Mover']", "no object at 'Body/Nope'")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'template':'Templates/Base','override':{'Body:Mover':{'speed':'x'}}}}", "$.root.override['Body:Mover'].speed", "expected a number")]
    [InlineData("Templates/X.json", "{'type':'Template','root':{'template':'Templates/Base','components':[]}}", "$.root.components", "unknown key 'components' on a template instance")]
    // Scenes.
    [InlineData("Scenes/X.json", "{'type':'Scene','objects':[{'name':'A'},{'name':'B'},{'components':[{'type':'Mover','speed':'x'}]}]}", "$.objects[2].components[0].speed", "expected a number")]
    [InlineData("Scenes/X.json", "{'type':'Scene','objects':[{'name':'A','components':[{'type':'Linker','target':'.'}]}]}", "$.objects[0].components[0].target", "'.' is a template's root")]
    [InlineData("Scenes/X.json", "{'type':'Scene','objects':{}}", "$.objects", "expected an array of objects")]
    // Data assets.
    [InlineData("Settings/X.json", "{'type':'TestSettings','level':'x'}", "$.level", "expected a whole number")]
    [InlineData("Settings/X.json", "{'type':'TestSettings','entries':[{},{'volume':'loud'}]}", "$.entries[1].volume", "expected a number")]
    [InlineData("Settings/X.json", "{'type':'TestSettings','entries':[{'type':'Nope'}]}", "$.entries[0].type", "'Nope' is not a Mood")]
    [InlineData("Settings/X.json", "{'type':'TestSettings','shapes':[{'size':1}]}", "$.shapes[0]", "Shape is abstract; say which kind with \"type\"")]
    [InlineData("Settings/X.json", "{'type':'TestSettings','shapes':[{'type':'Mover'}]}", "$.shapes[0].type", "unknown Shape type 'Mover'")]
    [InlineData("Settings/X.json", "{'type':'TestSettings','next':'Settings/Nothing'}", "$.next", "there is no asset at 'Settings/Nothing'")]
    [InlineData("Settings/X.json", "{'type':'TestSettings','levels':['Templates/Base','Settings/Good']}", "$.levels[1]", "is a TestSettings, not a Template")]
    [InlineData("Settings/X.json", "{'type':'TestSettings','levels':['Templates/Broken']}", "$.levels[0]", "its file has problems")]
    public void A_broken_document_names_its_file_the_JSON_path_and_the_fault(string file, string json, string path, string fragment)
    {
        // Expanded before the file is written, so the wrapped text still gets its quotes swapped.
        // For "@'hp':2.5" the mark is cut off and M returns a whole template. That text starts
        // with '{', so the test for '&' below cannot match it as well.
        if (json.StartsWith('@')) json = M(json[1..]);
        if (json.StartsWith('&')) json = L(json[1..]);
        // Helper files come first and the case's own file last. Broken has a fault of its own, so
        // a reference to it must be reported as "its file has problems"; Good is a valid asset of
        // the wrong kind for a template reference.
        using var folder = new ContentFolder()
            .Write("Templates/Base.json", Base)
            .Write("Templates/Broken.json", "{'type':'Template','root':{'components':[{'type':'Nope'}]}}")
            .Write("Settings/Good.json", "{'type':'TestSettings'}")
            .Write(file, json);
        var service = folder.Service();

        // Content paths carry no extension: cutting the five characters of ".json" turns
        // "Templates/X.json" into "Templates/X". LoadAny asks for no type, so the same lines serve
        // templates, scenes and settings.
        var asset = service.LoadAny(file[..^5]);

        // One fault is enough to withhold the whole asset. This holds for a badly formed 'spawn'
        // path too: its form is checked on loading, although whether such an asset exists is found
        // out only when the template is built.
        Assert.Null(asset);
        // A file that is referred to reports its faults under its own name, so those of
        // Templates/Broken.json must not satisfy a case about Settings/X.json.
        var mine = service.Problems.Where(p => p.File == file).ToList();
        // The path must match exactly, the message only in part, and further problems are allowed.
        // Keys that are not plain names appear in brackets, as in
        // $.root.override['Body:Mover'].speed, whereas override.Linker keeps the dot. On failure
        // every problem is listed, so a changed path or wording can be read off the test output.
        Assert.True(mine.Any(p => p.JsonPath == path && p.Message.Contains(fragment)),
            $"expected {file}: {path}: ...{fragment}...; got:\n" + string.Join("\n", service.Problems));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        // The faults are spread over two fields of one component, the component after it and a
        // child object, so a reader that gave up on the first bad field, component or object would
        // miss some of them.
        using var folder = new ContentFolder().Write("Templates/X.json", """
            // Comments and trailing commas are fine; three faults are not.
            { 'type': 'Template', 'root': {
                'components': [ { 'type': 'Mover', 'speed': 'fast', 'hp': 1.5, }, { 'type': 'Nope' } ],
                'children': [ { 'name': 'A', 'components': [ { 'type': 'Mover', 'sped': 1 } ] } ],
            } }
            """);
        var service = folder.Service();

        Assert.Null(service.Load<Template>("Templates/X"));
        // Sorted by ordinal comparison so that the test does not depend on the order in which
        // faults are found. In that order "children" comes before "components", and [0].hp before
        // [0].speed before [1].type.
        Assert.Equal(
            ["$.root.children[0].components[0].sped", "$.root.components[0].hp", "$.root.components[0].speed", "$.root.components[1].type"],
            service.ProblemsOf("Templates/X").Select(p => p.JsonPath).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void Loading_a_broken_file_logs_each_problem_as_an_error_line_and_gives_nothing()
    {
        using var folder = new ContentFolder().Write("Settings/S.json", "{'type':'TestSettings','level':'x','next':3}");
        // The service writes to the log it is given, so the sink has to hang on this one; the log
        // that folder.Service() makes by default would be out of reach.
        var log = new LogService();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var service = folder.Service(log);

        Assert.Null(service.Load<TestSettings>("Settings/S"));
        // The second load repeats the failure on purpose. The log below must still hold just two
        // lines, so a file known to be broken is not reported again while it stays unchanged.
        Assert.Null(service.Load<TestSettings>("Settings/S"));

        Assert.Equal(
            ["Settings/S.json:1: $.level: expected a whole number, got the string \"x\"",
             "Settings/S.json:1: $.next: expected the content path of a TestSettings, got the number 3"],
            sink.At(LogLevel.Error).ToArray());
    }

    /// <summary>
    /// Load answers a broken file with null, but loading a scene through the runner must throw,
    /// with the reasons in the exception's own text.
    /// </summary>
    [Fact]
    public void A_broken_scene_stops_the_load_with_a_readable_message()
    {
        using var folder = new ContentFolder().Write("Scenes/Main.json", "{'type':'Scene','objects':[{'name':'A','components':[{'type':'Nope'}]}]}");
        // The runner gets the folder's service as its assets, so the scene is read and checked by
        // the same loader as in the other tests.
        using var run = new HeadlessRunner(assets: folder.Service());

        var e = Assert.Throws<ContentException>(() => run.LoadScene("Scenes/Main"));

        // The first line names the scene by its content path; each problem follows on an indented
        // line. 'Main › A' is the file's name and then the object's, with the JSON path last in
        // brackets.
        Assert.Equal("The scene 'Scenes/Main' cannot be loaded:\n  Scenes/Main.json:1: Main › A: unknown component type 'Nope' ($.objects[0].components[0].type)", e.Message);
    }
}
