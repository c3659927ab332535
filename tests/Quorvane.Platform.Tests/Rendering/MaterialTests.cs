/*
 * Checks that renderers sharing a material can each change it without touching the others, and
 * that tweens on such a copy behave. TwoRenderersSharing gives two renderers the same material
 * through the lowercase material field. Reading the Material property then makes a renderer's own
 * copy and keeps it, while DrawnMaterial shows what is in use without making one. The tests write
 * through one of these routes and read the results through the others.
 */
using Quorvane.Platform.Headless;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Tweening;

namespace Quorvane.Platform.Tests.Rendering;

public class MaterialTests
{
    static readonly ColorRGBA Red = new(1, 0, 0);

    static (HeadlessRunner run, MeshRenderer a, MeshRenderer b, Material shared) TwoRenderersSharing()
    {
        var shared = new Material(Red, "Materials/Red");
        // Alpha starts at 0, so a raised alpha that leaked into the shared material or the other
        // renderer would show up in the tests.
        shared.SetColor(Material.TintColorName, new ColorRGBA(1, 1, 1, 0));
        MeshRenderer a = null!, b = null!;
        var run = new HeadlessRunner();
        run.LoadScene(SceneAsset.FromCode("Test", roots =>
        {
            var oa = new SceneObject("A");
            a = oa.AddComponent<MeshRenderer>();
            a.material = shared;
            var ob = new SceneObject("B");
            b = ob.AddComponent<MeshRenderer>();
            b.material = shared;
            roots.Add(oa);
            roots.Add(ob);
        }));
        return (run, a, b, shared);
    }

