using System.Collections;
using System.Reflection;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Bench;

/// <summary>
/// The real renderer, driven two ways: its CPU-side batching alone (walks the visible renderers and fills the
/// instance matrices; needs no window), and, with a window, the whole draw with its GPU calls.
/// </summary>
internal sealed class DrawSubmission : IDisposable
{
    private readonly RaylibRenderer _renderer = new();
    private readonly Action _collect;
    private readonly FieldInfo? _batches;

    public DrawSubmission(bool windowed)
    {
        Windowed = windowed;
        // The batching step is private to the renderer; binding it once keeps the measured call a plain delegate call.
        MethodInfo collect = typeof(RaylibRenderer).GetMethod("Collect", BindingFlags.NonPublic | BindingFlags.Instance)
                             ?? throw new InvalidOperationException("RaylibRenderer.Collect not found; the draw benchmark needs updating.");
        _collect = collect.CreateDelegate<Action>(_renderer);
        _batches = typeof(RaylibRenderer).GetField("_batches", BindingFlags.NonPublic | BindingFlags.Instance);
    }

    public bool Windowed { get; }

    public void Collect() => _collect();

    public void DrawWithGpu() => _renderer.Draw();

    public int DrawCalls => _renderer.DrawCalls;

    /// <summary>Batches and instance matrices filled by the last <see cref="Collect"/> (read by reflection; not per frame).</summary>
    public (int Batches, int Instances) LastCollected()
    {
        if (_batches?.GetValue(_renderer) is not IList list)
            return (0, 0);
        int batches = 0;
        int instances = 0;
        foreach (object? item in list)
        {
            if (item is InstanceBatch { Count: > 0 } batch)
            {
                batches++;
                instances += batch.Count;
            }
        }
        return (batches, instances);
    }

    public void Dispose() => _renderer.Dispose();
}
