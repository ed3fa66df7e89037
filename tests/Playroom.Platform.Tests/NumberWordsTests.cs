/*
 * Checks how NumberWords.Say writes a whole number as words in nine languages, and how
 * GateQuestion sets those words into a full question. One theory tries single numbers where
 * joining changes the spelling; a second goes through the table of building blocks language by
 * language. Two tables, Words and Questions, feed their theories through MemberData, so a new
 * language needs a row in each table and picked numbers of its own. The last tests run every
 * number from 0 to NumberWords.Largest through the game's font and check that numbers outside the
 * range are refused.
 */
using Playroom.Platform;
using Playroom.Testing;
using SkiaSharp;

namespace Playroom.Platform.Tests;

/// <summary>The gate's numbers in words, as a reader of each language writes them.</summary>
public class NumberWordsTests
{
    /// <summary>
    /// The numbers are picked where a rule bends. French 80 is "quatre-vingts" but 81 drops the s,
    /// and 200 is "deux cents" but 201 "deux cent un". Italian 28 loses a vowel (ventotto) and 23
    /// gains an accent (ventitré). Spanish and Portuguese have a separate word for a bare 100
    /// (cien, cem) that changes at 106. Dutch 1 has accents alone but none inside 101, and 22 needs
    /// a diaeresis where 21 does not. German 1 is "eins" alone and at the end of 101, but "ein"
    /// inside 21.
    /// </summary>
    [Theory]
    [InlineData("en", 7, "seven")]
    [InlineData("en", 12, "twelve")]
    [InlineData("en", 40, "forty")]
    [InlineData("en", 98, "ninety-eight")]
    [InlineData("en", 100, "one hundred")]
    [InlineData("en", 106, "one hundred and six")]
    [InlineData("en", 473, "four hundred and seventy-three")]
    [InlineData("en", 910, "nine hundred and ten")]
    [InlineData("de", 1, "eins")]
    [InlineData("de", 16, "sechzehn")]
    [InlineData("de", 17, "siebzehn")]
    [InlineData("de", 21, "einundzwanzig")]
    [InlineData("de", 30, "dreißig")]
    [InlineData("de", 101, "einhunderteins")]
    [InlineData("de", 347, "dreihundertsiebenundvierzig")]
    [InlineData("de", 671, "sechshunderteinundsiebzig")]
    [InlineData("de", 700, "siebenhundert")]
    [InlineData("fr", 17, "dix-sept")]
    [InlineData("fr", 21, "vingt et un")]
    [InlineData("fr", 22, "vingt-deux")]
    [InlineData("fr", 71, "soixante et onze")]
    [InlineData("fr", 77, "soixante-dix-sept")]
    [InlineData("fr", 80, "quatre-vingts")]
    [InlineData("fr", 81, "quatre-vingt-un")]
    [InlineData("fr", 90, "quatre-vingt-dix")]
    [InlineData("fr", 97, "quatre-vingt-dix-sept")]
    [InlineData("fr", 101, "cent un")]
    [InlineData("fr", 200, "deux cents")]
    [InlineData("fr", 201, "deux cent un")]
    [InlineData("fr", 280, "deux cent quatre-vingts")]
    [InlineData("fr", 999, "neuf cent quatre-vingt-dix-neuf")]
    [InlineData("es", 16, "dieciséis")]
    [InlineData("es", 22, "veintidós")]
    [InlineData("es", 31, "treinta y uno")]
    [InlineData("es", 100, "cien")]
    [InlineData("es", 106, "ciento seis")]
    [InlineData("es", 500, "quinientos")]
    [InlineData("es", 777, "setecientos setenta y siete")]
    [InlineData("es", 913, "novecientos trece")]
    [InlineData("it", 21, "ventuno")]
    [InlineData("it", 23, "ventitré")]
    [InlineData("it", 28, "ventotto")]
    [InlineData("it", 101, "centouno")]
    [InlineData("it", 103, "centotré")]
    [InlineData("it", 108, "centotto")]
    [InlineData("it", 180, "centottanta")]
    [InlineData("it", 288, "duecentottantotto")]
    [InlineData("it", 341, "trecentoquarantuno")]
    [InlineData("it", 517, "cinquecentodiciassette")]
    [InlineData("pt-BR", 14, "catorze")]
    [InlineData("pt-BR", 16, "dezesseis")]
    [InlineData("pt-BR", 100, "cem")]
    [InlineData("pt-BR", 106, "cento e seis")]
    [InlineData("pt-BR", 200, "duzentos")]
    [InlineData("pt-BR", 347, "trezentos e quarenta e sete")]
    [InlineData("pt-BR", 519, "quinhentos e dezenove")]
    [InlineData("nl", 1, "één")]
    [InlineData("nl", 21, "eenentwintig")]
    [InlineData("nl", 22, "tweeëntwintig")]
    [InlineData("nl", 23, "drieëntwintig")]
    [InlineData("nl", 80, "tachtig")]
    [InlineData("nl", 100, "honderd")]
    [InlineData("nl", 101, "honderdeen")]
    [InlineData("nl", 347, "driehonderdzevenenveertig")]
    [InlineData("pl", 12, "dwanaście")]
    [InlineData("pl", 112, "sto dwanaście")]
    [InlineData("pl", 200, "dwieście")]
    [InlineData("pl", 347, "trzysta czterdzieści siedem")]
    [InlineData("pl", 569, "pięćset sześćdziesiąt dziewięć")]
    [InlineData("pl", 990, "dziewięćset dziewięćdziesiąt")]
    [InlineData("tr", 11, "on bir")]
    [InlineData("tr", 100, "yüz")]
    [InlineData("tr", 106, "yüz altı")]
    [InlineData("tr", 347, "üç yüz kırk yedi")]
    [InlineData("tr", 860, "sekiz yüz altmış")]
    [InlineData("tr", 0, "sıfır")]
    public void A_number_is_written_out_as_the_language_writes_it(string language, int n, string words)
    {
        // The strings must match exactly, so a wrong accent, hyphen, space or capital fails just
        // as a wrong word does.
        Assert.Equal(words, NumberWords.Say(n, language));
    }

