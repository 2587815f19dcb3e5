/*
 * Gathers font name and file pairs from two registry hives into one list, which
 * SystemFonts.FromRegistry turns into a regular and a bold face.
 */
using System.Runtime.Versioning;
using Microsoft.Win32;

namespace HotDice.Desktop.Systems;

/// <summary>Windows' list of installed fonts: the machine's, then the player's own (installed without an administrator).</summary>
[SupportedOSPlatform("windows")]
internal static class WindowsFontRegistry
{
    private const string Key = @"SOFTWARE\Microsoft\Windows NT\CurrentVersion\Fonts";

    public static List<KeyValuePair<string, string>> Entries()
    {
        var entries = new List<KeyValuePair<string, string>>();
        // Order matters: FromRegistry keeps the first entry for a face name, so a machine-wide
        // font wins over the player's own of that name.
        foreach (var hive in new[] { Registry.LocalMachine, Registry.CurrentUser })
        {
            // Caught per hive, so one that cannot be read still leaves the other's entries.
            try
            {
                using var fonts = hive.OpenSubKey(Key);
                if (fonts is null) continue;
                foreach (var name in fonts.GetValueNames())
                    if (fonts.GetValue(name) is string file && file.Length > 0) entries.Add(new(name, file));
            }
            catch (Exception e) when (e is System.Security.SecurityException or UnauthorizedAccessException or IOException) { }
        }
        return entries;
    }
}
