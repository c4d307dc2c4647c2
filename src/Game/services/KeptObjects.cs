using Engine;
using FrostyKitchen.Ads;

namespace FrostyKitchen.Services;

/// <summary>
/// The two objects that last the whole run: the advert service and the background-music keeper. The first
/// scene holds them; a start at another scene makes them the same way before that scene loads.
/// </summary>
public static class KeptObjects
{
    public const string AdvertServiceName = "MobAdsNetwork";
    public const string MusicName = "Background Music";
    public const string MusicClip = "music.ogg";

    /// <summary>Below the effects (which play at full volume, and the track is already mixed quieter), so cheers and clicks stand out.</summary>
    public const float MusicVolume = 0.6f;

    /// <summary>Adds both objects through <paramref name="root"/>, which makes a top-level object by name.</summary>
    public static void Add(Func<string, SceneObject> root)
    {
        root(AdvertServiceName).Add<MobAdsNetwork>();
        var music = root(MusicName);
        music.Add<AudioSource>(a =>
        {
            a.Clip = MusicClip;
            a.IsMusic = true;
            a.Loop = true;
            a.Volume = MusicVolume;
        });
        music.Add<BgSoundController>();
    }
}
