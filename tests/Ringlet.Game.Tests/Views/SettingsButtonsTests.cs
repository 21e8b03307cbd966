/*
 * Checks the settings popup's buttons on a real game scene: which are shown, how the remaining
 * ones are centred, and what Rate Us and Restore do. Stored purchases are written to the
 * preference store before Start to test what start-up applies, or after it to test what only
 * Restore can pick up. Open presents the popup and steps one second, so the buttons are ready to
 * be clicked when it returns.
 */
using Game.PopupSystem;
using Helpers.Ads;
using Helpers.InGameNotification;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

/// <summary>No dead buttons in the settings popup on the desktop: each one works or is not there.</summary>
public class SettingsButtonsTests
{
    private static readonly string[] NoMerges = ["1", "2", "3", ""];

    private static SettingsPopup Open(ViewsGame game)
    {
        game.Ui.PopupController.Present(new PopupRequest(PopupType.Settings), false);
        game.Host.StepSeconds(1);
        return game.Ui.SettingsPopup;
    }

    [Fact]
    public void Rate_Us_makes_way_for_the_rate_us_popup_and_links_without_a_page_are_not_shown()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges));
        var settings = Open(game);

        // The shipped settings configure no terms or privacy page: only "Restore" is left in its row, centred.
        Assert.False(settings._termsOfUseButton.GameObject.ActiveSelf);
        Assert.False(settings._privacyPolicyButton.GameObject.ActiveSelf);
        Assert.True(settings._restorePurchaseButton.GameObject.ActiveSelf);
        Assert.Equal(0f, ((RectTransform)settings._restorePurchaseButton.Transform).AnchoredPosition.X, 3);

        game.Click(settings._rateUsButton);
        // One second covers both the hide of the settings popup and the appearance of the one that
        // follows it.
        game.Host.StepSeconds(1);
        Assert.Same(game.Ui.RateUsPopup, game.Ui.PopupController.CurrentPopup);
        Assert.False(settings.GameObject.ActiveSelf);
    }

    // (what the preference store holds under "purchases" before the start, bought at start, "Restore" says)
    [Theory]
    [InlineData(null, false, InfoText.Type.NothingToRestore)]
    [InlineData("{\"no_ads\":true}", true, InfoText.Type.PurchasesRestored)]
    [InlineData("{\"no_ads\":1}", false, InfoText.Type.NothingToRestore)]      // not the literal true: no purchase
    [InlineData("{\"no_ads\":\"true\"}", false, InfoText.Type.NothingToRestore)]
    [InlineData("{\"no_ads\":{\"x\":true},\"extra\":[1]}", false, InfoText.Type.NothingToRestore)]
    [InlineData("[true]", false, InfoText.Type.NothingToRestore)]
    [InlineData("{\"no_ads\":tr", false, InfoText.Type.NothingToRestore)]
    public void Restore_applies_a_stored_No_Ads_and_anything_else_stored_is_no_purchase(string? stored, bool bought, InfoText.Type said)
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges), start: false);
        // Null leaves the key unset, which stands for a player with no record. Any other text has
        // to be stored before Start, because the purchase is expected to be in force once the game
        // is up.
        if (stored is not null)
            GamePreferences.For(game.World).SetString(PurchaseRecord.PreferenceKey, stored);
        game.Start();
        var settings = Open(game);
        Assert.Equal(bought, game.AdManager.AdsRemoved);
        // The No Ads offer is shown exactly when nothing has been bought.
        Assert.Equal(!bought, settings._noAdsButton.GameObject.ActiveSelf);

        game.Click(settings._restorePurchaseButton);
        game.Host.Step();
        Assert.Equal(InfoText.MessageOf(said), game.Opening.InfoText._text.Content);
        // Restore must not change the outcome: a malformed record such as {"no_ads":1} grants
        // nothing on this second reading either.
        Assert.Equal(bought, game.AdManager.AdsRemoved);
    }

    [Fact]
    public void A_purchase_made_after_the_start_is_applied_by_Restore()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges));
        var settings = Open(game);
        // Saved behind the running game's back, so the ad manager can learn of it only when
        // Restore reads the store again.
        new PurchaseRecord { NoAds = true }.Save(GamePreferences.For(game.World));

        game.Click(settings._restorePurchaseButton);
        game.Host.Step();

        Assert.True(game.AdManager.AdsRemoved);
        Assert.False(settings._noAdsButton.GameObject.ActiveSelf);
        // With the No Ads button gone, Rate Us has its row to itself and moves to the centre, at X
        // 0.
        Assert.Equal(0f, ((RectTransform)settings._rateUsButton.Transform).AnchoredPosition.X, 3);
    }
}
