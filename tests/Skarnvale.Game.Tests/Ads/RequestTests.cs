/*
 * Checks what ad requests carry: the npa extra, the consent values for the mediation networks, the
 * child-directed tag, the test devices and the user id. The manager already makes requests while
 * it starts, so stored consent, ad data and analytics that those requests should reflect are set
 * up before StartManager. The tests then read the requests the network recorded, each with its
 * consent and configuration, or build one with GenerateAdRequest.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>What every request tells the SDK and the four mediation networks.</summary>
[Collection("Game statics")]
public class RequestTests
{
    /// <summary>
    /// The npa value runs opposite to the other signals: granted gives "0" there but "1" for
    /// AdColony and "true" for InMobi.
    /// </summary>
    [Theory]
    [InlineData(false, "1", ChartboostDataUseConsent.NonBehavioral, "0", "false")]
    [InlineData(true, "0", ChartboostDataUseConsent.Behavioral, "1", "true")]
    public void EveryRequestCarriesNpaAndEveryConsentSignal(bool granted, string npa, ChartboostDataUseConsent chartboost, string adColonyConsent, string inMobiAvailable)
    {
        var settings = new MemorySettings();
        // Without a grant the key is left unwritten, so the first row also shows that a missing
        // setting counts as not granted.
        if (granted) settings.SetInt(AdMob_Manager.PREF_PERSONALISATION, 1);
        using var ads = new AdsFixture(settings: settings);
        var manager = ads.StartManager();

        Assert.Equal(granted, manager.IsPersonalisationGranted());
        // The loop below would pass on an empty list, so this makes sure there is something to
        // check.
        Assert.NotEmpty(ads.Network.Requests);
        foreach (var request in ads.Network.Requests)
        {
            Assert.Equal(new Dictionary<string, string> { ["npa"] = npa }, request.Extras);
            Assert.Empty(request.Keywords);
            Assert.Equal(chartboost, request.Consent.Chartboost);
            // GdprRequired stays true and InMobi's gdpr stays "1" in both cases; only the consent
            // values follow the player's choice.
            Assert.Equal(new AdColonyAppOptions { UserId = "", TestMode = false, GdprRequired = true, GdprConsentString = adColonyConsent }, request.Consent.AdColony);
            Assert.Equal([new("gdpr.consent", granted), new("privacy.consent", granted)], request.Consent.VendorMetaData);
            Assert.Equal(new Dictionary<string, string> { ["gdpr_consent_available"] = inMobiAvailable, ["gdpr"] = "1" }, request.Consent.InMobiConsent);
            Assert.Equal(TagForChildDirectedTreatment.False, request.Configuration.TagForChildDirectedTreatment);
            Assert.Empty(request.Configuration.TestDeviceIds);
        }
    }

    [Fact]
    public void ConsentChangesTakeEffectWithTheNextRequestAndAreStored()
    {
        var settings = new MemorySettings();
        using var ads = new AdsFixture(settings: settings);
        var manager = ads.StartManager();

        manager.SetPersonalisationGranted(true);
        manager.SetMatureUser(true);
        Assert.Equal(1, settings.GetInt("personalisation_granted"));
        Assert.Equal(1, settings.GetInt("mature_user"));
        Assert.True(manager.IsMatureUser());

        // The manager is not restarted: the new choice shows in the next request built, and the
        // Chartboost value is read from the network's own mediation state.
        var request = manager.GenerateAdRequest();
        Assert.Equal("0", request.Extras["npa"]);
        // Marking the user as mature adds no extra of its own.
        Assert.Single(request.Extras);
        Assert.Equal(ChartboostDataUseConsent.Behavioral, ads.Network.Mediation.Chartboost);

        manager.SetPersonalisationGranted(false);
        Assert.Equal(0, settings.GetInt("personalisation_granted"));
        Assert.Equal("1", manager.GenerateAdRequest().Extras["npa"]);
    }

    /// <summary>
    /// SIMULATOR comes first even when no test devices are configured.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { "SIMULATOR" })]
    [InlineData(new[] { "device-a", "device-b" }, new[] { "SIMULATOR", "device-a", "device-b" })]
    public void TestModeSendsTheSimulatorFollowedByTheTestDevices(string[] testDevices, string[] expected)
    {
        using var ads = new AdsFixture();
        ads.Data.testDeviceIds = [.. testDevices];
        ads.Data.tagForChildDirectedTreatment = true;
        // The switch is set while the manager is being started, so even the first recorded request
        // is a test request. It also turns on AdColony's own test mode.
        ads.StartManager(m => m.enableTestMode = true);

        var request = ads.Network.Requests[0];
        Assert.Equal(expected, request.Configuration.TestDeviceIds);
        Assert.Equal(TagForChildDirectedTreatment.True, request.Configuration.TagForChildDirectedTreatment);
        Assert.True(request.Consent.AdColony!.TestMode);
    }

    [Fact]
    public void AdColonyIsToldThePersistentUserId()
    {
        using var ads = new AdsFixture();
        // Analytics has to start before the manager, because the start-up requests already carry
        // the user id; without analytics the id sent is empty.
        ads.StartAnalytics();
        ads.StartManager();

        string id = Analytics.FirebaseManager.instance!.persistantUserId;
        Assert.False(string.IsNullOrEmpty(id));
        Assert.All(ads.Network.Requests, r => Assert.Equal(id, r.Consent.AdColony!.UserId));
    }
}
