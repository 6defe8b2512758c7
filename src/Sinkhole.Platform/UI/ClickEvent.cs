using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.UI;

/// <summary>
/// The handlers of a button's click, called in the order they were added. A handler that throws is logged and the
/// others still run. Adding or removing during a call takes effect from the next click.
/// </summary>
public sealed class ClickEvent
{
    private Action[] _handlers = [];

    public int Count => _handlers.Length;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers = [.. _handlers, handler];
    }

    /// <summary>Removes the last registration of <paramref name="handler"/>; unknown handlers are ignored.</summary>
    public void RemoveListener(Action handler)
    {
        int i = Array.LastIndexOf(_handlers, handler);
        if (i < 0)
            return;
        var next = new Action[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, i);
        Array.Copy(_handlers, i + 1, next, i, _handlers.Length - i - 1);
        _handlers = next;
    }

    public void RemoveAllListeners() => _handlers = [];

    public void Invoke()
    {
        Action[] handlers = _handlers;
        foreach (Action handler in handlers)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                HookFailure.Report(e, $"click handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name}");
            }
        }
    }
}
