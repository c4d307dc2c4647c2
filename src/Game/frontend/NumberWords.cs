/*
 * Builds the words from fixed tables and each language's joining rules, keeping no state between
 * calls. The range is checked before a table is read, since the tables are indexed directly by the
 * number or by one of its digits, which makes their order part of the logic. A number is then
 * split into its hundreds and the remainder below one hundred. English, Spanish and Portuguese
 * call themselves for that remainder, French and Italian hand it to a helper, and German joins it
 * in place.
 */
namespace FrostyKitchen.FrontEnd;

/// <summary>Whole numbers from 0 to 999 written out in words, as each language writes them.</summary>
public static class NumberWords
{
    /// <summary>
    /// The hundreds digit must stay a single digit: at 1000 English would give "ten hundred", and
    /// the Spanish and Portuguese hundreds tables would be read past their end.
    /// </summary>
    public const int Largest = 999;

    /// <summary>
    /// Throws rather than clamps, so a number out of range is never worded as a different one.
    /// </summary>
    private static void Check(int n)
    {
        if (n < 0 || n > Largest) throw new ArgumentOutOfRangeException(nameof(n), n, $"only 0 to {Largest} are written out");
    }

    // ---- English: "one hundred and thirty-two" ---------------------------------------------------

    private static readonly string[] EnglishSmall =
    {
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    };

