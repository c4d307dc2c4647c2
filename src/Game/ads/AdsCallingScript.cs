using Engine;

namespace FrostyKitchen.Ads;

/// <summary>
/// An advert test panel: buttons that drive the advert service, and two counters of the rewarded advert's
/// outcomes shown in labels.
/// </summary>
public sealed class AdsCallingScript : Component
{
    public int success, fails;
    public Text? successCount, failCOunt;

    public void InitializeAds()
    {
        MobAdsNetwork.instance?.InitializeAds();
        if (successCount is not null) successCount.Value = "0";
        if (failCOunt is not null) failCOunt.Value = "0";
    }

    public void ShowIntersitial() => MobAdsNetwork.instance?.ShowInterstitial();

    public void ShowBanner() => MobAdsNetwork.instance?.showBanner();

    public void HideBanner() => MobAdsNetwork.instance?.HideBanner();

    public void ShowRewardedAd() => MobAdsNetwork.instance?.ShowRewardedAd(RewardSuccessfull, RewardFailed);

    public void RewardSuccessfull()
    {
        success++;
        if (successCount is not null) successCount.Value = success.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void RewardFailed()
    {
        fails++;
        if (failCOunt is not null) failCOunt.Value = fails.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The test panel's line on the service: started or not, which kinds are ready, or that a parent switched adverts off.</summary>
public sealed class AdvertStateLabel : Component
{
    protected override void Update()
    {
        if (SceneObject.GetComponent<Text>() is not { } text) return;
        var ads = MobAdsNetwork.instance;
        text.Value = !MobAdsNetwork.AllowedBy(World.Settings)
            ? FrontEnd.FrontEndTexts.AdsTestOff
            : FrontEnd.FrontEndTexts.AdsTestState(ads?.initialized ?? false, MobAdsNetwork.bannerView?.IsLoaded ?? false,
                MobAdsNetwork.interstitial?.IsLoaded ?? false, MobAdsNetwork.rewardedAd?.IsLoaded ?? false);
    }
}
