/*
 * Opens advert cards from the two sandbox networks' looks and reads back the texts a player would
 * see. The test takes a look, opens its card through Open, checks it, then closes it and runs a
 * frame before taking the next. State shared by the whole process is reset before and after, so no
 * test starts with a card or a turn left by another.
 */
using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Ads;

/// <summary>What a player reads on the sandbox networks' cards: each network's own adverts in turn, and nothing
/// that gives the advert away as a test.</summary>
public sealed class AdvertCardTests : IDisposable
{
    public AdvertCardTests() => ProcessState.Reset();

    public void Dispose() => ProcessState.Reset();

    /// <summary>Every text on the open card, and the card itself.</summary>
    private static (AdvertView View, List<string> Texts) Open(AdvertLook look)
    {
        // The length of 5 seconds is what the card shows as "0:05". It does not close itself, so
        // it stays open until the test closes it.
        AdvertView view = AdvertView.Open(look, length: 5, closesItself: false, new QuietAdvertListener());
        GameLoop.Current.RunFrame(1f / 60f);
        List<string> texts = [.. view.SceneObject.GetComponentsInChildren<Text>().Select(t => t.Content)];
        return (view, texts);
    }

    [Theory]
    [InlineData("StartApp")]
    [InlineData("AudienceNetwork")]
    public void Each_network_shows_its_own_adverts_in_turn_with_the_time_left_the_ad_mark_and_a_close_button(string network)
    {
        // Kept as a function because each call moves that network on to its next advert.
        Func<AdvertLook> next = network == "StartApp" ? () => SandboxLooks.StartApp(AdKind.Interstitial) : () => SandboxLooks.AudienceNetwork(AdKind.Interstitial);
        var advertisers = new List<string>();
        // Four rounds: three to see each advert once and a fourth to see the first come back.
        for (int i = 0; i < 4; i++)
        {
            AdvertLook look = next();
            (AdvertView view, List<string> texts) = Open(look);
            advertisers.Add(look.Creative.Advertiser);

            Assert.Contains(look.Creative.Advertiser, texts);
            Assert.Contains(look.Creative.Headline, texts);
            Assert.Contains(look.Creative.CallToAction, texts);
            Assert.Contains("Ad", texts);
            Assert.Contains("0:05", texts);
            Assert.NotNull(view.SceneObject.Find("AdCard/" + AdvertView.CloseButtonName)?.GetComponent<Button>());
            foreach (string text in texts)
            {
                // The words are matched anywhere in a text and in any case, so advert copy
                // containing "latest" would fail too, because of the "test" in it.
                foreach (string word in (string[])["test", "sandbox", "placeholder", "lorem"])
                    Assert.DoesNotContain(word, text, StringComparison.OrdinalIgnoreCase);
            }
            view.Close();
            // Lets the closing take effect before the next card is opened and searched.
            GameLoop.Current.RunFrame(1f / 60f);
        }

        // Three adverts, then the first again; the other network's are others.
        Assert.Equal(3, advertisers.Take(3).Distinct().Count());
        Assert.Equal(advertisers[0], advertisers[3]);
        // Takes one look from the network not under test; its advertiser must not be among those
        // collected. The two rows of the theory cover both directions.
        AdvertLook other = network == "StartApp" ? SandboxLooks.AudienceNetwork(AdKind.Interstitial) : SandboxLooks.StartApp(AdKind.Interstitial);
        Assert.DoesNotContain(other.Creative.Advertiser, advertisers);
    }
}
