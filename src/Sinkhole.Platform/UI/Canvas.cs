using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Platform.UI;

/// <summary>
/// The root of an interface: the elements below this object are laid out on a surface the size of the window,
/// measured in reference units (<see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/> at the reference
/// window size), y up from the bottom-left corner. Scale: the log-blend of the width and height ratios by
/// <see cref="MatchWidthOrHeight"/> (0 follows width, 1 height).
/// While active, the canvas is hit-tested by <see cref="EventSystem"/> and, when a renderer exists, drawn after the
/// 3D view: canvases in ascending <see cref="SortOrder"/>, elements in hierarchy order (later siblings on top).
/// Its per-frame hook runs the pointer step of the interface (button presses and clicks), once a frame however
/// many canvases there are. Main thread only. A canvas nested below another is drawn on its own, as a root.
/// A <see cref="Modal"/> canvas (an advert, a dialog over the whole window) takes the pointer while it is live:
/// canvases that are not modal get no hits and game code sees no pointer (<see cref="PointerCapture"/>).
/// </summary>
public sealed class Canvas : Behaviour
{
    private const float DefaultReferenceWidth = 540f;
    private const float DefaultReferenceHeight = 960f;

    private CanvasOverlay _overlay;
    private bool _overlayAdded;
    private int _sortOrder;
    private bool _warnedReference;
    private bool _modal;
    private bool _capturing;

    public Canvas() => _overlay = new CanvasOverlay(this);

    public float ReferenceWidth { get; set; } = DefaultReferenceWidth;
    public float ReferenceHeight { get; set; } = DefaultReferenceHeight;

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between them a geometric blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            // The renderer keeps passes sorted as they are added.
            if (_overlayAdded)
            {
                ReleaseOverlay();
                EnsureOverlay();
            }
        }
    }

    /// <summary>
    /// While live, this canvas takes the pointer ahead of every canvas that is not modal and of the game. Give it a
    /// full-window raycast target so presses between its buttons land on it too. The capture follows the object's
    /// activation (and the canvas's destruction), not <see cref="Behaviour.Enabled"/>.
    /// </summary>
    public bool Modal
    {
        get => _modal;
        set
        {
            _modal = value;
            UpdateCapture();
        }
    }

    /// <summary>Window pixels per reference unit for the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            float refW = ReferenceWidth, refH = ReferenceHeight;
            if (!(refW > 0f) || !(refH > 0f) || !float.IsFinite(refW) || !float.IsFinite(refH))
            {
                if (!_warnedReference)
                {
                    _warnedReference = true;
                    Log.Warning($"canvas '{SceneObject.Name}': reference size {refW} x {refH} is not positive; using 540 x 960");
                }
                refW = DefaultReferenceWidth;
                refH = DefaultReferenceHeight;
            }
            return ComputeScaleFactor(Screen.Width, Screen.Height, refW, refH, MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas's size in reference units: the window size over <see cref="ScaleFactor"/>.</summary>
    public Vector2 Size
    {
        get
        {
            float scale = ScaleFactor;
            return new Vector2(Screen.Width / scale, Screen.Height / scale);
        }
    }

    internal Rect RootRect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(0f, 0f, size.X, size.Y);
        }
    }

    /// <summary>
    /// exp(lerp(ln(w / refW), ln(h / refH), match)), match clamped to 0..1. Non-positive inputs give 1.
    /// </summary>
    public static float ComputeScaleFactor(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight, float match)
    {
        if (!(screenWidth > 0f && screenHeight > 0f && referenceWidth > 0f && referenceHeight > 0f))
            return 1f;
        float m = float.IsFinite(match) ? Math.Clamp(match, 0f, 1f) : 0.5f;
        float logW = MathF.Log(screenWidth / referenceWidth);
        float logH = MathF.Log(screenHeight / referenceHeight);
        return MathF.Exp(logW + (logH - logW) * m);
    }

    /// <summary>Drawn and hit-tested: enabled and its object active.</summary>
    internal bool IsLive => Enabled && IsActiveHere && IsAlive;

    protected override void OnUpdate()
    {
        EnsureOverlay();
        EventSystem.ProcessFrame();
    }

    private protected override void OnActivated()
    {
        base.OnActivated();
        CanvasRegistry.Add(this);
        EnsureOverlay();
        UpdateCapture();
    }

    private protected override void OnDeactivated()
    {
        base.OnDeactivated();
        CanvasRegistry.Remove(this);
        ReleaseOverlay();
        UpdateCapture();
    }

    private protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CanvasRegistry.Remove(this);
        ReleaseOverlay();
        ReleaseCapture();
    }

    /// <summary>Holds the pointer while modal with its object active; hide a modal canvas by deactivating its object.</summary>
    private void UpdateCapture()
    {
        bool want = _modal && IsAlive && IsActiveHere;
        if (want == _capturing)
            return;
        if (want)
            PointerCapture.Take(this);
        else
            PointerCapture.Release(this);
        _capturing = want;
    }

    private void ReleaseCapture()
    {
        if (_capturing)
            PointerCapture.Release(this);
        _capturing = false;
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        // A copy must not share the original's overlay.
        _overlay = new CanvasOverlay(this);
        _overlayAdded = false;
        _warnedReference = false;
        _capturing = false;
    }

    /// <summary>
    /// Adds the overlay to the renderer. Headless nothing ever draws the overlays, so this costs nothing there;
    /// an engine reset empties the renderer's list, hence the check every frame.
    /// </summary>
    private void EnsureOverlay()
    {
        Renderer.AddOverlay(_overlay);
        _overlayAdded = true;
    }

    private void ReleaseOverlay()
    {
        if (_overlayAdded)
            Renderer.RemoveOverlay(_overlay);
        _overlayAdded = false;
    }

    /// <summary>
    /// Appends the graphics of this canvas in drawing order with their window rectangles and inherited
    /// group state. Inactive objects and disabled graphics are left out; nested canvases too.
    /// </summary>
    internal void CollectGraphics(List<GraphicItem> into)
    {
        var root = new UiSpace(new Vector2(ScaleFactor), Vector2.Zero);
        Visit(Transform, RootRect, root, new GroupState(1f, true, true), into, isRoot: true);
    }

    private static void Visit(Transform t, Rect parentRect, UiSpace space, GroupState group, List<GraphicItem> into, bool isRoot)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        Rect rect = parentRect;
        UiSpace own = space;
        Button? button = null;
        IReadOnlyList<Component> components = obj.Components;
        // One pass for layout and groups first: a group or rectangle listed after a graphic still applies to it.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas when !isRoot:
                    return;
                case RectTransform rt when !isRoot:
                    rect = UiLayout.ChildRect(parentRect, rt);
                    own = space.Then(UiLayout.PivotPoint(rect, rt), UiLayout.OwnScale(t));
                    break;
                case CanvasGroup g:
                    group = group.Under(g);
                    break;
                case Button b:
                    button ??= b;
                    break;
            }
        }

        Rect screen = own.Apply(rect);
        float scale = MathF.Min(MathF.Abs(own.Scale.X), MathF.Abs(own.Scale.Y));
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true } graphic)
            {
                Button? tinter = graphic.TintedBy ?? (button is not null && button.TargetGraphic == graphic ? button : null);
                Color tint = tinter is not null && tinter.IsAlive ? tinter.CurrentTint : Color.White;
                into.Add(new GraphicItem(graphic, screen, scale, group, tint));
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i), rect, own, group, into, isRoot: false);
    }
}
