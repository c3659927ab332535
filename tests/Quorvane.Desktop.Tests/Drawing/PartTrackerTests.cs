/*
 * Follows how PartTracker keeps its record of each renderer from frame to frame: the count of
 * still frames, the placement and the slot number. Each test runs a small DrawnScene until its
 * parts are known, changes one thing, and calls Track once more so that a single update has to
 * notice it. PartOf then looks the record up by renderer.
 */
using System.Numerics;
using Quorvane.Desktop.Drawing;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using static Quorvane.Desktop.Tests.Drawing.DrawnScene;

namespace Quorvane.Desktop.Tests.Drawing;

public class PartTrackerTests
{
    /// <summary>
    /// The child stands at (0, 1, 10) in the world through its parent, while "other" hangs on
    /// nothing and serves as the part that must not be affected.
    /// </summary>
    static DrawnScene Scene() => new(
        new Part("base", PrimitiveShape.Box, new Vec3(0, 0, 10), new ColorRGBA(1, 0, 0)),
        new Part("child", PrimitiveShape.Sphere, new Vec3(0, 1, 0), new ColorRGBA(0, 1, 0), Parent: "base"),
        new Part("other", PrimitiveShape.Box, new Vec3(3, 0, 10), new ColorRGBA(0, 0, 1)));

    /// <summary>
    /// Each name must match a case in Change; one without a case would change nothing, and the test
    /// would then fail because the child goes on counting.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "its own position", "a parent's rotation", "its colour", "its tint", "its size", "whether it casts", "switched off", "a squash only the picture sees",
    };

    static void Change(DrawnScene scene, string what)
    {
        var child = scene["child"];
        switch (what)
        {
            case "its own position": child.Object.LocalPosition += new Vec3(0.1f, 0, 0); break;
            // Only the parent is touched, so the child's own local values stay equal and the
            // change has to reach it through the hierarchy.
            case "a parent's rotation": scene["base"].Object.LocalRotation = Rotations.FromEuler(0, 10, 0); break;
            case "its colour": child.Material.color = new ColorRGBA(0.2f, 0.3f, 0.4f); break;
            case "its tint": child.Material.SetColor(Material.TintColorName, new ColorRGBA(1, 1, 1, 0.5f)); break;
            case "its size": child.size = new Vec3(2); break;
            case "whether it casts": child.castShadows = false; break;
            case "switched off": child.Enabled = false; break;
            case "a squash only the picture sees": child.DrawTransform = Matrix4x4.CreateScale(1.2f, 0.8f, 1.2f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_part_counts_the_frames_it_keeps_still_and_starts_again_when_it_changes(string what)
    {
        using var scene = Scene();
        scene.Frames(PartTracker.StillAfterFrames + 5);
        foreach (var name in new[] { "base", "child", "other" })
            Assert.True(scene.PartOf(name).Still >= PartTracker.StillAfterFrames, $"{name} has not come to rest");

        Change(scene, what);
        scene.Track();
        Assert.Equal(0, scene.PartOf("child").Still);
        // One part's change must not reset the rest. It had reached at least StillAfterFrames, and
        // one more Track takes it strictly above.
        Assert.True(scene.PartOf("other").Still > PartTracker.StillAfterFrames);
    }

    [Fact]
    public void Setting_a_placement_to_what_it_already_is_does_not_count_as_a_change()
    {
        using var scene = Scene();
        scene.Frames(5);
        int before = scene.PartOf("child").Still;
        var o = scene["child"].Object;
        // Writes the same values back through the setters; the single Track below must still add
        // one to the count.
        o.LocalPosition = o.LocalPosition;
        o.LocalRotation = o.LocalRotation;
        scene.Track();
        Assert.Equal(before + 1, scene.PartOf("child").Still);
    }

    [Fact]
    public void A_moved_part_is_placed_where_its_object_now_puts_it()
    {
        using var scene = Scene();
        scene.Frames(2);
        scene["base"].Object.LocalPosition = new Vec3(5, 0, 10);
        scene.Track();
        ref var child = ref scene.PartOf("child");
        // The base's (5, 0, 10) plus the child's local (0, 1, 0).
        Assert.Equal(new Vec3(5, 1, 10), child.Centre);
        Assert.Equal(0.5f, child.Radius, 3);
    }

    [Fact]
    public void A_renderer_that_leaves_the_scene_lets_its_part_go_and_a_new_one_takes_the_number()
    {
        using var scene = Scene();
        scene.Frames(2);
        Assert.Equal(3, scene.Parts.Count);
        var other = scene["other"];
        scene.Engine.Scene.DestroyImmediate(other.Object);
        scene.Track();
        Assert.Equal(2, scene.Parts.Count);
        // The freed slot stays below High with a null renderer, so the other parts keep their
        // numbers; code that walks the slots has to expect such gaps.
        int free = -1;
        for (int i = 0; i < scene.Parts.High; i++)
            if (scene.Parts[i].Renderer == null) free = i;
        Assert.True(free >= 0);

        var more = new SceneObject("more");
        var r = more.AddComponent<MeshRenderer>();
        scene.Engine.Scene.Register(more);
        scene.Track();
        Assert.Equal(3, scene.Parts.Count);
        Assert.Same(r, scene.Parts[free].Renderer);
        // High still at 3 shows that the free slot was filled again and none was added at the end.
        Assert.Equal(3, scene.Parts.High);
    }
}