    /// <summary>
    /// Every word each language's numbers are made of, each checked by a reader: 0 to 19, the tens, the
    /// hundreds, then how the ones join the tens and the hundreds (21, 31 ... 91, 88, 99, 111, 171, 191).
    /// </summary>
    public static TheoryData<string, string, string, string, string> Words => new()
    {
        {
            "en",
            "zero, one, two, three, four, five, six, seven, eight, nine, ten, eleven, twelve, thirteen, fourteen, fifteen, sixteen, seventeen, eighteen, nineteen",
            "twenty, thirty, forty, fifty, sixty, seventy, eighty, ninety",
            "one hundred, two hundred, three hundred, four hundred, five hundred, six hundred, seven hundred, eight hundred, nine hundred",
            "twenty-one, thirty-one, forty-one, fifty-one, sixty-one, seventy-one, eighty-one, ninety-one, eighty-eight, ninety-nine, one hundred and eleven, one hundred and seventy-one, one hundred and ninety-one"
        },
        {
            "de",
            "null, eins, zwei, drei, vier, fünf, sechs, sieben, acht, neun, zehn, elf, zwölf, dreizehn, vierzehn, fünfzehn, sechzehn, siebzehn, achtzehn, neunzehn",
            "zwanzig, dreißig, vierzig, fünfzig, sechzig, siebzig, achtzig, neunzig",
            "einhundert, zweihundert, dreihundert, vierhundert, fünfhundert, sechshundert, siebenhundert, achthundert, neunhundert",
            "einundzwanzig, einunddreißig, einundvierzig, einundfünfzig, einundsechzig, einundsiebzig, einundachtzig, einundneunzig, achtundachtzig, neunundneunzig, einhundertelf, einhunderteinundsiebzig, einhunderteinundneunzig"
        },
        {
            "fr",
            "zéro, un, deux, trois, quatre, cinq, six, sept, huit, neuf, dix, onze, douze, treize, quatorze, quinze, seize, dix-sept, dix-huit, dix-neuf",
            "vingt, trente, quarante, cinquante, soixante, soixante-dix, quatre-vingts, quatre-vingt-dix",
            "cent, deux cents, trois cents, quatre cents, cinq cents, six cents, sept cents, huit cents, neuf cents",
            "vingt et un, trente et un, quarante et un, cinquante et un, soixante et un, soixante et onze, quatre-vingt-un, quatre-vingt-onze, quatre-vingt-huit, quatre-vingt-dix-neuf, cent onze, cent soixante et onze, cent quatre-vingt-onze"
        },
        {
            "es",
            "cero, uno, dos, tres, cuatro, cinco, seis, siete, ocho, nueve, diez, once, doce, trece, catorce, quince, dieciséis, diecisiete, dieciocho, diecinueve",
            "veinte, treinta, cuarenta, cincuenta, sesenta, setenta, ochenta, noventa",
            "cien, doscientos, trescientos, cuatrocientos, quinientos, seiscientos, setecientos, ochocientos, novecientos",
            "veintiuno, treinta y uno, cuarenta y uno, cincuenta y uno, sesenta y uno, setenta y uno, ochenta y uno, noventa y uno, ochenta y ocho, noventa y nueve, ciento once, ciento setenta y uno, ciento noventa y uno"
        },
        {
            "it",
            "zero, uno, due, tre, quattro, cinque, sei, sette, otto, nove, dieci, undici, dodici, tredici, quattordici, quindici, sedici, diciassette, diciotto, diciannove",
            "venti, trenta, quaranta, cinquanta, sessanta, settanta, ottanta, novanta",
            "cento, duecento, trecento, quattrocento, cinquecento, seicento, settecento, ottocento, novecento",
            "ventuno, trentuno, quarantuno, cinquantuno, sessantuno, settantuno, ottantuno, novantuno, ottantotto, novantanove, centoundici, centosettantuno, centonovantuno"
        },
        {
            "pt-BR",
            "zero, um, dois, três, quatro, cinco, seis, sete, oito, nove, dez, onze, doze, treze, catorze, quinze, dezesseis, dezessete, dezoito, dezenove",
            "vinte, trinta, quarenta, cinquenta, sessenta, setenta, oitenta, noventa",
            "cem, duzentos, trezentos, quatrocentos, quinhentos, seiscentos, setecentos, oitocentos, novecentos",
            "vinte e um, trinta e um, quarenta e um, cinquenta e um, sessenta e um, setenta e um, oitenta e um, noventa e um, oitenta e oito, noventa e nove, cento e onze, cento e setenta e um, cento e noventa e um"
        },
        {
            "nl",
            "nul, één, twee, drie, vier, vijf, zes, zeven, acht, negen, tien, elf, twaalf, dertien, veertien, vijftien, zestien, zeventien, achttien, negentien",
            "twintig, dertig, veertig, vijftig, zestig, zeventig, tachtig, negentig",
            "honderd, tweehonderd, driehonderd, vierhonderd, vijfhonderd, zeshonderd, zevenhonderd, achthonderd, negenhonderd",
            "eenentwintig, eenendertig, eenenveertig, eenenvijftig, eenenzestig, eenenzeventig, eenentachtig, eenennegentig, achtentachtig, negenennegentig, honderdelf, honderdeenenzeventig, honderdeenennegentig"
        },
        {
            "pl",
            "zero, jeden, dwa, trzy, cztery, pięć, sześć, siedem, osiem, dziewięć, dziesięć, jedenaście, dwanaście, trzynaście, czternaście, piętnaście, szesnaście, siedemnaście, osiemnaście, dziewiętnaście",
            "dwadzieścia, trzydzieści, czterdzieści, pięćdziesiąt, sześćdziesiąt, siedemdziesiąt, osiemdziesiąt, dziewięćdziesiąt",
            "sto, dwieście, trzysta, czterysta, pięćset, sześćset, siedemset, osiemset, dziewięćset",
            "dwadzieścia jeden, trzydzieści jeden, czterdzieści jeden, pięćdziesiąt jeden, sześćdziesiąt jeden, siedemdziesiąt jeden, osiemdziesiąt jeden, dziewięćdziesiąt jeden, osiemdziesiąt osiem, dziewięćdziesiąt dziewięć, sto jedenaście, sto siedemdziesiąt jeden, sto dziewięćdziesiąt jeden"
        },
        {
            "tr",
            "sıfır, bir, iki, üç, dört, beş, altı, yedi, sekiz, dokuz, on, on bir, on iki, on üç, on dört, on beş, on altı, on yedi, on sekiz, on dokuz",
            "yirmi, otuz, kırk, elli, altmış, yetmiş, seksen, doksan",
            "yüz, iki yüz, üç yüz, dört yüz, beş yüz, altı yüz, yedi yüz, sekiz yüz, dokuz yüz",
            "yirmi bir, otuz bir, kırk bir, elli bir, altmış bir, yetmiş bir, seksen bir, doksan bir, seksen sekiz, doksan dokuz, yüz on bir, yüz yetmiş bir, yüz doksan bir"
        },
    };

