/*
 * Buys the removal of adverts through the settings popup of a headless game, then boots a second
 * game on the same directory to see that the purchase outlives the first. The directory is all
 * that the two games share, and the first is disposed before the second starts, so what the second
 * knows was read from disk. Banner and interstitial have to stay away there, while a rewarded
 * offer still shows.
 */
using Game.PopupSystem;
using Helpers.Ads;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.GameFlow;

public class NoAdsTests
{
    /// <summary>
    /// Asks the controller for the popup directly and steps a second before reading CurrentPopup;
    /// the cast throws if another kind of popup is current by then.
    /// </summary>
    private static SettingsPopup OpenSettings(BootedGame game)
    {
        var popups = game.World.FindObjectOfType<PopupController>()!;
        popups.Present(new PopupRequest(PopupType.Settings), false);
        game.Host.StepSeconds(1);
        return (SettingsPopup)popups.CurrentPopup!;
    }

    private static void Press(BootedGame game, Component button)
    {
        game.Click(button);
        game.Host.StepSeconds(0.1);
    }

    [Fact]
    public void No_Ads_bought_in_the_settings_stops_interstitials_and_the_banner_for_good_and_keeps_rewarded_offers()
    {
        var directory = BootedGame.NewDirectory();
        try
        {
            using (var game = BootedGame.Playing(directory: directory))
            {
                Assert.True(game.EditorAds!.IsShowingBanner);
                var settings = OpenSettings(game);

                // Cancelling is tried first because buying hides the button that both paths start
                // from.
                Press(game, settings._noAdsButton);
                Assert.True(game.World.Ui.Gui.HasButton("Buy") && game.World.Ui.Gui.HasButton("Cancel"));
                game.ClickAdvert("Cancel");
                game.Host.Step();
                Assert.False(game.World.Ui.Gui.HasButton("Buy"));
                Assert.False(game.Ads.AdsRemoved);
                Assert.True(game.EditorAds.IsShowingBanner);

                Press(game, settings._noAdsButton);
                game.ClickAdvert("Buy");
                Assert.True(game.Ads.AdsRemoved);
                Assert.False(game.EditorAds.IsShowingBanner);
                Assert.False(settings._noAdsButton.GameObject.ActiveSelf);
                // A fresh store reads the file again, so this checks what was written to disk and
                // not the running game's memory.
                Assert.True(PurchaseRecord.Load(new PreferenceStore(Path.Combine(directory, GamePreferences.FileName))).NoAds);
            }

            using var again = BootedGame.Playing(directory: directory);
            Assert.True(again.Ads.AdsRemoved);
            Assert.False(again.EditorAds!.IsShowingBanner);
            again.Host.StepSeconds(40); // well past the interstitial interval
            var results = new List<AdResult>();
            again.Ads.OnInterstitialResult += (result, _) => results.Add(result);
            again.Ads.ShowInterstitialAd(new InterstitialRequest("level_complete"));
            again.Ads.ShowBanner();
            again.Host.Step();
            // Even after 40 seconds the request is answered with TimerFail, once, so a caller
            // waiting on the result still hears back.
            Assert.Equal([AdResult.TimerFail], results);
            Assert.False(again.EditorAds.IsShowingInterstitial);
            Assert.False(again.EditorAds.IsShowingBanner);

            Assert.True(again.Ads.Offer(new RewardedOffer("level_view", "buy_moves", () => { }, () => { })));
            Assert.True(again.EditorAds.IsShowingRewarded);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
