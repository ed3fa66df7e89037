using Playroom.Engine;

namespace Playroom.Testing;

/// <summary>A language that writes every text in capitals: what passed through the translator shows at a glance.</summary>
public sealed class UpperCaseTranslator : ITranslator
{
    public string Language => "xx";
    public IReadOnlyList<string> Languages => ["en", "xx"];
    public string? Chosen => "xx";
    public string DesktopLanguage => "en";
    public string Translate(string english) => english.ToUpperInvariant();
    public void Choose(string? language) { }
    public string NameOf(string language) => language;
}
