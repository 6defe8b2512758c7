using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Native;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Engagement;

/// <summary>
/// The rate prompt through the native bridge: the plugin "com.rate.rateapp2.PopupManager" draws the dialog from
/// ten texts, asked for on the interface thread. Any bridge failure is logged as one error line and the game goes
/// on without a prompt.
/// </summary>
public static class NativeAndroidRate
{
    public const string PluginClass = "com.rate.rateapp2.PopupManager";
    public const string PluginMethod = "ShowRatePopup";

    private static readonly string Title = "Rate Us";
    private static readonly string TitleColor = "#000000";
    private static readonly string Message = "If you enjoy using this game, would you mind taking a moment to rate it? It won't take more than few seconds. Thank you for your support!";
    private static readonly string MessageColor = "#000000";
    private static readonly string PositiveBtn = "Rate Now";
    private static readonly string PositiveBtnColor = "#000000";
    private static readonly string NegativeBtn = "No thanks";
    private static readonly string NegativeBtnColor = "#686868";
    private static readonly string StarColor = "#000000";
    private static readonly string BackgroundColor = "";

    public static void RequestReview() =>
        ShowRate([Title, TitleColor, Message, MessageColor, PositiveBtn, PositiveBtnColor, NegativeBtn, NegativeBtnColor, StarColor, BackgroundColor]);

    private static void ShowRate(string[] texts)
    {
        try
        {
            INativeBridge bridge = Facilities.NativeBridge;
            NativeObject popup = bridge.CreateObject(PluginClass);
            NativeActivity activity = bridge.CurrentActivity;
            activity.RunOnUiThread(() => Show(popup, texts));
        }
        catch (Exception e)
        {
            Log.Error($"rate prompt: {e.Message}");
        }
    }

    // The runnable's own guard: on the interface thread nobody is left to catch for it.
    private static void Show(NativeObject popup, string[] texts)
    {
        try
        {
            popup.CallStatic(PluginMethod, texts);
        }
        catch (NativeBridgeException e)
        {
            Log.Error($"rate prompt: {e.Message}");
        }
    }
}
