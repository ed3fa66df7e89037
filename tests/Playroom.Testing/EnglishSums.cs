using System.Text.RegularExpressions;

namespace Playroom.Testing;

/// <summary>
/// Reads the gate's English question as a grown-up does ("What is one hundred and six plus seven?")
/// and works out its answer, without asking the game: a test's own reading of the words.
/// </summary>
public static partial class EnglishSums
{
    private static readonly string[] Small =
    [
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    ];

    private static readonly string[] Tens = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];

    /// <summary>The answer to the question, or an exception when it is not a sum in words.</summary>
    public static int Answer(string question)
    {
        var m = Sum().Match(question);
        if (!m.Success)
        {
            throw new FormatException($"Not a sum in words: \"{question}\"");
        }
        var (left, right) = (Number(m.Groups[1].Value), Number(m.Groups[3].Value));
        return m.Groups[2].Value switch
        {
            "plus" => left + right,
            "minus" => left - right,
            _ => left * right,
        };
    }

    /// <summary>A number from 0 to 999 in English words.</summary>
    public static int Number(string words)
    {
        var total = 0;
        foreach (var word in words.Replace('-', ' ').Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "and")
            {
                continue;
            }
            if (word == "hundred")
            {
                total *= 100;
                continue;
            }
            var small = Array.IndexOf(Small, word);
            var tens = Array.IndexOf(Tens, word);
            total += small >= 0 ? small : tens >= 2 ? tens * 10 : throw new FormatException($"\"{word}\" is not a number word");
        }
        return total;
    }

    [GeneratedRegex(@"^What is ([a-z -]+) (plus|minus|times) ([a-z -]+)\?$")]
    private static partial Regex Sum();
}
