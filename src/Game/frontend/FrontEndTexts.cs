/*
 * Holds one language's wording as an object that cannot be changed once built, together with the
 * few methods that choose between texts or fill in their placeholders. Languages keeps an instance
 * for each language and hands out the one in force, from which labels such as Wording and
 * KeepsakeListing read. A new text is added as a required property and then set in each language's
 * initializer, otherwise the build stops. The constants and AdsTestState at the end stand outside
 * this scheme: they belong to the type, not to an instance, so a change of language leaves them as
 * they are.
 */
namespace FrostyKitchen.FrontEnd;

/// <summary>
/// What the game says to grown-ups, in one language: the privacy notice, the consent panel, the gate, the
/// parents' corner, and the exit and rate popups. Short, plain, and true of this build. Every language
/// gives every text (the compiler holds it to that); <see cref="Languages"/> picks the one in force.
/// The adverts' own words, and the advert test panel's, are the same in every language.
/// </summary>
public sealed partial class FrontEndTexts
{
    // ---- The privacy notice and the exit question of the main menu --------------------------------

    public required string NoticeTitle { get; init; }
    /// <summary>
    /// One string with its paragraphs parted by blank lines ("\n\n"). It tells the reader how long
    /// to hold the padlock button, as HoldHint does, so the two have to name the same time in each
    /// language.
    /// </summary>
    public required string NoticeBody { get; init; }
    public required string ExitQuestion { get; init; }

    // ---- The gate -----------------------------------------------------------------------------------

    public required string GateTitle { get; init; }

    /// <summary>The question, with the two numbers in words for {0} and {1}.</summary>
    public required string QuestionFormat { get; init; }

    public required string GateHelp { get; init; }

    /// <summary>Under the question when it guards a web page.</summary>
    public required string GateLinkNote { get; init; }

    public required string NotNow { get; init; }

    /// <summary>Shown beside the parents' button after a press too short to open the gate.</summary>
    public required string HoldHint { get; init; }

    // ---- The parents' corner --------------------------------------------------------------------------

    public required string ParentsTitle { get; init; }
    public required string SoundHeading { get; init; }
    /// <summary>
    /// Captions for a state come in pairs. A Wording that chooses between this and SoundOff needs
    /// its live flag, because without it the label is written again only when enabled or when the
    /// language changes.
    /// </summary>
    public required string SoundOn { get; init; }
    public required string SoundOff { get; init; }
    public required string MusicVolume { get; init; }
    public required string EffectsVolume { get; init; }
    public required string AdvertsHeading { get; init; }
    public required string ParentsAdverts { get; init; }
    public required string ConsentNotChosen { get; init; }
    public required string ConsentAllowed { get; init; }
    /// <summary>
    /// Stands for each stored answer other than 1, not for one particular number; see
    /// ConsentStatus.
    /// </summary>
    public required string ConsentRefused { get; init; }
    public required string AdvertsOn { get; init; }
    /// <summary>
    /// PrivacyBody quotes this caption as plain copied text, so rewording it here alone would send
    /// parents looking for a switch that no longer bears that name.
    /// </summary>
    public required string AdvertsOff { get; init; }
    public required string AdvertChoiceButton { get; init; }
    public required string AdvertTestButton { get; init; }
    public required string PrivacyButton { get; init; }
    public required string LanguageHeading { get; init; }
    public required string StartAfreshButton { get; init; }

    /// <summary>The game's version, given as {0}.</summary>
    public required string VersionFormat { get; init; }

    public required string KeptHere { get; init; }

    public required string PrivacyTitle { get; init; }

    /// <summary>Names the adverts' switch by its caption <see cref="AdvertsOff"/>.</summary>
    public required string PrivacyBody { get; init; }

    public required string ConsentTitle { get; init; }

    /// <summary>Names the decline button by its caption <see cref="ConsentNo"/>.</summary>
    public required string ConsentBody { get; init; }

    public required string ConsentYes { get; init; }
    /// <summary>
    /// Quoted word for word inside ConsentBody; change both together, language by language.
    /// </summary>
    public required string ConsentNo { get; init; }

    public required string AfreshTitle { get; init; }
    /// <summary>
    /// Lists what starting afresh resets and promises that saved pictures stay, which
    /// PicturesFooter also relies on when it says the game never deletes them. A change to what the
    /// reset covers has to be reflected here.
    /// </summary>
    public required string AfreshBody { get; init; }
    public required string AfreshYes { get; init; }
    public required string AfreshNo { get; init; }

    // ---- The popsicle pictures of the parents' corner ---------------------------------------------------

