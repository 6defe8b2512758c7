using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;

namespace Sinkhole.Tests.Platform.UI;

/// <summary>A fresh headless process with one canvas on a window of the given size and a hand-moved mouse.</summary>
internal sealed class UiScene
{
    public const float Frame = 1f / 60f;

    public UiScene(int width = 540, int height = 960)
    {
        ProcessState.Reset();
        Log.ToStandardError = false;
        Screen.SetSize(width, height);
        GameLoop.Current.Input = new InputSystem(Pointer);
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public TestPointer Pointer { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>An element under <paramref name="parent"/> (the canvas by default) with its layout set by <paramref name="layout"/>.</summary>
    public RectTransform Element(string name, Action<RectTransform>? layout = null, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent ?? Canvas.Transform);
        RectTransform rt = obj.AddComponent<RectTransform>();
        layout?.Invoke(rt);
        return rt;
    }

    /// <summary>An element with an image, placed by its bottom-left corner and size in canvas units.</summary>
    public Image Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        RectTransform rt = Element(name, r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(w, h);
        }, parent);
        return rt.SceneObject.AddComponent<Image>();
    }

    /// <summary>A button box with a click counter.</summary>
    public (Button Button, Func<int> Clicks) ButtonBox(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        Image image = Box(name, x, y, w, h, parent);
        Button button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            GameLoop.Current.RunFrame(Frame);
    }

    public void Press(Vector2 screen)
    {
        Pointer.MoveTo(screen);
        Pointer.Down = true;
        Step();
    }

    public void MoveTo(Vector2 screen)
    {
        Pointer.MoveTo(screen);
        Step();
    }

    public void Release(Vector2 screen)
    {
        Pointer.MoveTo(screen);
        Pointer.Down = false;
        Step();
    }
}
