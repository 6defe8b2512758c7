/*
 * Builds a minimal UI scene for tests and steps it by hand. The constructor resets the
 * process-wide state before it creates anything, so a new instance ends the use of an earlier one.
 * Elements are then hung under the canvas, and the static Step methods drive whichever game loop
 * is current.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.UI;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Look;

/// <summary>A fresh process with a colour manager and a canvas, stepped by hand with any frame times.</summary>
internal sealed class LookScene
{
    public LookScene(bool withColorManager = true)
    {
        ProcessState.Reset();
        Log.ToStandardError = false;
        if (withColorManager)
            Manager = new SceneObject("ColorManager").AddComponent<ColorManager>();
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<RectTransform>();
        Canvas.AddComponent<Canvas>();
    }

    public ColorManager? Manager { get; }

    public SceneObject Canvas { get; }

    public T Element<T>(string name) where T : Component, new()
    {
        // The RectTransform goes on before T, so T finds its rectangle already there when it is
        // added.
        var obj = new SceneObject(name, Canvas.Transform);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<T>();
    }

    public static void Step(float dt) => GameLoop.Current.RunFrame(dt);

    public static void Step(int frames, float dt)
    {
        for (int i = 0; i < frames; i++)
            Step(dt);
    }
}
