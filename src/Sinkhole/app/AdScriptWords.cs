using Sinkhole.Ads;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.App;

/// <summary>
/// Script lines <c>SECONDS show interstitial</c> and <c>SECONDS show rewarded</c>: call the monetization manager's
/// operations as a button would (the interstitial through its frequency gate).
/// </summary>
public static class AdScriptWords
{
    public static void Register() => ScriptCommands.Register("show", Show);

    private static void Show(ScriptCommand command)
    {
        string what = command.Words.Length > 1 ? command.Words[1] : "";
        switch (what)
        {
            case "interstitial":
                MonetizationManager.ShowInterstitialAd();
                break;
            case "rewarded":
                MonetizationManager.ShowRewardVideoAd(static earned => Log.Info($"script: rewarded video closed, reward {(earned ? "earned" : "not earned")}"));
                break;
            default:
                Log.Warning($"script {command}: 'show' takes 'interstitial' or 'rewarded'; ignored");
                break;
        }
    }
}
