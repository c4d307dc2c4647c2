using Engine;

namespace FrostyKitchen.FrontEnd;

/// <summary>A language the grown-ups' texts come in: its code, its own name, its texts and its number words.</summary>
public sealed record Language(string Code, string Name, FrontEndTexts Texts, Func<int, string> NumberWords)
{
    public override string ToString() => Code;
}

/// <summary>
/// The languages of the grown-ups' texts, and which one is in force: the one chosen in the parents'
/// corner (kept), else the computer's own, else English.
/// </summary>
public static class Languages
{
    /// <summary>The kept choice, a language's code; missing follows the computer.</summary>
    public const string Key = "Language";

    public static readonly Language English = new("en", "English", FrontEndTexts.English, NumberWords.English);
    public static readonly Language German = new("de", "Deutsch", FrontEndTexts.German, NumberWords.German);
    public static readonly Language French = new("fr", "Français", FrontEndTexts.French, NumberWords.French);
    public static readonly Language Spanish = new("es", "Español", FrontEndTexts.Spanish, NumberWords.Spanish);
    public static readonly Language Italian = new("it", "Italiano", FrontEndTexts.Italian, NumberWords.Italian);
    public static readonly Language Portuguese = new("pt", "Português", FrontEndTexts.Portuguese, NumberWords.Portuguese);

    /// <summary>Portugal's words for the teens differ from Brazil's; the rest is written for both.</summary>
    public static readonly Language BrazilianPortuguese = Portuguese with { Code = "pt-BR", NumberWords = NumberWords.BrazilianPortuguese };

    /// <summary>The six a parent can choose from, in the order the corner lists them.</summary>
    public static readonly IReadOnlyList<Language> Choices = new[] { English, German, French, Spanish, Italian, Portuguese };

    private static readonly Language[] All = Choices.Append(BrazilianPortuguese).ToArray();

    /// <summary>The language of a code ("de", "pt-BR"), or empty for one the game does not have.</summary>
    public static Language? ByCode(string? code)
    {
        foreach (var l in All)
            if (string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>
    /// The language the environment asks for, as a POSIX system names it: the first of LC_ALL, LC_MESSAGES
    /// and LANG that is set decides ("de_AT.UTF-8", "pt_BR", "fr"); "C", "POSIX" and languages the game
    /// does not have give English.
    /// </summary>
    public static Language FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            if (variable(name) is not { Length: > 0 } value) continue;
            return FromLocale(value);
        }
        return English;
    }

    /// <summary>The language of a locale name such as "de_DE.UTF-8@euro" or "pt-BR".</summary>
    public static Language FromLocale(string locale)
    {
        int end = locale.IndexOfAny(new[] { '.', '@' });
        string name = end >= 0 ? locale[..end] : locale;
        var parts = name.Split('_', '-');
        string language = parts[0].ToLowerInvariant();
        string region = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
        if (language == "pt" && region == "BR") return BrazilianPortuguese;
        return Choices.FirstOrDefault(l => l.Code == language) ?? English;
    }

    /// <summary>This computer's language, read once.</summary>
    public static Language System => system ??= FromEnvironment(Environment.GetEnvironmentVariable);

    private static Language? system;

    /// <summary>The language in force in <paramref name="world"/>: the kept choice, else the computer's.</summary>
    public static Language Current(World world)
    {
        // Asked by every label every frame: the last code read is remembered.
        string code = world.Settings.GetString(Key, "");
        var last = lastAsked;
        if (ReferenceEquals(code, last.Code)) return last.Language;
        var language = ByCode(code) ?? System;
        lastAsked = (code, language);
        return language;
    }

    private static (string Code, Language Language) lastAsked = ("\0", English);

    /// <summary>The texts in force.</summary>
    public static FrontEndTexts Texts(World world) => Current(world).Texts;

    /// <summary>
    /// Keeps a parent's choice. Portuguese keeps Brazil's number words on a computer set to Brazilian
    /// Portuguese.
    /// </summary>
    public static void Choose(World world, Language language)
    {
        if (language == Portuguese && System == BrazilianPortuguese) language = BrazilianPortuguese;
        world.Settings.SetString(Key, language.Code);
    }
}

/// <summary>
/// A label that says one of the grown-ups' texts in the language in force, and follows a change of
/// language at once.
/// </summary>
public sealed class Wording : Component
{
    public Func<FrontEndTexts, string>? text;

    /// <summary>The text depends on more than the language (a switch's state): it is asked for every frame.</summary>
    public bool live;

    private Language? shown;

    protected override void OnEnable() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    private void Refresh(bool force)
    {
        var language = Languages.Current(World);
        if (!force && !live && ReferenceEquals(language, shown)) return;
        shown = language;
        if (text is not null && GetComponent<Text>() is { } label) label.Value = text(language.Texts);
    }
}
