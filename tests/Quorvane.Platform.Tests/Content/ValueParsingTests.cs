/*
 * Checks how JSON values turn into typed fields: enums, colours, vectors, rotations, collections,
 * nested records and object placement. Most tests give Build the text of some Mover fields and
 * read the result from the component it returns. The others write whole templates or settings,
 * because they test the object around a component or the choice of a type.
 */
using System.Numerics;

namespace Quorvane.Platform.Tests.Content;

public class ValueParsingTests
{
    /// <summary>
    /// Splices the text after the component's type and a comma, so it must hold at least one field
    /// and bring no comma of its own at either end. A failed load fails the test with the service's
    /// problems as its message.
    /// </summary>
    static Mover Build(string fields)
    {
        using var folder = new ContentFolder().Write("Templates/T.json", "{'type':'Template','root':{'components':[{'type':'Mover'," + fields + "}]}}");
        var service = folder.Service();
        var template = service.Load<Template>("Templates/T");
        Assert.True(template != null, string.Join("\n", service.Problems));
        return template.Construct().GetComponent<Mover>()!;
    }

    /// <summary>
    /// InProgress is declared as 5, so the number is the enum's value and not its position, which
    /// would be 2.
    /// </summary>
    [Theory]
    [InlineData("'Angry'", Mood.Angry)]
    [InlineData("'InProgress'", Mood.InProgress)]
    [InlineData("5", Mood.InProgress)]
    [InlineData("0", Mood.Calm)]
    public void Enums_are_read_by_name_or_number(string json, Mood expected) =>
        Assert.Equal(expected, Build("'mood':" + json).mood);

    /// <summary>
    /// Hex pairs are divided by 255: 33 is 51, giving 0.2, and 80 is 128, giving about 0.502.
    /// Without a fourth part alpha is 1, in both forms.
    /// </summary>
    [Theory]
    [InlineData("'#ff000080'", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("'#3366CC'", 0.2f, 0.4f, 0.8f, 1f)]
    [InlineData("[0.5, 0.25, 1, 0]", 0.5f, 0.25f, 1f, 0f)]
    [InlineData("[0.5, 0.25, 1]", 0.5f, 0.25f, 1f, 1f)]
    public void Colours_are_read_from_hex_or_components(string json, float r, float g, float b, float a)
    {
        var c = Build("'tint':" + json).tint;
        Assert.Equal(new ColorRGBA(r, g, b, a).ToVector4(), c.ToVector4(), new Vec4Near());
    }

    [Fact]
    public void Vectors_rotations_and_collections_are_read_in_their_shapes()
    {
        // Three numbers for 'turn' are Euler angles in degrees. 'alias' fills the field renamed,
        // through the Name on its attribute, and 'Power' is a property, not a field.
        var m = Build("""
            'offset': [1, -2.5, 3e2], 'uv': [0.25, 0.75], 'turn': [0, 90, 0],
            'speed': 4, 'Power': 2.5, 'alias': 6, 'maybe': 9,
            'weights': [1, 2.5], 'names': ['a', 'b'], 'scores': { 'x': 1, 'y': 2 }, 'label': 'hi', 'flag': true
            """);

        Assert.Equal(new Vec3(1, -2.5f, 300), m.offset);
        Assert.Equal(new Vector2(0.25f, 0.75f), m.uv);
        Assert.True(Rotations.Angle(Rotations.FromEuler(0, 90, 0), m.turn) < 0.01f);
        Assert.Equal((4f, 2.5f, 6f, 9), (m.speed, m.Power, m.renamed, m.maybe!.Value));
        Assert.Equal([1f, 2.5f], m.weights);
        Assert.Equal(["a", "b"], m.names);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 }, m.scores);
        Assert.Equal(("hi", true), (m.label, m.flag));
    }

    [Fact]
    public void Object_placement_reads_euler_degrees_and_a_uniform_or_full_scale()
    {
        using var folder = new ContentFolder().Write("Templates/T.json",
            "{'type':'Template','root':{'rotation':[90,0,0],'scale':1.5,'children':[{'name':'K','position':[0,1,2],'scale':[1,2,3]}]}}");

        var root = folder.Service().Load<Template>("Templates/T")!.Construct();

        Assert.True(Rotations.Angle(Rotations.FromEuler(90, 0, 0), root.LocalRotation) < 0.01f);
        // A single number scales all three axes alike.
        Assert.Equal(new Vec3(1.5f), root.LocalScale);
        Assert.Equal((new Vec3(0, 1, 2), new Vec3(1, 2, 3)), (root.Children[0].LocalPosition, root.Children[0].LocalScale));
    }

    [Fact]
    public void A_type_is_found_by_its_full_name_and_records_are_built_of_their_kind_or_as_structs()
    {
        // Two test components are called Twin, so only the full name, namespace included, picks
        // one. The first point leaves out y, which stays 0.
        using var folder = new ContentFolder()
            .Write("Templates/T.json", "{'type':'Template','root':{'components':[{'type':'Quorvane.Platform.Tests.Content.B.Twin','b':2}]}}")
            .Write("Settings/S.json", "{'type':'Quorvane.Platform.Tests.Content.TestSettings','shapes':[{'type':'Circle','size':1},{'type':'Box','size':2,'extents':[1,2,3]}],'points':[{'x':1},{'x':2,'y':3}]}");
        var service = folder.Service();

        var twin = service.Load<Template>("Templates/T")!.Construct().GetComponent<B.Twin>()!;
        var settings = service.Load<TestSettings>("Settings/S")!;
        var shapes = settings.shapes;

        Assert.Equal(2, twin.b);
        Assert.Equal((1f, 2f), (Assert.IsType<Circle>(shapes[0]).size, shapes[1].size));
        Assert.Equal(new Vec3(1, 2, 3), Assert.IsType<Box>(shapes[1]).extents);
        Assert.Equal([(1, 0), (2, 3)], settings.points.Select(p => (p.x, p.y)));
    }

    sealed class Vec4Near : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 x, Vector4 y) => Vector4.Distance(x, y) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
