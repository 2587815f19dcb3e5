namespace HotDice.Desktop.Systems;

/// <summary>
/// The environment as the host reads it, each value held to a length no real one reaches: a locale name of
/// a hundred thousand characters is nobody's locale, and every look-up that takes it in pays for its length.
/// A value past its bound reads as unset; <see cref="Dropped"/> names it for the log.
/// </summary>
public sealed class BoundedEnvironment(Func<string, string?> env)
{
    /// <summary>Locale names ("de_DE.UTF-8@euro") and LANGUAGE's short list of them.</summary>
    public const int MaxLocaleChars = 256;
    /// <summary>Paths and lists of paths (PATH, XDG_DATA_DIRS) of any sane length.</summary>
    public const int MaxValueChars = 32 * 1024;

    private readonly HashSet<string> _dropped = [];

    /// <summary>Names whose values were too long to use, in the order first asked for.</summary>
    public IReadOnlyCollection<string> Dropped
    {
        get { lock (_dropped) return [.. _dropped]; }
    }

    public static int BoundOf(string name) =>
        name is "LANG" or "LANGUAGE" || name.StartsWith("LC_", StringComparison.Ordinal) ? MaxLocaleChars : MaxValueChars;

    public string? Get(string name)
    {
        var value = env(name);
        if (value is null || value.Length <= BoundOf(name)) return value;
        lock (_dropped) _dropped.Add(name);
        return null;
    }
}