    public required string PicturesTitle { get; init; }
    /// <summary>
    /// PrivacyBody points to the pictures list by this caption, in quotation marks.
    /// </summary>
    public required string PicturesButton { get; init; }
    public required string OpenFolder { get; init; }
    /// <summary>
    /// Ends in a colon, like the two texts that give a count, because KeepsakeListing puts the
    /// folder's path in a label of its own.
    /// </summary>
    public required string PicturesNoneYet { get; init; }
    /// <summary>
    /// KeepsakeListing picks this itself when the run has no pictures folder, and empties the path
    /// label. PicturesSummary never returns it, so a count of zero still means that a folder is
    /// set.
    /// </summary>
    public required string PicturesNotKept { get; init; }
    public required string PicturesFooter { get; init; }
    /// <summary>
    /// Carries its own number and has no placeholder, since PicturesSummary returns it unformatted.
    /// </summary>
    public required string PicturesOne { get; init; }

    /// <summary>How many pictures there are, given as {0} (two or more).</summary>
    public required string PicturesManyFormat { get; init; }

    /// <summary>The pictures the list leaves out, given as {0}.</summary>
    public required string PicturesMoreFormat { get; init; }

    /// <summary>
    /// Zero and one have sentences of their own so that no language has to bend a plural to fit
    /// them; other counts go into PicturesManyFormat. In English, 3 gives "3 pictures of your
    /// child's popsicles are kept in this folder:". The invariant culture keeps the digits the same
    /// whatever the computer's regional settings.
    /// </summary>
    public string PicturesSummary(int count) => count switch
    {
        0 => PicturesNoneYet,
        1 => PicturesOne,
        _ => string.Format(System.Globalization.CultureInfo.InvariantCulture, PicturesManyFormat, count),
    };

    /// <summary>
    /// Takes the number left over, not the total: with 8 pictures and 5 listed, KeepsakeListing
    /// passes 3 and gets "and 3 more". It calls this only when something is left out, so the count
    /// there is at least 1.
    /// </summary>
    public string PicturesMore(int count) => string.Format(System.Globalization.CultureInfo.InvariantCulture, PicturesMoreFormat, count);

    // ---- The rate popups (the record's own texts, when it gives none of its own) -----------------------

    public required string RateQuestion { get; init; }
    public required string RateSend { get; init; }
    /// <summary>
    /// Kept apart from RateLater even where a language words both alike, as Spanish does, so a
    /// button cannot be told by its caption.
    /// </summary>
    public required string RateNotNow { get; init; }
    public required string RateNever { get; init; }
    public required string RateYes { get; init; }
    public required string RateNo { get; init; }
    public required string RateLater { get; init; }

    /// <summary>
    /// Takes words, not numbers, so the caller has to turn both factors into this language's words
    /// first: "seven" and "eight" give "What is seven times eight?". A malformed placeholder in a
    /// translation would throw here, when the question is asked, and not at build time.
    /// </summary>
    public string Question(string first, string second) => string.Format(System.Globalization.CultureInfo.InvariantCulture, QuestionFormat, first, second);

    public string Version(string version) => string.Format(System.Globalization.CultureInfo.InvariantCulture, VersionFormat, version);

    /// <summary>
    /// Keeps "not asked yet" apart from "refused": null means no choice, 1 means allowed, and any
    /// other number, 0 included, reads as refused. An unexpected value is therefore never shown as
    /// consent.
    /// </summary>
    public string ConsentStatus(int? consent) => consent switch
    {
        null => ConsentNotChosen,
        1 => ConsentAllowed,
        _ => ConsentRefused,
    };

