using System.Numerics;
using Quorvane.Platform.Tweening;

namespace Quorvane.Platform.Interface;

/// <summary>Tweens of interface values: an image's or text's alpha, a canvas group's alpha, a slider's value,
/// an image's fill amount. Each tween's target is the widget, so <see cref="Tweens.Kill"/> of the widget ends
/// them; like every tween they allocate nothing once warm.</summary>
public static class InterfaceTweens
{
    /// <summary>The alpha of a graphic's colour (an image, a text).</summary>
    public static Tween Fade(Graphic graphic, float alpha, float duration) =>
        Tweens.Start(GraphicAlpha.Instance, graphic, null, new Vector4(alpha, 0, 0, 0), duration);

    public static Tween Fade(CanvasGroup group, float alpha, float duration) =>
        Tweens.Start(GroupAlpha.Instance, group, null, new Vector4(alpha, 0, 0, 0), duration);

    /// <summary>A slider's value; what it shows stays inside its range.</summary>
    public static Tween Value(Slider slider, float value, float duration) =>
        Tweens.Start(SliderValue.Instance, slider, null, new Vector4(value, 0, 0, 0), duration);

    public static Tween Fill(Image image, float amount, float duration) =>
        Tweens.Start(ImageFill.Instance, image, null, new Vector4(amount, 0, 0, 0), duration);

    sealed class GraphicAlpha : TweenAccessor
    {
        public static readonly GraphicAlpha Instance = new();
        public override Vector4 Read(object target, string? property) => new(((Graphic)target).Alpha, 0, 0, 0);
        public override void Write(object target, string? property, Vector4 v) => ((Graphic)target).Alpha = v.X;
    }

    sealed class GroupAlpha : TweenAccessor
    {
        public static readonly GroupAlpha Instance = new();
        public override Vector4 Read(object target, string? property) => new(((CanvasGroup)target).Alpha, 0, 0, 0);
        public override void Write(object target, string? property, Vector4 v) => ((CanvasGroup)target).Alpha = v.X;
    }

    sealed class SliderValue : TweenAccessor
    {
        public static readonly SliderValue Instance = new();
        public override Vector4 Read(object target, string? property) => new(((Slider)target).Value, 0, 0, 0);
        public override void Write(object target, string? property, Vector4 v) => ((Slider)target).Value = v.X;
    }

    sealed class ImageFill : TweenAccessor
    {
        public static readonly ImageFill Instance = new();
        public override Vector4 Read(object target, string? property) => new(((Image)target).FillAmount, 0, 0, 0);
        public override void Write(object target, string? property, Vector4 v) => ((Image)target).FillAmount = v.X;
    }
}
