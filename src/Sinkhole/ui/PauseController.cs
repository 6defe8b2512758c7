using Sinkhole.App;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Hosting;

namespace Sinkhole.UI;

/// <summary>
/// The desktop player's pause and window keys. Escape or the gamepad's start button pauses and resumes; a window
/// that loses the focus it had pauses. While paused, game time stands still (physics, tweens, timed waits, the
/// camera flight) and the pause panel covers the view. F11 and Alt+Enter switch full screen. Reports
/// <c>paused</c> / <c>resumed</c> with a <c>reason</c> and <c>fullscreen</c> with <c>on</c>.
/// </summary>
public sealed class PauseController : Behaviour
{
    public const string ReasonKey = "key";
    public const string ReasonFocus = "focus";
    public const string ReasonButton = "button";

    /// <summary>The panel shown while paused (its object is switched on and off).</summary>
    public SceneObject? panel;

    /// <summary>Run each time the panel opens, so its labels show the stored settings.</summary>
    public readonly List<Action> refreshOnShow = [];

    private bool _focused;

    static PauseController() => ProcessState.Register(static () => Instance = null);

    public static PauseController? Instance { get; private set; }

    public bool IsPaused => Time.Paused;

    protected override void OnCreate()
    {
        Instance = this;
        panel?.SetActive(Time.Paused);
        Subscribe(() => AppWindow.FullscreenChanged += OnFullscreenChanged, () => AppWindow.FullscreenChanged -= OnFullscreenChanged);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F11) || (Input.GetKeyDown(Key.Enter) && (Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt))))
            AppWindow.ToggleFullscreen();

        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (Time.Paused)
                Resume(ReasonKey);
            else
                Pause(ReasonKey);
        }

        // Only a window that had the focus and lost it pauses: one that never had it (a virtual display without a
        // window manager) and headless runs (no focus at all) do not.
        bool? focus = Input.HasFocus;
        if (focus == true)
        {
            _focused = true;
        }
        else if (focus == false && _focused)
        {
            _focused = false;
            Pause(ReasonFocus);
        }
    }

    public void Pause(string reason)
    {
        // An advert or a dialog that already owns the window is not paused and not covered.
        if (Time.Paused || PointerCapture.IsActive)
            return;
        Time.Paused = true;
        foreach (Action refresh in refreshOnShow)
            refresh();
        panel?.SetActive(true);
        EventStream.Emit(EventNames.Paused, ("reason", reason));
    }

    public void Resume(string reason)
    {
        if (!Time.Paused)
            return;
        Time.Paused = false;
        panel?.SetActive(false);
        EventStream.Emit(EventNames.Resumed, ("reason", reason));
    }

    /// <summary>The panel's Resume button.</summary>
    public void ResumeBtn() => Resume(ReasonButton);

    /// <summary>The panel's Quit button: ends the game as closing the window does.</summary>
    public void QuitBtn()
    {
        EventStream.Emit(EventNames.Quit);
        AppWindow.Quit();
    }

    private static void OnFullscreenChanged(bool on)
    {
        EventStream.Emit(EventNames.Fullscreen, ("on", on));
        DesktopSettings.RememberWindow(on, AppWindow.WindowedSize.Width, AppWindow.WindowedSize.Height);
    }
}
