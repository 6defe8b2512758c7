using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.UI;

/// <summary>
/// Calls <see cref="OnClick"/> when the pointer is pressed and released over it (over a raycast-target graphic of
/// its object or of one below it, with nothing above in the way). The handlers run in the interface's pointer
/// step, inside the canvas's per-frame hook. While held over it, the target graphic is drawn darker
/// (<see cref="PressedTint"/>); when it cannot be used, faded (<see cref="DisabledTint"/>).
/// A button is usable while <see cref="Interactable"/>, its object active, and every canvas group above it
/// interactable and letting the pointer through to it.
/// </summary>
public sealed class Button : Component
{
    private Graphic? _targetGraphic;

    public ClickEvent OnClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    /// <summary>The graphic that shows the pressed and disabled tints; by default the first graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is not null && _targetGraphic.IsAlive ? _targetGraphic : IsAlive ? SceneObject.GetComponent<Graphic>() : null;
        set
        {
            if (_targetGraphic is not null && _targetGraphic.TintedBy == this)
                _targetGraphic.TintedBy = null;
            _targetGraphic = value;
            if (value is not null)
                value.TintedBy = this;
        }
    }

    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Pressed and not yet released, with the pointer over it now.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Usable now: see the class remarks.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsAlive || !SceneObject.ActiveInHierarchy)
            return false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } g && !g.Interactable)
                return false;
            if (t.SceneObject.GetComponent<Canvas>() is not null)
                break;
        }
        return true;
    }

    /// <summary>Runs the click handlers as a completed press would (for scripted input and tools).</summary>
    public void Click()
    {
        if (IsInteractable())
            RunClick();
    }

    /// <summary>Reports the click on the event stream (<c>click</c> with the button's object name), then runs the handlers.</summary>
    internal void RunClick()
    {
        Diagnostics.EventStream.Emit(Diagnostics.EngineEventNames.Click, ("button", SceneObject.Name));
        OnClick.Invoke();
    }

    internal Color CurrentTint =>
        !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : Color.White;

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        // Subscriptions are not copied with a template, as elsewhere; the copy must not share the original's list.
        OnClick = new ClickEvent();
        IsPressed = false;
    }
}
