namespace FrostyKitchen.FrontEnd;

/// <summary>What the front end says to grown-ups. Short, plain, and true of this build.</summary>
public static class FrontEndTexts
{
    public const string NoticeTitle = "Hello, grown-ups!";

    public const string NoticeBody =
        "Frosty Kitchen keeps its settings (the sound switch, your advert choices and that this note was read) " +
        "in a small file on this computer only. It asks for no names, photos or other personal details.\n\n" +
        "Now and then the game shows adverts for itself: pictures of its other popsicle line, its two small " +
        "games and decorating, made by the game on this computer. They use nothing about your child, send " +
        "nothing anywhere and never lead out of the game; each one closes with its big red button.\n\n" +
        "You can switch them off in the parents' corner: hold the padlock button for 2 seconds.";

    public const string ExitQuestion = "Leave the game?";

    public const string GateTitle = "For grown-ups";

    public const string HoldHint = "Grown-ups: hold for 2 seconds";

    public const string ParentsTitle = "For grown-ups";

    public const string ParentsAdverts = "Adverts: only the game's own pictures, made on this computer. Nothing personal is used or sent.";

    public const string AdvertsOn = "Adverts: on";

    public const string AdvertsOff = "Adverts: off";

    public const string AdvertTestButton = "Advert test";

    public const string KeptHere = "Your choices are kept on this computer only.";

    public const string PrivacyTitle = "Privacy";

    public const string PrivacyBody =
        "What the game keeps: its settings (sound on or off, whether the privacy note was read, your advert " +
        "choices) and a small log for fixing faults, in the game's folder on this computer, and a picture of each " +
        "popsicle your child decorates, in your Pictures folder (see Pictures). Nothing is sent over the internet.\n\n" +
        "Adverts: the game shows only adverts for itself, pictures of its own lines, small games and " +
        "decorating, made on this computer. They use nothing about the player, send nothing and never lead " +
        "out of the game. \"Adverts: off\" here stops them.\n\n" +
        "The game asks for no names, photos or other personal details, and has no chat or purchases.";

    public const string ConsentTitle = "Advert choice";

    public const string ConsentBody =
        "May adverts be picked using what is known about how the game is played? With \"No, thanks\" adverts " +
        "are asked for as not personalised. The game's own adverts use nothing about the player either way, " +
        "so both answers show the same pictures.";

    // ---- The game's own adverts ------------------------------------------------------------------

    public const string AdvertNote = "An advert for this game, made on this computer";

    public const string AdvertTag = "Advert";

    public const string RewardedTitle = "Watch to the end!";

    public const string PosterFruitIce = "Slice a fruit and freeze a fruit ice!";
    public const string PosterIceCream = "Stir and cook a creamy ice cream!";
    public const string PosterSnowBalls = "Catch the falling snow balls!";
    public const string PosterBombGame = "Find the gifts in the bomb game!";
    public const string PosterDecorating = "Sprinkle and decorate your popsicle!";

    // ---- The advert test panel -----------------------------------------------------------------

    public const string AdsTestTitle = "Advert test";
    public const string AdsTestStart = "Start adverts";
    public const string AdsTestInterstitial = "Full screen";
    public const string AdsTestBanner = "Show banner";
    public const string AdsTestHideBanner = "Hide banner";
    public const string AdsTestRewarded = "With a reward";
    public const string AdsTestEarned = "Rewards earned:";
    public const string AdsTestMissed = "Rewards missed:";
    public const string AdsTestOff = "Adverts are switched off in the parents' corner.";

    /// <summary>The test panel's line on the service: started or not, and whether each kind is ready.</summary>
    public static string AdsTestState(bool started, bool banner, bool interstitial, bool rewarded) =>
        !started ? "Adverts not started yet"
            : $"Ready: banner {YesNo(banner)}, full screen {YesNo(interstitial)}, with a reward {YesNo(rewarded)}";

    private static string YesNo(bool yes) => yes ? "yes" : "no";
}