    /// <summary>
    /// Each language is one case with four comparisons, and the first that fails ends the case. A
    /// wrong word among 0 to 19 therefore hides mistakes in the tens, hundreds and joined forms of
    /// that language until it is put right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Words))]
    public void Every_word_of_a_languages_numbers_is_spelled_as_its_readers_spell_it(string language, string small, string tens, string hundreds, string joined)
    {
        // Joins the words with a comma and a space, the same way the table's texts are written, so
        // a whole group is compared as one string. A word that is missing, added or out of order
        // fails the test, and the table must keep this separator and the order of the numbers.
        string Said(IEnumerable<int> numbers) => string.Join(", ", numbers.Select(n => NumberWords.Say(n, language)));
        // Range takes a start and a count, so this is 0 to 19, twenty words.
        Assert.Equal(small, Said(Enumerable.Range(0, 20)));
        // Range(2, 8) gives 2 to 9, which become 20 to 90. Ten is left to the small numbers above.
        Assert.Equal(tens, Said(Enumerable.Range(2, 8).Select(t => t * 10)));
        // Gives 100 to 900 with nothing after the hundred, the case where French writes a plural s
        // and Spanish says "cien".
        Assert.Equal(hundreds, Said(Enumerable.Range(1, 9).Select(h => h * 100)));
        // The list must stay in step with the last text of each row. The numbers ending in 1 show
        // how a one joins each ten; in French 71 and 91 are built on eleven instead (soixante et
        // onze, quatre-vingt-onze). 88 and 99 repeat a digit, which shows the Italian vowel
        // falling out in "ottantotto", and 111, 171 and 191 put a teen or a joined ten behind a
        // hundred.
        Assert.Equal(joined, Said([21, 31, 41, 51, 61, 71, 81, 91, 88, 99, 111, 171, 191]));
    }

