/*
 * Runs four interface tweens side by side on an image, a canvas group and a slider, then checks
 * their values after half a second of frames.
 */
using Quorvane.Platform.Interface;
using Quorvane.Platform.Tweening;

namespace Quorvane.Platform.Tests.Interface;

public class InterfaceTweenTests
{
    [Fact]
    public void Alpha_fill_group_and_slider_tweens_reach_their_ends_and_die_with_their_widget()
    {
        using var f = new InterfaceFixture();
        var image = f.With<Image>(f.Box("Cooldown", 100, 100, 50, 50));
        var group = f.With<CanvasGroup>(f.Box("Menu", 300, 300, 50, 50));
        var slider = f.With<Slider>(f.Box("Bar", 200, 200, 50, 10));
        slider.MaxValue = 100f;
        slider.Value = 100f;
        image.FillAmount = 0f;

        InterfaceTweens.Fade(image, 0.3f, 0.5f);
        InterfaceTweens.Fill(image, 1f, 1f).SetEase(Ease.Linear);
        InterfaceTweens.Fade(group, 0f, 0.5f);
        InterfaceTweens.Value(slider, -50f, 0.25f);
        // By now both fades and the slider tween have ended, while the one-second linear fill is
        // halfway.
        f.Run.RunSeconds(0.5f);
        Assert.Equal(0.3f, image.Alpha, 5);
        Assert.Equal(0.5f, image.FillAmount, 1);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0f, slider.Value);      // the tween aims below the range; the slider shows its minimum

        // The image's fade has finished, so only its fill is left to count; the fill must then
        // stay near 0.5 as time runs on.
        Assert.Equal(1, Tweens.Kill(image));
        f.Run.RunSeconds(0.6f);
        Assert.Equal(0.5f, image.FillAmount, 1);
    }
}
