using FrostyKitchen.Ads;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Minigames;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Services;

/// <summary>
/// The game's shared (static) values live with their classes; a new run (a new world) starts them
/// afresh here, as a new process would.
/// </summary>
public static class SharedValues
{
    public static void ResetAll()
    {
        ScreenFader.instance = null;
        BgSoundController.instance = null;
        MobAdsNetwork.instance = null;
        MobAdsNetwork.bannerView = null;
        MobAdsNetwork.interstitial = null;
        MobAdsNetwork.rewardedAd = null;
        RateGame.instance = null;
        SaveValues.Now = () => DateTime.Now;
        IceBalls.prevScene = null;
        BomberMan.prevScene = null;
        BomberMan.instance = null;
        Decoration.instance = null;
        Decoration.selectedMold = null;
        IceCutting.selectedFlavor = null;
        IceCreamCutting.selectedFlavor = null;
        MainMenu.instance = null;
    }
}
