/*
 * Plays the rate-us prompt against a scripted store review, where the test itself decides when the
 * review request and the store dialog are answered. The constructor installs that script, starts
 * the ad service and turns the banner on. A test then calls RateUs.Show, steps the host frame by
 * frame, answers the script and reads back the popup, the banner and the saved flag. Callbacks
 * raise the shared counter, which shows how often the end of the prompt was reported.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Review;
using ZelvonDrift.Progression;
using ZelvonDrift.Services;

namespace ZelvonDrift.Game.Tests.Services;

public sealed class RateUsTests : IDisposable
{
    private readonly AdsFixture f = new();
    private readonly LogCapture log = Debug.Capture();
    private readonly ScriptedStoreReview review = new();
    private readonly MaxAdsManager ads;
    private int finished;

    public RateUsTests()
    {
        // Field initialisers run before this body, so the fixture already exists when its review
        // service is replaced and the ads manager is created.
        PlatformServices.Review = review;
        ads = new GameObject("Ads").AddComponent<MaxAdsManager>();
        f.Ads.CompleteInitialization();
        ads.ShowBannerAds();
    }

    public void Dispose()
    {
        log.Dispose();
        f.Dispose();
    }

    private bool Banner => f.Ads.IsBannerShown(AdsFixture.Banner);

    private static bool PopupShown => GameObject.Find(RateUsPopup.ResourceName) is not null;

    /// <summary>
    /// Rounds up to whole frames at 60 a second: 0.9 s becomes 54 steps, 0.2 s becomes 12.
    /// </summary>
    private void StepSeconds(float seconds) => f.Host.Step((int)MathF.Ceiling(seconds * 60f));

    [Fact]
    public void A_player_who_completed_the_prompt_is_not_asked_again_and_nothing_else_happens()
    {
        SaveDataManager.SaveData.showedRateUs = true;
        RateUs.Show(() => finished++);
        StepSeconds(2f);
        Assert.Contains(log.Entries, e => e.Message == "Can Show Rate Us? = False");
        Assert.False(review.RequestPending);
        Assert.True(Banner);
        Assert.Equal(0, finished);
        Assert.Null(RateUs.Instance);
    }

    [Fact]
    public void A_refused_review_request_shows_no_popup_records_nothing_and_brings_the_banner_back()
    {
        RateUs.Show(() => finished++);
        f.Host.Step();
        Assert.Contains(log.Entries, e => e.Message == "Can Show Rate Us? = True");
        Assert.False(Banner);
        Assert.True(review.RequestPending);
        review.AnswerRequest("no store");
        f.Host.Step(2);
        Assert.False(PopupShown);
        Assert.False(SaveDataManager.SaveData.showedRateUs);
        Assert.True(Banner);
        Assert.Equal(1, finished);
        Assert.Equal("Rate Us Script", RateUs.Instance!.gameObject.name);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("the dialog failed", false)]
    public void The_popup_comes_first_the_store_dialog_a_second_later_and_only_its_success_is_stored(string? launchError, bool stored)
    {
        RateUs.Show(null);
        f.Host.Step();
        review.AnswerRequest();
        f.Host.Step();
        Assert.True(PopupShown);
        StepSeconds(0.9f);
        Assert.Null(review.Launched);
        // The two waits bracket the one-second delay: nothing is launched 54 steps after the
        // popup, and the dialog is there after 66.
        StepSeconds(0.2f);
        Assert.NotNull(review.Launched);
        Assert.False(Banner);

        review.AnswerLaunch(launchError);
        f.Host.Step(2);
        Assert.Equal(stored, SaveDataManager.SaveData.showedRateUs);
        // Stored at once, like a purchase.
        if (stored) Assert.True(JsonUtility.FromJson<SaveData>(PlayerPrefs.GetString(PersistedKeys.SaveData)).showedRateUs);
        Assert.False(PopupShown);
        Assert.True(Banner);
        Assert.Contains(log.Entries, e => e.Message == "Finished Rate Us Proccess");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_second_offer_while_the_prompt_runs_opens_no_second_flow_both_hear_its_end_and_a_banner_that_was_off_stays_off()
    {
        // With the banner off beforehand, the end of the prompt has to restore the earlier state,
        // not simply show the banner.
        ads.HideBannerAds();
        RateUs.Show(() => finished++);
        f.Host.Step();
        review.AnswerRequest();
        // Adding 10 instead of 1 tells the callbacks apart: a lost one would leave 1 or 10, and
        // only both together give 11.
        RateUs.Show(() => finished += 10);
        StepSeconds(1.2f);
        review.AnswerLaunch();
        f.Host.Step(2);
        Assert.Equal(11, finished);
        Assert.False(Banner);
        Assert.Single(Object.FindObjectsOfType<RateUs>());
    }
}
