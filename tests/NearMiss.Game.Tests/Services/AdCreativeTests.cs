/*
 * Checks which words the simulated ads carry with and without a game behind them. One test runs a
 * bare headless engine and expects the sample creative; the other runs the whole game through
 * GameFixture and expects the house ad, the game's placement names and its app id. Label texts are
 * read from the scene under the engine's roots, debug texts from debugViewText after the call that
 * opens the view.
 */
using NearMiss.Game.Services;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Services;

/// <summary>The simulated SDKs carry no game of their own: the words on the ads, the placements and the app id come from the game.</summary>
public sealed class AdCreativeTests
{
    private static List<string> Labels(Engine e)
    {
        var labels = new List<UILabel>();
        foreach (var root in e.roots) root.GetComponentsInChildren(true, labels);
        return labels.ConvertAll(l => l.text);
    }

    /// <summary>
    /// Takes the first root that has a descendant of this name. If no root has one, First throws,
    /// so a missing label fails the test before any text is compared.
    /// </summary>
    private static string Label(Engine e, string name) =>
        e.roots.Select(r => r.transform.FindDeep(name)).First(t => t != null)!.sceneObject.GetComponent<UILabel>()!.text;

    [Fact]
    public void On_a_bare_engine_the_ads_show_the_sample_creative_and_name_no_game()
    {
        var host = HeadlessHost.Create();
        try
        {
            var ads = (SimulatedAdvertising)host.engine.ads;
            ads.Init(2);
            ads.ShowBanner("banner");
            host.RunFrames(1);
            // Only the banner was shown, yet the interstitial and video texts are expected among
            // the labels too.
            var texts = Labels(host.engine);
            Assert.Contains(AdCreative.Sample.bannerLine, texts);
            Assert.Contains(AdCreative.Sample.interstitialBody, texts);
            Assert.Contains(AdCreative.Sample.videoBody, texts);
            Assert.DoesNotContain(texts, t => t.Contains("nearmiss", StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain("nearmiss", host.engine.social.AppId, StringComparison.OrdinalIgnoreCase);
            ads.ShowDebugView();
            Assert.Contains("Placement: none registered", ads.debugViewText);
        }
        finally { host.Shutdown(); host.engine.log.Dispose(); }
    }

    [Fact]
    public void The_game_supplies_its_house_ad_its_placements_and_its_app_id()
    {
        using var g = new GameFixture();
        var house = SimulatedSdkContent.HouseAd;
        Assert.Equal(house.bannerLine, Label(g.engine, "AdBannerText"));
        Assert.Equal(house.headline, Label(g.engine, "AdInterstitialHeadline"));
        Assert.Equal(house.interstitialBody, Label(g.engine, "AdInterstitialBody"));
        Assert.Equal(house.headline, Label(g.engine, "AdVideoHeadline"));
        Assert.Equal(house.videoBody, Label(g.engine, "AdVideoBody"));

        g.ads.ShowDebugView();
        // The newline closes the match, so a placement whose name merely begins with the expected
        // one does not pass.
        Assert.Contains("Placement: " + UIRetryView.InterstitialPlacement + "\n", g.ads.debugViewText);
        g.ads.ShowMediationDebugView();
        Assert.Contains("Placement: " + UIReviveView.Placement + "\n", g.ads.debugViewText);
        Assert.True(g.engine.log.Contains("social app id: " + SimulatedSdkContent.SocialAppId));
    }
}
