namespace Sinkhole.Platform.Native;

/// <summary>
/// The desktop build's rate plugin: the class "com.rate.rateapp2.PopupManager" with the static "ShowRatePopup"
/// taking ten texts, which opens the <see cref="RateDialog"/>. Like the phone's plugin it must be called on the
/// interface thread (through <see cref="NativeActivity.RunOnUiThread"/>).
/// </summary>
public static class RatePopupPlugin
{
    public const string ClassName = "com.rate.rateapp2.PopupManager";
    public const string ShowMethod = "ShowRatePopup";

    public static NativeClass Create() =>
        new NativeClass(ClassName).Static(ShowMethod, RatePopupTexts.Count, args => RateDialog.Show(RatePopupTexts.FromArguments(args)));
}