    [Fact]
    public void Each_renderer_changes_only_its_own_copy()
    {
        var (run, a, b, shared) = TwoRenderersSharing();
        using var _ = run;
        // This first read of Material makes the copy, and the write goes to it. The next line must
        // get the same copy back, or the two changes would end up on different objects.
        a.Material.SetColorAlpha(Material.TintColorName, 0.8f);
        a.Material.SetFloat(Material.PulsePowerName, 1f);

        Assert.Equal(0.8f, a.Material.TintColor.A);
        Assert.Equal(0f, b.Material.TintColor.A);
        Assert.Equal(0f, shared.TintColor.A);
        Assert.Equal(0f, shared.GetFloat(Material.PulsePowerName));
        Assert.NotSame(a.Material, b.Material);
        Assert.Same(a.Material, a.Material);
        // A copy remembers the material it was made from and the renderer it belongs to.
        Assert.Same(shared, a.Material.Source);
        Assert.Same(a, a.Material.Renderer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Swapping_the_material_puts_a_fresh_copy_on(bool throughProperty)
    {
        var (run, a, _, shared) = TwoRenderersSharing();
        using var __ = run;
        var glowing = new Material(new ColorRGBA(0, 0, 1), "Materials/PowerUp");
        // Held so the test can show below that the swap leaves the old copy's colour alone.
        var before = a.Material;

        if (throughProperty) a.Material = glowing;
        else a.material = glowing;
        // This goes to the copy of glowing, so glowing itself must still read 0 afterwards.
        a.Material.SetFloat(Material.PulsePowerName, 0.5f);

        Assert.Same(glowing, a.SharedMaterial);
        Assert.Equal(new ColorRGBA(0, 0, 1), a.Material.color);
        Assert.Equal(0.5f, a.Material.PulsePower);
        Assert.Equal(0f, glowing.GetFloat(Material.PulsePowerName));
        Assert.Equal(Red, before.color);

        // Swapping back gives the first material as authored again.
        a.Material = shared;
        Assert.Equal(Red, a.Material.color);
        // The 0.5 was set on the copy of glowing and must not carry over to the next material.
        Assert.Equal(0f, a.Material.PulsePower);
    }

    [Fact]
    public void What_a_renderer_draws_with_is_read_without_making_it_copy_its_material()
    {
        var (run, a, b, shared) = TwoRenderersSharing();
        using var _ = run;
        // No copy yet: the shared material is what shows.
        Assert.Same(shared, a.DrawnMaterial);
        // Read a second time on purpose: had the first read made a copy, this one would no longer
        // return the shared material.
        Assert.Same(shared, a.DrawnMaterial);
        // Once it has a copy of its own, that is what shows; the other renderer still shows the shared one.
        a.Material.SetColorAlpha(Material.TintColorName, 0.8f);
        Assert.Same(a.Material, a.DrawnMaterial);
        Assert.Same(shared, b.DrawnMaterial);
        // A material given afresh shows at once, before any copy is made of it.
        var blue = new Material(new ColorRGBA(0, 0, 1), "Materials/Blue");
        a.material = blue;
        Assert.Same(blue, a.DrawnMaterial);
        a.material = null;
        Assert.Null(a.DrawnMaterial);
    }

    [Fact]
    public void Named_colours_and_floats_have_plain_defaults()
    {
        var m = new Material(Red);
        Assert.Equal(new ColorRGBA(1, 1, 1, 0), m.GetColor(Material.TintColorName));
        // A name that was never set reads as clear, while the tint has a default of its own: white
        // with alpha 0.
        Assert.Equal(ColorRGBA.Clear, m.GetColor("_Other"));
        Assert.Equal(Red, m.GetColor(Material.BaseColorName));
        Assert.Equal(0f, m.GetFloat(Material.PulsePowerName));

        m.SetColor(Material.TintColorName, new ColorRGBA(1, 0.2f, 0.1f, 0));
        m.SetColorAlpha(Material.TintColorName, 0.6f);
        // SetColorAlpha replaces only the alpha; red, green and blue stay as SetColor left them.
        Assert.Equal(new ColorRGBA(1, 0.2f, 0.1f, 0.6f), m.TintColor);
        m.SetFloat(Material.PulsePowerName, 3f);
        Assert.Equal(1f, m.PulsePower); // drawn clamped to 0..1
    }

    [Theory]
    [InlineData("alpha")]
    [InlineData("float")]
    public void Tweens_reach_their_end_with_the_default_easing(string kind)
    {
        var (run, a, _, _) = TwoRenderersSharing();
        using var __ = run;
        var m = a.Material;
        m.SetColor(Material.TintColorName, new ColorRGBA(1, 0.5f, 0.25f, 1f));
        m.SetFloat(Material.PulsePowerName, 1f);
        // Reads the float as stored, not through PulsePower, which clamps and could hide a value
        // outside 0 to 1.
        float Read() => kind == "alpha" ? m.TintColor.A : m.GetFloat(Material.PulsePowerName);

        // Started before a frame; the tween begins playing on the next frame.
        if (kind == "alpha") m.TweenColorAlpha(Material.TintColorName, 0f, 0.5f);
        else m.TweenFloat(Material.PulsePowerName, 0f, 0.5f);
        // This step starts the tween and counts as its first 1/60 s, which is why the next line
        // runs one frame less than 0.25 s.
        run.Step();
        run.RunSeconds(0.25f - 1f / 60f); // 0.25 s of the tween's own time
        // The value falls from 1 to 0, so halfway through the 0.5 s it is 1 minus the eased
        // progress at 0.5. The margin of 0.02 leaves room for frame rounding.
        float expectedHalf = 1f - Easing.Evaluate(Ease.Default, 0.5f);
        Assert.InRange(Read(), expectedHalf - 0.02f, expectedHalf + 0.02f);
        // Brings the total to about 0.55 s, past the tween's end, where the value must be exactly
        // 0 and not just close.
        run.RunSeconds(0.3f);
        Assert.Equal(0f, Read());
        if (kind == "alpha") Assert.Equal(new ColorRGBA(1, 0.5f, 0.25f, 0f), m.TintColor); // colour kept
    }

    [Fact]
    public void A_tween_of_a_dead_renderers_material_ends_silently()
    {
        var (run, a, _, _) = TwoRenderersSharing();
        using var __ = run;
        var m = a.Material;
        m.SetColorAlpha(Material.TintColorName, 1f);
        m.TweenColorAlpha(Material.TintColorName, 0f, 1f);
        run.Step();
        Scene.Destroy(a.Object);
        run.Step();
        // Read only after the frame in which the object goes, since the tween may still have moved
        // the value until then. From here on it must stand still.
        float left = m.TintColor.A;
        // Longer than the tween's whole second, so a tween still running would have reached 0 by
        // now.
        run.RunSeconds(1.5f);
        Assert.Equal(left, m.TintColor.A);
        Assert.Equal(0, run.Engine.Tweens.Count);
        Assert.Equal(0, run.Engine.HookErrors);
    }
}