    /// <summary>
    /// Also the fallback: Languages turns to it when the computer's language is not among the
    /// choices. The rate texts are read from the rate settings' defaults once, as this instance is
    /// built, so the popups' English wording is edited there and not here.
    /// </summary>
    public static readonly FrontEndTexts English = new()
    {
        NoticeTitle = "Hello, grown-ups!",
        NoticeBody =
            "Frosty Kitchen keeps its settings (sound, language, your advert choices and that this note was read) " +
            "on this computer only. It asks for no names, photos or other personal details.\n\n" +
            "Now and then the game shows adverts for itself: pictures of its own recipes, small games and " +
            "decorating, made on this computer. They use nothing about your child, send nothing anywhere and " +
            "never lead out of the game.\n\n" +
            "Sound, adverts and more are in the parents' corner: hold the padlock button for 2 seconds, then " +
            "answer its question.",
        ExitQuestion = "Leave the game?",

        GateTitle = "For grown-ups",
        QuestionFormat = "What is {0} times {1}?",
        GateHelp = "Type the answer, then press the green tick.",
        GateLinkNote = "The right answer opens the game's page in your web browser.",
        NotNow = "Not now",
        HoldHint = "Grown-ups: hold for 2 seconds",

        ParentsTitle = "Parents' corner",
        SoundHeading = "Sound",
        SoundOn = "Sound on",
        SoundOff = "Sound off",
        MusicVolume = "Music",
        EffectsVolume = "Effects",
        AdvertsHeading = "Adverts",
        ParentsAdverts = "Only the game's own pictures, made on this computer. Nothing personal is used or sent.",
        ConsentNotChosen = "Personalised adverts: not chosen yet",
        ConsentAllowed = "Personalised adverts: allowed",
        ConsentRefused = "Personalised adverts: not allowed",
        AdvertsOn = "Adverts: on",
        AdvertsOff = "Adverts: off",
        AdvertChoiceButton = "Advert choice",
        AdvertTestButton = "Advert test",
        PrivacyButton = "Privacy",
        LanguageHeading = "Language",
        StartAfreshButton = "Start afresh",
        VersionFormat = "Version {0}",
        KeptHere = "Your choices are kept on this computer only.",

        PrivacyTitle = "Privacy",
        PrivacyBody =
            "What the game keeps: its settings (sound and volumes, language, whether the privacy note was read, " +
            "your advert choices) and a small log for fixing faults, in the game's folder on this computer, and a " +
            "picture of each popsicle your child decorates, in your pictures folder (see \"Pictures\"). Nothing is " +
            "sent over the internet.\n\n" +
            "Adverts: the game shows only adverts for itself, pictures of its own recipes, small games and " +
            "decorating, made on this computer. They use nothing about the player, send nothing and never lead " +
            "out of the game. \"Adverts: off\" in the parents' corner stops them.\n\n" +
            "The game asks for no names, photos or other personal details, and has no chat or purchases.",
        ConsentTitle = "Advert choice",
        ConsentBody =
            "May adverts be picked using what is known about how the game is played? With \"No, thanks\" adverts " +
            "are asked for as not personalised. The game's own adverts use nothing about the player either way, " +
            "so both answers show the same pictures.",
        ConsentYes = "Yes, please",
        ConsentNo = "No, thanks",
        AfreshTitle = "Start afresh?",
        AfreshBody =
            "Every setting goes back to how it was at the very first start: sound and volumes, language, adverts " +
            "and the privacy note. Saved pictures stay.",
        AfreshYes = "Yes, start afresh",
        AfreshNo = "No",

        PicturesTitle = "Popsicle pictures",
        PicturesButton = "Pictures",
        OpenFolder = "Open folder",
        PicturesNoneYet = "No pictures yet. Each popsicle your child decorates is saved as a picture in this folder:",
        PicturesNotKept = "Pictures are not kept in this run.",
        PicturesFooter = "The game never deletes them: copy, share or remove them as you like.",
        PicturesOne = "1 picture of your child's popsicles is kept in this folder:",
        PicturesManyFormat = "{0} pictures of your child's popsicles are kept in this folder:",
        PicturesMoreFormat = "and {0} more",

        RateQuestion = Ads.RateGameSettings.Defaults.mainText,
        RateSend = Ads.RateGameSettings.Defaults.sendButton,
        RateNotNow = Ads.RateGameSettings.Defaults.notNowButton,
        RateNever = Ads.RateGameSettings.Defaults.neverButton,
        RateYes = Ads.RateGameSettings.Defaults.yesButton,
        RateNo = Ads.RateGameSettings.Defaults.noButton,
        RateLater = Ads.RateGameSettings.Defaults.laterButton,
    };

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
    /// <summary>
    /// Names the parents' corner in English whatever language is in force, so it follows the
    /// English ParentsTitle and not the translated heading a parent may see.
    /// </summary>
    public const string AdsTestOff = "Adverts are switched off in the parents' corner.";

    /// <summary>The test panel's line on the service: started or not, and whether each kind is ready.</summary>
    public static string AdsTestState(bool started, bool banner, bool interstitial, bool rewarded) =>
        !started ? "Adverts not started yet"
            : $"Ready: banner {YesNo(banner)}, full screen {YesNo(interstitial)}, with a reward {YesNo(rewarded)}";

    /// <summary>
    /// Gives fixed lower-case words, where a bool placed straight into the string would read "True"
    /// or "False".
    /// </summary>
    private static string YesNo(bool yes) => yes ? "yes" : "no";
}
