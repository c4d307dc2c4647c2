/*
 * Checks how the front end picks a language from environment variables, spells numbers and words
 * its texts. The two theories put one case at a time through Languages, by FromEnvironment or by
 * ByCode, and compare a single string. The last test walks Languages.Choices, reads the text
 * properties by reflection and holds some of them against the English set. The tests share no
 * state, so their order does not matter.
 */
using FrostyKitchen.FrontEnd;

namespace FrostyKitchen.Tests;

/// <summary>The grown-ups' languages: which one the computer asks for, numbers in each one's words, and texts that agree with themselves.</summary>
public class LanguageTests
{
    /// <summary>
    /// An empty variable counts as unset: with LC_ALL empty, es_ES.UTF-8 in LC_MESSAGES gives es. C
    /// counts as a choice, so it gives en although LC_MESSAGES says it_IT. Region, encoding and
    /// modifier are dropped, except that pt_BR has its own code, pt-BR.
    /// </summary>
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData("fr_CA.UTF-8", "es_ES", "de_DE.UTF-8", "fr")]
    [InlineData("", "es_ES.UTF-8", "de_DE", "es")]
    [InlineData("C", "it_IT", "de_DE", "en")]
    [InlineData(null, "it_IT@euro", null, "it")]
    [InlineData(null, null, "pt_BR.UTF-8", "pt-BR")]
    [InlineData(null, null, "pt_PT.UTF-8@euro", "pt")]
    [InlineData(null, null, "de", "de")]
    [InlineData(null, null, "POSIX", "en")]
    [InlineData(null, null, "xx_YY.UTF-8", "en")]
    [InlineData(null, null, "sv_SE.UTF-8", "en")]
    [InlineData(null, null, null, "en")]
    public void The_computer_s_language_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG_and_anything_unknown_is_English(
        string? all, string? messages, string? lang, string expected)
    {
        // The lookup reads this dictionary instead of the process environment, so the result does
        // not depend on the machine that runs the test.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, Languages.FromEnvironment(name => env.GetValueOrDefault(name)).Code);
    }

    /// <summary>
    /// Many cases sit where a spelling rule turns: French 80 is quatre-vingts but 81 loses the s,
    /// and Italian drops a vowel in ventuno but adds an accent in ventitré.
    /// </summary>
    [Theory]
    [InlineData("en", 0, "zero")]
    [InlineData("en", 21, "twenty-one")]
    [InlineData("en", 100, "one hundred")]
    [InlineData("en", 132, "one hundred and thirty-two")]
    [InlineData("en", 919, "nine hundred and nineteen")]
    [InlineData("de", 1, "eins")]
    [InlineData("de", 17, "siebzehn")]
    [InlineData("de", 21, "einundzwanzig")]
    [InlineData("de", 101, "einhunderteins")]
    [InlineData("de", 132, "einhundertzweiunddreißig")]
    [InlineData("de", 760, "siebenhundertsechzig")]
    [InlineData("fr", 21, "vingt et un")]
    [InlineData("fr", 71, "soixante et onze")]
    [InlineData("fr", 80, "quatre-vingts")]
    [InlineData("fr", 81, "quatre-vingt-un")]
    [InlineData("fr", 97, "quatre-vingt-dix-sept")]
    [InlineData("fr", 132, "cent trente-deux")]
    [InlineData("fr", 200, "deux cents")]
    [InlineData("fr", 280, "deux cent quatre-vingts")]
    [InlineData("fr", 301, "trois cent un")]
    [InlineData("es", 16, "dieciséis")]
    [InlineData("es", 22, "veintidós")]
    [InlineData("es", 31, "treinta y uno")]
    [InlineData("es", 100, "cien")]
    [InlineData("es", 132, "ciento treinta y dos")]
    [InlineData("es", 515, "quinientos quince")]
    [InlineData("es", 999, "novecientos noventa y nueve")]
    [InlineData("it", 21, "ventuno")]
    [InlineData("it", 23, "ventitré")]
    [InlineData("it", 38, "trentotto")]
    [InlineData("it", 103, "centotré")]
    [InlineData("it", 132, "centotrentadue")]
    [InlineData("it", 181, "centottantuno")]
    [InlineData("it", 888, "ottocentottantotto")]
    [InlineData("pt", 16, "dezasseis")]
    [InlineData("pt", 100, "cem")]
    [InlineData("pt", 101, "cento e um")]
    [InlineData("pt", 132, "cento e trinta e dois")]
    [InlineData("pt", 200, "duzentos")]
    [InlineData("pt-BR", 17, "dezessete")]
    [InlineData("pt-BR", 419, "quatrocentos e dezenove")]
    public void Numbers_are_written_in_each_language_s_own_words(string code, int n, string words) =>
        Assert.Equal(words, Languages.ByCode(code)!.NumberWords(n));

    [Fact]
    public void Every_language_says_every_text_in_its_own_words_and_names_its_own_buttons()
    {
        var english = FrontEndTexts.English;
        foreach (var language in Languages.Choices)
        {
            var t = language.Texts;
            // Reflection picks up a newly added text property without a change here. The cast
            // requires each public property to be a string.
            foreach (var p in typeof(FrontEndTexts).GetProperties())
                Assert.False(string.IsNullOrWhiteSpace((string)p.GetValue(t)!), $"{language}: {p.Name} is empty");
            // The texts that name a button name it as that language's button says it.
            Assert.Contains(t.AdvertsOff, t.PrivacyBody);
            Assert.Contains(t.ConsentNo, t.ConsentBody);
            // The placeholders are where the words go.
            Assert.Contains("0.9.1", t.Version("0.9.1"));
            // Both numbers are spelled by the language under test, so the question is searched for
            // that language's own word for eight.
            Assert.Contains(language.NumberWords(8), t.Question(language.NumberWords(7), language.NumberWords(8)));
            // English would be compared with itself below and fail.
            if (language == Languages.English) continue;
            // Only these longer texts must differ from English; other texts may share a word with
            // it and still pass.
            foreach (var name in new[] { nameof(FrontEndTexts.NoticeBody), nameof(FrontEndTexts.PrivacyBody), nameof(FrontEndTexts.ConsentBody),
                         nameof(FrontEndTexts.QuestionFormat), nameof(FrontEndTexts.GateHelp), nameof(FrontEndTexts.AfreshBody), nameof(FrontEndTexts.RateQuestion) })
            {
                var p = typeof(FrontEndTexts).GetProperty(name)!;
                Assert.NotEqual(p.GetValue(english), p.GetValue(t));
            }
        }
    }
}
