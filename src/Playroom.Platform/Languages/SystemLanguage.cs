using System.Runtime.InteropServices;

namespace Playroom.Platform;

/// <summary>
/// Which languages the desktop asks for, best first. On Linux and the BSDs that is the locale of
/// messages (LC_ALL, else LC_MESSAGES, else LANG; "C" and "POSIX" mean untranslated) with GNU's
/// LANGUAGE list in front when the locale is a real one. On Windows and macOS it is the user's list of
/// display languages, asked of the system itself: the build runs without culture data
/// (InvariantGlobalization), so .NET's UI culture would always say "invariant" there.
/// </summary>
public static class SystemLanguage
{
    /// <summary>The tags the environment asks for, best first; empty when it asks for none or for untranslated text.</summary>
    public static IReadOnlyList<string> FromEnvironment(Func<string, string?> variable)
    {
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }
            .Select(variable)
            .FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));
        if (locale == null || IsUntranslated(locale))
        {
            return [];
        }
        var wanted = new List<string>();
        foreach (var entry in (variable("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (LanguageTag.FromPosix(entry) is { } tag && !wanted.Contains(tag))
            {
                wanted.Add(tag);
            }
        }
        if (LanguageTag.FromPosix(locale) is { } own && !wanted.Contains(own))
        {
            wanted.Add(own);
        }
        return wanted;
    }

    /// <summary>What this desktop asks for: the environment on Linux, the system's list on Windows and macOS.</summary>
    public static IReadOnlyList<string> OfThisDesktop()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                return Windows();
            }
            if (OperatingSystem.IsMacOS())
            {
                // A program started from a terminal may carry LANG; one started from the Finder does not.
                var set = FromEnvironment(Environment.GetEnvironmentVariable);
                return set.Count > 0 ? set : Mac();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return [];
        }
        return FromEnvironment(Environment.GetEnvironmentVariable);
    }

    private static bool IsUntranslated(string locale)
    {
        var name = locale.Split('.', '@')[0];
        return name is "C" or "POSIX";
    }

    private const uint MuiLanguageName = 0x8;

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, SetLastError = true)]
    private static extern bool GetUserPreferredUILanguages(uint flags, out uint count, char[]? buffer, ref uint size);

    private static IReadOnlyList<string> Windows()
    {
        uint size = 0;
        if (!GetUserPreferredUILanguages(MuiLanguageName, out _, null, ref size) || size == 0)
        {
            return [];
        }
        var buffer = new char[size];
        if (!GetUserPreferredUILanguages(MuiLanguageName, out _, buffer, ref size))
        {
            return [];
        }
        return Tags(new string(buffer).Split('\0', StringSplitOptions.RemoveEmptyEntries));
    }

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint Utf8 = 0x08000100;

    [DllImport(CoreFoundation)]
    private static extern IntPtr CFLocaleCopyPreferredLanguages();

    [DllImport(CoreFoundation)]
    private static extern long CFArrayGetCount(IntPtr array);

    [DllImport(CoreFoundation)]
    private static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, long index);

    [DllImport(CoreFoundation)]
    private static extern bool CFStringGetCString(IntPtr text, byte[] buffer, long size, uint encoding);

    [DllImport(CoreFoundation)]
    private static extern void CFRelease(IntPtr item);

    private static IReadOnlyList<string> Mac()
    {
        var array = CFLocaleCopyPreferredLanguages();
        if (array == IntPtr.Zero)
        {
            return [];
        }
        try
        {
            var names = new List<string>();
            var buffer = new byte[128];
            for (long i = 0, n = CFArrayGetCount(array); i < n; i++)
            {
                if (CFStringGetCString(CFArrayGetValueAtIndex(array, i), buffer, buffer.Length, Utf8))
                {
                    names.Add(System.Text.Encoding.UTF8.GetString(buffer, 0, Array.IndexOf(buffer, (byte)0) is var end and >= 0 ? end : buffer.Length));
                }
            }
            return Tags(names);
        }
        finally
        {
            CFRelease(array);
        }
    }

    private static List<string> Tags(IEnumerable<string> names) =>
        names.Select(LanguageTag.FromPosix).OfType<string>().Distinct().ToList();
}

/// <summary>Language tags as this game writes them: "de", "pt-BR" (language in lower case, region in upper case).</summary>
public static class LanguageTag
{
    /// <summary>
    /// The tag of a locale name such as "pt_BR.UTF-8@euro", "de_DE", "fr" or "zh-Hant-TW" (the script is
    /// dropped; our catalogs differ by region only); null for anything that is not one.
    /// </summary>
    public static string? FromPosix(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return null;
        }
        var name = locale.Trim().Split('.', '@')[0];
        var parts = name.Split('_', '-');
        var language = parts[0];
        if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetter))
        {
            return null;
        }
        string? region = null;
        foreach (var p in parts.Skip(1))
        {
            if ((p.Length == 2 && p.All(char.IsAsciiLetter)) || (p.Length == 3 && p.All(char.IsAsciiDigit)))
            {
                region = p.ToUpperInvariant();
                break;
            }
            if (p.Length != 4 || !p.All(char.IsAsciiLetter))
            {
                return null;
            }
        }
        language = language.ToLowerInvariant();
        return region == null ? language : language + "-" + region;
    }

    /// <summary>
    /// The catalog that serves a wanted tag: the same language and region, else the language without a
    /// region, else the language in another region (Portuguese from Portugal reads the Brazilian one).
    /// </summary>
    public static string? Match(string wanted, IReadOnlyList<string> available)
    {
        var exact = available.FirstOrDefault(a => string.Equals(a, wanted, StringComparison.OrdinalIgnoreCase));
        if (exact != null)
        {
            return exact;
        }
        var language = wanted.Split('-')[0];
        return available.FirstOrDefault(a => string.Equals(a, language, StringComparison.OrdinalIgnoreCase))
            ?? available.FirstOrDefault(a => a.StartsWith(language + "-", StringComparison.OrdinalIgnoreCase));
    }
}
