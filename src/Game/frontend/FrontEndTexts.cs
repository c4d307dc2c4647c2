namespace FrostyKitchen.FrontEnd;

/// <summary>What the front end says to grown-ups. Short, plain, and true of this build.</summary>
public static class FrontEndTexts
{
    public const string NoticeTitle = "Hello, grown-ups!";

    public const string NoticeBody =
        "Frosty Kitchen keeps its settings (the sound switch, your advert choice and that this note was read) " +
        "in a small file on this computer only. It asks for no names, photos or other personal details.\n\n" +
        "The game has an advert service, but on this computer it shows no adverts and sends nothing: " +
        "the desktop version has no advert network.\n\n" +
        "Personalised adverts count as allowed until you say no. You can change that choice at any time in " +
        "the parents' corner: hold the padlock button for 2 seconds.";

    public const string ExitQuestion = "Leave the game?";

    public const string GateTitle = "For grown-ups";

    public const string HoldHint = "Grown-ups: hold for 2 seconds";

    public const string ParentsTitle = "For grown-ups";

    public const string NoAdverts = "Adverts on this computer: none";

    public const string KeptHere = "Your choices are kept on this computer only.";

    public const string PrivacyTitle = "Privacy";

    public const string PrivacyBody =
        "What the game keeps: its settings (sound on or off, whether the privacy note was read, your advert " +
        "choice) and a small log for fixing faults, in the game's folder on this computer, and a picture of " +
        "each popsicle your child decorates, in your Pictures folder (see Pictures). Nothing is sent over the internet.\n\n" +
        "Adverts: on this computer the game shows no adverts, because the desktop version has no advert " +
        "network. Your advert choice is kept all the same.\n\n" +
        "The game asks for no names, photos or other personal details, and has no chat or purchases.";

    public const string ConsentTitle = "Advert choice";

    public const string ConsentBody =
        "May adverts be picked using what is known about how the game is played? With \"No, thanks\" only " +
        "adverts that are not personalised are asked for. On this computer no adverts are shown either way.";
}