    /// <summary>
    /// Indexed by the tens digit. The first two slots only keep the index aligned, because numbers
    /// below 20 come whole from EnglishSmall.
    /// </summary>
    private static readonly string[] EnglishTens = { "", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety" };

    public static string English(int n)
    {
        Check(n);
        if (n < 20) return EnglishSmall[n];
        if (n < 100) return EnglishTens[n / 10] + (n % 10 == 0 ? "" : "-" + EnglishSmall[n % 10]);
        string hundreds = EnglishSmall[n / 100] + " hundred";
        // The remainder is below 100, so the recursion goes one level deep: 132 gives "one
        // hundred" + " and " + English(32). Without the zero test 100 would end in "and zero".
        return n % 100 == 0 ? hundreds : hundreds + " and " + English(n % 100);
    }

    // ---- German: "einhundertzweiunddreißig", in one word --------------------------------------

    private static readonly string[] GermanSmall =
    {
        "null", "eins", "zwei", "drei", "vier", "fünf", "sechs", "sieben", "acht", "neun", "zehn",
        "elf", "zwölf", "dreizehn", "vierzehn", "fünfzehn", "sechzehn", "siebzehn", "achtzehn", "neunzehn",
    };

    private static readonly string[] GermanTens = { "", "", "zwanzig", "dreißig", "vierzig", "fünfzig", "sechzig", "siebzig", "achtzig", "neunzig" };

    public static string German(int n)
    {
        Check(n);
        // Zero has to leave here, as the remainder test below would return it with no words at
        // all.
        if (n == 0) return GermanSmall[0];
        string words = "";
        // One is "ein" before "hundert", but keeps its s at the end of a number: 101 becomes
        // "einhunderteins".
        if (n >= 100) words = (n / 100 == 1 ? "ein" : GermanSmall[n / 100]) + "hundert";
        int rest = n % 100;
        if (rest == 0) return words;
        if (rest < 20) return words + GermanSmall[rest];
        int units = rest % 10;
        // The units come first, and "eins" is "ein" inside a word: einundzwanzig.
        string front = units == 0 ? "" : (units == 1 ? "ein" : GermanSmall[units]) + "und";
        // 132 joins "einhundert", "zweiund" and "dreißig".
        return words + front + GermanTens[rest / 10];
    }

    // ---- French: "cent trente-deux", "quatre-vingt-dix-sept" ---------------------------------------

    private static readonly string[] FrenchSmall =
    {
        "zéro", "un", "deux", "trois", "quatre", "cinq", "six", "sept", "huit", "neuf", "dix",
        "onze", "douze", "treize", "quatorze", "quinze", "seize", "dix-sept", "dix-huit", "dix-neuf",
    };

    /// <summary>
    /// Slots 7 and 9 repeat the words of 6 and 8, because FrenchBelowHundred adds ten to the units
    /// for those two.
    /// </summary>
    private static readonly string[] FrenchTens = { "", "", "vingt", "trente", "quarante", "cinquante", "soixante", "soixante", "quatre-vingt", "quatre-vingt" };

    public static string French(int n)
    {
        Check(n);
        if (n < 100) return FrenchBelowHundred(n);
        int h = n / 100, rest = n % 100;
        // A single hundred is plain "cent", with no "un" before it.
        string hundreds = h == 1 ? "cent" : FrenchSmall[h] + " cent";
        // "deux cents", but "deux cent trois": cent takes its s only at the end.
        if (rest == 0) return h == 1 ? hundreds : hundreds + "s";
        return hundreds + " " + FrenchBelowHundred(rest);
    }

    private static string FrenchBelowHundred(int n)
    {
        if (n < 20) return FrenchSmall[n];
        int t = n / 10, u = n % 10;
        // Seventy and ninety count on from sixty and eighty: soixante-dix, quatre-vingt-douze.
        if (t == 7 || t == 9) u += 10;
        // The tens digit itself is unchanged; only the units may now run from 10 to 19. For 97
        // that gives "quatre-vingt" and 17, so "quatre-vingt-dix-sept".
        string tens = FrenchTens[t];
        // Eighty takes its s when nothing follows: quatre-vingts, quatre-vingt-trois.
        if (u == 0) return t == 8 ? tens + "s" : tens;
        // 21 to 61 take "et un"; 81 falls through to the hyphen as "quatre-vingt-un".
        if (u == 1 && t < 8) return tens + " et un";
        // 71 is "soixante et onze", while 91 has the same units value but becomes
        // "quatre-vingt-onze".
        if (u == 11 && t == 7) return tens + " et onze";
        return tens + "-" + FrenchSmall[u];
    }

    // ---- Spanish: "ciento treinta y dos" ----------------------------------------------------------

    private static readonly string[] SpanishSmall =
    {
        "cero", "uno", "dos", "tres", "cuatro", "cinco", "seis", "siete", "ocho", "nueve", "diez",
        "once", "doce", "trece", "catorce", "quince", "dieciséis", "diecisiete", "dieciocho", "diecinueve",
        "veinte", "veintiuno", "veintidós", "veintitrés", "veinticuatro", "veinticinco", "veintiséis", "veintisiete", "veintiocho", "veintinueve",
    };

    /// <summary>
    /// Three slots are placeholders here, since SpanishSmall covers everything up to 29.
    /// </summary>
    private static readonly string[] SpanishTens = { "", "", "", "treinta", "cuarenta", "cincuenta", "sesenta", "setenta", "ochenta", "noventa" };

    private static readonly string[] SpanishHundreds =
    {
        "", "ciento", "doscientos", "trescientos", "cuatrocientos", "quinientos", "seiscientos", "setecientos", "ochocientos", "novecientos",
    };

    public static string Spanish(int n)
    {
        Check(n);
        // Exactly 100 must be caught before the hundreds table, which would give "ciento", the
        // form used when more follows.
        if (n == 100) return "cien";
        if (n >= 100) return n % 100 == 0 ? SpanishHundreds[n / 100] : SpanishHundreds[n / 100] + " " + Spanish(n % 100);
        if (n < 30) return SpanishSmall[n];
        // "y" joins only tens and units: 132 is "ciento", a space, then "treinta y dos".
        return n % 10 == 0 ? SpanishTens[n / 10] : SpanishTens[n / 10] + " y " + SpanishSmall[n % 10];
    }

    // ---- Italian: "centotrentadue", in one word ---------------------------------------------------

    private static readonly string[] ItalianSmall =
    {
        "zero", "uno", "due", "tre", "quattro", "cinque", "sei", "sette", "otto", "nove", "dieci",
        "undici", "dodici", "tredici", "quattordici", "quindici", "sedici", "diciassette", "diciotto", "diciannove",
    };

    private static readonly string[] ItalianTens = { "", "", "venti", "trenta", "quaranta", "cinquanta", "sessanta", "settanta", "ottanta", "novanta" };

    public static string Italian(int n)
    {
        Check(n);
        if (n < 100) return ItalianBelowHundred(n);
        string hundreds = n / 100 == 1 ? "cento" : ItalianSmall[n / 100] + "cento";
        int rest = n % 100;
        if (rest == 0) return hundreds;
        // Cento drops its o before ottanta (centottanta) and keeps it before the units (centouno, centootto).
        if (rest / 10 == 8) hundreds = hundreds[..^1];
        // The helper already accents 23 or 33, but returns a bare 3 as "tre", so that one
        // remainder is replaced afterwards.
        string tail = ItalianBelowHundred(rest);
        // A three at the end of a compound takes its accent: centotré, ventitré.
        if (rest == 3) tail = "tré";
        return hundreds + tail;
    }

    private static string ItalianBelowHundred(int n)
    {
        if (n < 20) return ItalianSmall[n];
        int u = n % 10;
        string tens = ItalianTens[n / 10];
        // Round tens leave before the vowel is cut, so 20 stays "venti" while 28 becomes
        // "ventotto".
        if (u == 0) return tens;
        // The tens drop their last vowel before uno and otto: ventuno, trentotto.
        if (u == 1 || u == 8) tens = tens[..^1];
        return tens + (u == 3 ? "tré" : ItalianSmall[u]);
    }

    // ---- Portuguese: "cento e trinta e dois" -------------------------------------------------------

    private static readonly string[] PortugueseSmall =
    {
        "zero", "um", "dois", "três", "quatro", "cinco", "seis", "sete", "oito", "nove", "dez",
        "onze", "doze", "treze", "catorze", "quinze", "dezasseis", "dezassete", "dezoito", "dezanove",
    };

    private static readonly string[] PortugueseTens = { "", "", "vinte", "trinta", "quarenta", "cinquenta", "sessenta", "setenta", "oitenta", "noventa" };

    private static readonly string[] PortugueseHundreds =
    {
        "", "cento", "duzentos", "trezentos", "quatrocentos", "quinhentos", "seiscentos", "setecentos", "oitocentos", "novecentos",
    };

    public static string Portuguese(int n) => PortugueseWords(n, brazil: false);

    public static string BrazilianPortuguese(int n) => PortugueseWords(n, brazil: true);

    /// <summary>
    /// The two variants share all tables and joining rules and differ only in 16, 17 and 19.
    /// </summary>
    private static string PortugueseWords(int n, bool brazil)
    {
        Check(n);
        if (n == 100) return "cem";
        // The flag is passed on so that the variant survives the hundreds: 116 ends in "dezesseis"
        // for Brazil and "dezasseis" otherwise.
        if (n >= 100) return n % 100 == 0 ? PortugueseHundreds[n / 100] : PortugueseHundreds[n / 100] + " e " + PortugueseWords(n % 100, brazil);
        if (n < 20)
        {
            if (!brazil) return PortugueseSmall[n];
            return n switch { 16 => "dezesseis", 17 => "dezessete", 19 => "dezenove", _ => PortugueseSmall[n] };
        }
        // "e" joins tens to units as it joins hundreds to the rest: 132 is "cento e trinta e
        // dois".
        return n % 10 == 0 ? PortugueseTens[n / 10] : PortugueseTens[n / 10] + " e " + PortugueseWords(n % 10, brazil);
    }
}
