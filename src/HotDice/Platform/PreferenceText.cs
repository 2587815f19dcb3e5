namespace HotDice.Platform;

/// <summary>
/// A short text in the preferences, which hold only ints: its length under the key, then two UTF-16 units to an
/// int under key.0, key.1, … A text is written whole and read whole; one longer than the limit is cut.
/// </summary>
public static class PreferenceText
{
    public const int MaxLength = 200;

    public static void Write(IPreferenceStore store, string key, string text)
    {
        ArgumentNullException.ThrowIfNull(store);
        text ??= "";
        if (text.Length > MaxLength) text = text[..MaxLength];
        for (int i = 0; i < text.Length; i += 2)
        {
            int low = text[i], high = i + 1 < text.Length ? text[i + 1] : 0;
            store.SetInt(key + "." + (i / 2), low | (high << 16));
        }
        store.SetInt(key, text.Length);
    }

    /// <summary>The text under the key, or "" when none was written (or what is stored cannot be one).</summary>
    public static string Read(IPreferenceStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        int length = store.GetInt(key, 0);
        if (length <= 0 || length > MaxLength) return "";
        var chars = new char[length];
        for (int i = 0; i < length; i += 2)
        {
            int pair = store.GetInt(key + "." + (i / 2), 0);
            chars[i] = (char)(pair & 0xFFFF);
            if (i + 1 < length) chars[i + 1] = (char)((pair >> 16) & 0xFFFF);
        }
        return new string(chars);
    }
}