    /// <summary>
    /// Each row holds the language, the left number, the kind of sum, the right number and the
    /// whole question. Punctuation belongs to the check: French has a no-break space before its
    /// question mark, and Spanish opens with an inverted one. Turkish starts with the number
    /// itself, so its first letter must be a capital, and "iki" must become "İki" with the dot
    /// kept, which an uppercase rule that ignores the language would turn into a plain I.
    /// </summary>
    public static TheoryData<string, int, GateSum, int, string> Questions => new()
    {
        { "en", 106, GateSum.Plus, 7, "What is one hundred and six plus seven?" },
        { "en", 12, GateSum.Times, 9, "What is twelve times nine?" },
        { "de", 347, GateSum.Minus, 5, "Was ist dreihundertsiebenundvierzig minus fünf?" },
        { "fr", 290, GateSum.Plus, 7, "Combien font deux cent quatre-vingt-dix plus sept\u00A0?" },
        { "es", 106, GateSum.Minus, 3, "¿Cuánto es ciento seis menos tres?" },
        { "it", 180, GateSum.Plus, 8, "Quanto fa centottanta più otto?" },
        { "pt-BR", 106, GateSum.Plus, 2, "Quanto é cento e seis mais dois?" },
        { "nl", 15, GateSum.Times, 8, "Hoeveel is vijftien keer acht?" },
        { "pl", 112, GateSum.Plus, 6, "Ile to jest sto dwanaście plus sześć?" },
        { "tr", 106, GateSum.Minus, 4, "Yüz altı eksi dört kaç eder?" },
        { "tr", 203, GateSum.Plus, 5, "İki yüz üç artı beş kaç eder?" },
    };

    /// <summary>
    /// Numbers and sentence are checked together here, so a row can fail through the words of the
    /// number, the word for the sum or the order of the sentence.
    /// </summary>
    [Theory]
    [MemberData(nameof(Questions))]
    public void The_gate_asks_its_sum_in_the_players_language(string language, int left, GateSum kind, int right, string asked)
    {
        // The translator is fixed to the row's language, so the result does not hang on the
        // language of the machine that runs the test. The question holds numbers and a kind of
        // sum; its words come into being in the call to In.
        Assert.Equal(asked, new GateQuestion(left, kind, right).In(Translator.Fixed(language)));
    }

    /// <summary>
    /// Guards against a letter that the spelling tests accept but the player would see as an empty
    /// box, such as the Polish ś or the Turkish ğ. Swapping the font or adding a language can break
    /// it without any change to NumberWords.
    /// </summary>
    [Fact]
    public void The_game_font_draws_every_number_of_every_language()
    {
        // The face is declared before the font that uses it, and using disposes in reverse order,
        // so the font goes first.
        using var face = SKTypeface.FromFile(GameHost.Catalog.FontPath);
        using var font = new SKFont(face);
        // English is named just to get a translator; the loop runs over its whole list of
        // languages. The count is Largest + 1 because Range starts at 0 and Largest itself must be
        // included. The second SelectMany splits each text into characters, Distinct leaves one of
        // each, and glyph 0 is what a font gives for a character it lacks.
        var missing = Translator.Fixed("en").Languages
            .SelectMany(l => Enumerable.Range(0, NumberWords.Largest + 1).Select(n => NumberWords.Say(n, l)))
            .SelectMany(w => w).Distinct().Where(c => font.GetGlyph(c) == 0).ToList();
        // Puts the missing characters into the message, so a failure shows at once what the font
        // needs.
        Assert.True(missing.Count == 0, "The font lacks: " + string.Join(" ", missing));
    }

    /// <summary>
    /// These are the nearest numbers on either side of the range: 0 and 999 are both written out in
    /// the first theory, -1 and 1000 must be refused.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1000)]
    public void Only_numbers_up_to_three_digits_are_written(int n)
    {
        // Assert.Throws wants exactly this exception type; a plain ArgumentException would fail
        // the test.
        Assert.Throws<ArgumentOutOfRangeException>(() => NumberWords.Say(n, "en"));
    }
}
