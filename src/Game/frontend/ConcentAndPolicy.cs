using Engine;
using FrostyKitchen.Ads;

namespace FrostyKitchen.FrontEnd;

/// <summary>
/// The consent panel of the parents' corner: personalised adverts accepted or declined, kept in
/// "ConsentSet". It asks by itself only while no answer is stored; a button shows it again.
/// </summary>
public sealed class ConcentAndPolicy : Component
{
    public SceneObject? consentPanel;
    public SceneObject? privacyPanel;

    protected override void Start()
    {
        if (World.Settings.HasKey(FrontEndKeys.ConsentSet))
        {
            MobAdsNetwork.instance?.InitializeAds();
            consentPanel?.SetActive(false);
        }
        else consentPanel?.SetActive(true);
    }

    public void Accept() => Choose(1);

    public void Decline() => Choose(0);

    private void Choose(int consent)
    {
        World.Settings.SetInt(FrontEndKeys.ConsentSet, consent);
        consentPanel?.SetActive(false);
        MobAdsNetwork.instance?.InitializeAds();
    }

    /// <summary>The "advert choice" button: asks again.</summary>
    public void ShowConsent() => consentPanel?.SetActive(true);

    public void ShowPrivacy() => privacyPanel?.SetActive(true);

    public void PrivacyOkay() => privacyPanel?.SetActive(false);

    /// <summary>What a parent reads about the stored choice.</summary>
    public static string ConsentStatus(Settings settings, FrontEndTexts texts) =>
        texts.ConsentStatus(settings.HasKey(FrontEndKeys.ConsentSet) ? settings.GetInt(FrontEndKeys.ConsentSet) : null);
}

/// <summary>
/// The sound switch: all sound on or off. The host keeps the choice between runs; the button shows the
/// speaker with or without waves (its label says which, through a live <see cref="Wording"/>).
/// </summary>
public sealed class SoundSwitch : Component
{
    public Sprite? onPicture, offPicture;

    public void Toggle() => World.Audio.Muted = !World.Audio.Muted;

    /// <summary>What the label says now.</summary>
    public static string Caption(World world, FrontEndTexts texts) => world.Audio.Muted ? texts.SoundOff : texts.SoundOn;

    protected override void Update()
    {
        if (SceneObject.GetComponent<Image>() is { } image) image.Sprite = World.Audio.Muted ? offPicture : onPicture;
    }
}

/// <summary>
/// The parents' advert switch: the game's own adverts on (as it comes) or off, kept between runs; the
/// button's caption says which (<see cref="Caption"/>, through a live <see cref="Wording"/>).
/// </summary>
public sealed class AdvertSwitch : Component
{
    public void Toggle()
    {
        bool on = !MobAdsNetwork.AllowedBy(World.Settings);
        if (MobAdsNetwork.instance is { } ads) ads.SetAdvertsOn(on);
        else World.Settings.SetInt(AdvertKeys.HouseAdverts, on ? 1 : 0);
    }

    public static string Caption(World world, FrontEndTexts texts) =>
        MobAdsNetwork.AllowedBy(world.Settings) ? texts.AdvertsOn : texts.AdvertsOff;
}
