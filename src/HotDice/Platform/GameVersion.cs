using System.Reflection;

namespace HotDice.Platform;

/// <summary>The game's version as players read it ("1.0.0"), from the library's own build.</summary>
public static class GameVersion
{
    public static string Text { get; } = Plain(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The version without a build's "+metadata" tail; "0.0.0" when the build gave none.</summary>
    public static string Plain(string? informational)
    {
        var text = informational?.Split('+')[0].Trim();
        return string.IsNullOrEmpty(text) ? "0.0.0" : text;
    }
}
