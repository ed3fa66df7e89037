namespace Playroom.Platform;

/// <summary>
/// Whole numbers from 0 to 999 written out in words, as each language of the game writes them: the
/// grown-up gate asks its sum in words, so that a child who knows digits but cannot read yet sees
/// nothing to copy. The rules are the language's own (German and Dutch join a number into one word,
/// French counts in twenties past sixty, Italian drops a vowel before "uno" and "otto"), so they live
/// here in code, beside how each language writes digits (<see cref="NumberStyle"/>).
/// </summary>
public static class NumberWords
{
    public const int Largest = 999;

    /// <summary>The number in the language (a tag such as "de" or "pt-BR"); English for one without rules here.</summary>
    public static string Say(int n, string language)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, Largest);
        return language.Split('-')[0] switch
        {
            "de" => German(n),
            "fr" => French(n),
            "es" => Spanish(n),
            "it" => Italian(n),
            "pt" => Portuguese(n),
            "nl" => n == 1 ? "één" : Dutch(n),
            "pl" => Polish(n),
            "tr" => Turkish(n),
            _ => English(n),
        };
    }

    private static readonly string[] EnglishSmall =
    [
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    ];

    private static readonly string[] EnglishTens = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];

    private static string English(int n)
    {
        if (n >= 100)
        {
            var rest = n % 100;
            return EnglishSmall[n / 100] + " hundred" + (rest > 0 ? " and " + English(rest) : "");
        }
        if (n < 20)
        {
            return EnglishSmall[n];
        }
        return EnglishTens[n / 10] + (n % 10 > 0 ? "-" + EnglishSmall[n % 10] : "");
    }

    private static readonly string[] GermanSmall =
    [
        "null", "eins", "zwei", "drei", "vier", "fünf", "sechs", "sieben", "acht", "neun", "zehn",
        "elf", "zwölf", "dreizehn", "vierzehn", "fünfzehn", "sechzehn", "siebzehn", "achtzehn", "neunzehn",
    ];

    private static readonly string[] GermanTens = ["", "", "zwanzig", "dreißig", "vierzig", "fünfzig", "sechzig", "siebzig", "achtzig", "neunzig"];

    // One word, the ones before the tens: dreihundertsiebenundvierzig. "Eins" loses its s inside a word.
    private static string German(int n) => Compound(n, GermanSmall, GermanTens, "einhundert", "hundert", "ein", _ => "und");

    /// <summary>
    /// German and Dutch alike: one word, the hundreds first, then the ones before the tens, joined by
    /// a word that may depend on the ones.
    /// </summary>
    private static string Compound(int n, string[] small, string[] tens, string oneHundred, string hundred, string oneInWord, Func<string, string> join)
    {
        if (n >= 100)
        {
            var rest = n % 100;
            return (n / 100 == 1 ? oneHundred : small[n / 100] + hundred) + (rest > 0 ? Compound(rest, small, tens, oneHundred, hundred, oneInWord, join) : "");
        }
        if (n < 20)
        {
            return small[n];
        }
        var ones = n % 10;
        if (ones == 0)
        {
            return tens[n / 10];
        }
        var unit = ones == 1 ? oneInWord : small[ones];
        return unit + join(unit) + tens[n / 10];
    }

    private static readonly string[] FrenchSmall =
    [
        "zéro", "un", "deux", "trois", "quatre", "cinq", "six", "sept", "huit", "neuf", "dix",
        "onze", "douze", "treize", "quatorze", "quinze", "seize",
    ];

    private static readonly string[] FrenchTens = ["", "", "vingt", "trente", "quarante", "cinquante", "soixante"];

    // The traditional spelling: hyphens below a hundred but around "et"; "cents" and "quatre-vingts"
    // keep their s only at the end of the number.
    private static string French(int n)
    {
        if (n >= 100)
        {
            var hundreds = n / 100;
            var rest = n % 100;
            var head = hundreds == 1 ? "cent" : FrenchSmall[hundreds] + (rest == 0 ? " cents" : " cent");
            return rest == 0 ? head : head + " " + French(rest);
        }
        if (n <= 16)
        {
            return FrenchSmall[n];
        }
        if (n < 20)
        {
            return "dix-" + FrenchSmall[n - 10];
        }
        var tens = n / 10;
        var ones = n % 10;
        return tens switch
        {
            < 7 => ones switch
            {
                0 => FrenchTens[tens],
                1 => FrenchTens[tens] + " et un",
                _ => FrenchTens[tens] + "-" + FrenchSmall[ones],
            },
            7 => n == 71 ? "soixante et onze" : "soixante-" + French(n - 60),
            8 => n == 80 ? "quatre-vingts" : "quatre-vingt-" + FrenchSmall[ones],
            _ => "quatre-vingt-" + French(n - 80),
        };
    }

    private static readonly string[] SpanishSmall =
    [
        "cero", "uno", "dos", "tres", "cuatro", "cinco", "seis", "siete", "ocho", "nueve", "diez",
        "once", "doce", "trece", "catorce", "quince", "dieciséis", "diecisiete", "dieciocho", "diecinueve",
        "veinte", "veintiuno", "veintidós", "veintitrés", "veinticuatro", "veinticinco", "veintiséis", "veintisiete", "veintiocho", "veintinueve",
    ];

    private static readonly string[] SpanishTens = ["", "", "", "treinta", "cuarenta", "cincuenta", "sesenta", "setenta", "ochenta", "noventa"];

    private static readonly string[] SpanishHundreds =
        ["", "ciento", "doscientos", "trescientos", "cuatrocientos", "quinientos", "seiscientos", "setecientos", "ochocientos", "novecientos"];

    // "Cien" alone, "ciento" before more: ciento seis.
    private static string Spanish(int n) => Iberian(n, "cien", SpanishSmall, SpanishTens, SpanishHundreds, " ", " y ");

    private static readonly string[] ItalianSmall =
    [
        "zero", "uno", "due", "tre", "quattro", "cinque", "sei", "sette", "otto", "nove", "dieci",
        "undici", "dodici", "tredici", "quattordici", "quindici", "sedici", "diciassette", "diciotto", "diciannove",
    ];

    private static readonly string[] ItalianTens = ["", "", "venti", "trenta", "quaranta", "cinquanta", "sessanta", "settanta", "ottanta", "novanta"];

    // One word. The tens drop their last vowel before "uno" and "otto" (ventuno, trentotto), "cento"
    // before "otto" and "ottanta" (centotto, centottanta); a closing "tre" takes its accent (ventitré).
    private static string Italian(int n)
    {
        if (n >= 100)
        {
            var head = n / 100 == 1 ? "cento" : ItalianSmall[n / 100] + "cento";
            var rest = n % 100;
            return rest switch
            {
                0 => head,
                3 => head + "tré",
                8 or (>= 80 and < 90) => head[..^1] + Italian(rest),
                _ => head + Italian(rest),
            };
        }
        if (n < 20)
        {
            return ItalianSmall[n];
        }
        var tens = ItalianTens[n / 10];
        return (n % 10) switch
        {
            0 => tens,
            1 or 8 => tens[..^1] + ItalianSmall[n % 10],
            3 => tens + "tré",
            _ => tens + ItalianSmall[n % 10],
        };
    }

    private static readonly string[] PortugueseSmall =
    [
        "zero", "um", "dois", "três", "quatro", "cinco", "seis", "sete", "oito", "nove", "dez",
        "onze", "doze", "treze", "catorze", "quinze", "dezesseis", "dezessete", "dezoito", "dezenove",
    ];

    private static readonly string[] PortugueseTens = ["", "", "vinte", "trinta", "quarenta", "cinquenta", "sessenta", "setenta", "oitenta", "noventa"];

    private static readonly string[] PortugueseHundreds =
        ["", "cento", "duzentos", "trezentos", "quatrocentos", "quinhentos", "seiscentos", "setecentos", "oitocentos", "novecentos"];

    // Brazil's spelling, every part joined by "e": trezentos e quarenta e sete; "cem" alone, "cento" before more.
    private static string Portuguese(int n) => Iberian(n, "cem", PortugueseSmall, PortugueseTens, PortugueseHundreds, " e ", " e ");

    /// <summary>
    /// Spanish and Portuguese alike: a word of its own for a hundred alone, the hundreds before the
    /// rest, the small numbers' own words below the tens', and the tens joined to the ones by a word.
    /// </summary>
    private static string Iberian(int n, string hundredAlone, string[] small, string[] tens, string[] hundreds, string afterHundreds, string beforeOnes)
    {
        if (n == 100)
        {
            return hundredAlone;
        }
        if (n > 100)
        {
            var rest = n % 100;
            return hundreds[n / 100] + (rest > 0 ? afterHundreds + Iberian(rest, hundredAlone, small, tens, hundreds, afterHundreds, beforeOnes) : "");
        }
        if (n < small.Length)
        {
            return small[n];
        }
        return tens[n / 10] + (n % 10 > 0 ? beforeOnes + small[n % 10] : "");
    }

    private static readonly string[] DutchSmall =
    [
        "nul", "een", "twee", "drie", "vier", "vijf", "zes", "zeven", "acht", "negen", "tien",
        "elf", "twaalf", "dertien", "veertien", "vijftien", "zestien", "zeventien", "achttien", "negentien",
    ];

    private static readonly string[] DutchTens = ["", "", "twintig", "dertig", "veertig", "vijftig", "zestig", "zeventig", "tachtig", "negentig"];

    // One word, the ones before the tens (driehonderdzevenenveertig); "en" becomes "ën" after an e (tweeëntwintig).
    private static string Dutch(int n) => Compound(n, DutchSmall, DutchTens, "honderd", "honderd", "een", unit => unit.EndsWith('e') ? "ën" : "en");

    private static readonly string[] PolishSmall =
    [
        "zero", "jeden", "dwa", "trzy", "cztery", "pięć", "sześć", "siedem", "osiem", "dziewięć", "dziesięć",
        "jedenaście", "dwanaście", "trzynaście", "czternaście", "piętnaście", "szesnaście", "siedemnaście", "osiemnaście", "dziewiętnaście",
    ];

    private static readonly string[] PolishTens =
        ["", "", "dwadzieścia", "trzydzieści", "czterdzieści", "pięćdziesiąt", "sześćdziesiąt", "siedemdziesiąt", "osiemdziesiąt", "dziewięćdziesiąt"];

    private static readonly string[] PolishHundreds =
        ["", "sto", "dwieście", "trzysta", "czterysta", "pięćset", "sześćset", "siedemset", "osiemset", "dziewięćset"];

    private static string Polish(int n) => Spaced(n, PolishSmall, PolishTens, PolishHundreds);

    private static readonly string[] TurkishSmall = ["sıfır", "bir", "iki", "üç", "dört", "beş", "altı", "yedi", "sekiz", "dokuz"];

    private static readonly string[] TurkishTens = ["", "on", "yirmi", "otuz", "kırk", "elli", "altmış", "yetmiş", "seksen", "doksan"];

    private static readonly string[] TurkishHundreds =
        ["", "yüz", "iki yüz", "üç yüz", "dört yüz", "beş yüz", "altı yüz", "yedi yüz", "sekiz yüz", "dokuz yüz"];

    // "Yüz" alone is a hundred; each part is a word of its own: üç yüz kırk yedi.
    private static string Turkish(int n) => Spaced(n, TurkishSmall, TurkishTens, TurkishHundreds);

    /// <summary>Hundreds, tens and ones as words apart, with the small numbers' own words below the tens' first (Polish and Turkish).</summary>
    private static string Spaced(int n, string[] small, string[] tens, string[] hundreds)
    {
        if (n == 0)
        {
            return small[0];
        }
        var parts = new List<string>(3);
        if (n >= 100)
        {
            parts.Add(hundreds[n / 100]);
        }
        var rest = n % 100;
        if (rest > 0 && rest < small.Length)
        {
            parts.Add(small[rest]);
        }
        else if (rest > 0)
        {
            parts.Add(tens[rest / 10]);
            if (rest % 10 > 0)
            {
                parts.Add(small[rest % 10]);
            }
        }
        return string.Join(' ', parts);
    }
}
