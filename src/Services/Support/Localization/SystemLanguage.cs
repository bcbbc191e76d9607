namespace Ostrel;

/// <summary>Picks the shipped language that matches the machine's locale.</summary>
public static class SystemLanguage
{
    /// <summary>
    /// The shipped language (one of <paramref name="shipped"/>, file names such as "de" or "pt-BR") for a locale
    /// name as the system writes it ("de_DE.UTF-8", "pt-BR", "sr_RS@latin"): the exact region first, then any
    /// shipped file of the same language. Null for "C", "POSIX", an empty name or a language not shipped.
    /// </summary>
    public static string? Match(string? locale, IReadOnlyList<string> shipped)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        name = name.Replace('_', '-');
        if (name.Length == 0 || name.Equals("C", StringComparison.OrdinalIgnoreCase) || name.Equals("POSIX", StringComparison.OrdinalIgnoreCase)) return null;
        foreach (var code in shipped)
            if (code.Equals(name, StringComparison.OrdinalIgnoreCase)) return code;
        var dash = name.IndexOf('-', StringComparison.Ordinal);
        var language = dash < 0 ? name : name[..dash];
        foreach (var code in shipped)
        {
            var codeDash = code.IndexOf('-', StringComparison.Ordinal);
            var codeLanguage = codeDash < 0 ? code : code[..codeDash];
            if (codeLanguage.Equals(language, StringComparison.OrdinalIgnoreCase)) return code;
        }
        return null;
    }

    /// <summary>
    /// The language the POSIX environment asks for: LC_ALL, else LC_MESSAGES, else LANG decides the locale;
    /// unless that is "C", GNU's LANGUAGE list (colon-separated, in order of preference) comes first.
    /// </summary>
    public static string? FromEnvironment(Func<string, string?> environment, IReadOnlyList<string> shipped)
    {
        string? locale = null;
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(variable);
            if (!string.IsNullOrEmpty(value)) { locale = value; break; }
        }
        // With no locale, or the plain "C" one, GNU ignores LANGUAGE as well.
        if (locale == null || IsPlainC(locale)) return null;
        foreach (var preferred in (environment("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (Match(preferred, shipped) is { } wanted) return wanted;
        return Match(locale, shipped);
    }

    /// <summary>The first of the machine's own language names (a desktop's settings, in order) that is shipped.</summary>
    public static string? FromNames(IEnumerable<string?> names, IReadOnlyList<string> shipped)
    {
        foreach (var name in names)
            if (Match(name, shipped) is { } code) return code;
        return null;
    }

    private static bool IsPlainC(string locale)
    {
        var cut = locale.IndexOfAny(['.', '@']);
        var name = cut >= 0 ? locale[..cut] : locale;
        return name is "C" or "POSIX";
    }
}
