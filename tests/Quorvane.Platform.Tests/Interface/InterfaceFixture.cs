using System.Numerics;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests.Interface;

/// <summary>A headless engine with one screen canvas; elements are added in code.</summary>
internal sealed class InterfaceFixture : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public readonly MemoryLogSink Log = new();
    public readonly Canvas Canvas;

    public InterfaceFixture(int width = 540, int height = 960, float referenceWidth = 1080, float referenceHeight = 1920, float match = 0f)
    {
        Run.Engine.Log.AddSink(Log);
        Screen(width, height);
        Canvas = Scene.Create("Canvas").AddComponent<Canvas>();
        Canvas.referenceResolution = new Vector2(referenceWidth, referenceHeight);
        Canvas.matchWidthOrHeight = match;
    }

    public InterfaceSystem UI => Run.Engine.Interface;

    public void Screen(int width, int height) => Run.Engine.Input.SetScreen(width, height);

    /// <summary>An element under <paramref name="parent"/> (the canvas by default).</summary>
    public RectTransform Element(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var o = Scene.Create(name, parent ?? Canvas.Object);
        var r = o.AddComponent<RectTransform>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = pivot;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }

    /// <summary>A centred element at a position from the canvas's bottom-left corner, in canvas units.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, SceneObject? parent = null) =>
        Element(name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h), parent);

    public T With<T>(RectTransform r) where T : Component, new() => r.Object.AddComponent<T>();

    /// <summary>A frame with the pointer at a screen position, held or not.</summary>
    public void Pointer(float x, float y, bool down) => Run.Step(i => i.SetPointer(new Vector2(x, y), down));

    public void Tap(float x, float y) => Run.Step(i => i.TapPointer(new Vector2(x, y)));

    public void Dispose() => Run.Dispose();
}

/// <summary>Records the bound operations called on it.</summary>
internal sealed class Receiver : Component
{
    public readonly List<string> Calls = new();
    public void Play() => Calls.Add("Play");
    public void SelectLevel(int index) => Calls.Add($"SelectLevel({index})");
    public void Buy(int amount) => Calls.Add($"Buy({amount})");
}
