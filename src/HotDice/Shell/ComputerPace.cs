using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Shell;

/// <summary>
/// How fast the computer plays its turn: NORMAL keeps the game's own timing, FAST shows every step in a third
/// of the time, INSTANT plays a turn in a few frames and still shows each throw and the dice it sets aside.
/// </summary>
public static class ComputerPace
{
    public const int Normal = 0, Fast = 1, Instant = 2;
    public const int Default = Normal;

    /// <summary>INSTANT's step: two frames at 60 a second, so each throw and each set kept stays on screen a frame or more.</summary>
    public const float InstantStepSeconds = 1f / 30;

    public static int Read(IPreferenceStore prefs)
    {
        int pace = prefs.GetInt(PrefKeys.AiPace, Default);
        return pace is Normal or Fast or Instant ? pace : Default;
    }

    /// <summary>The share of the game's timing each step of the computer's turn takes at this pace.</summary>
    public static float Factor(int pace) => pace switch
    {
        Fast => 1f / 3,
        Instant => InstantStepSeconds,
        _ => 1f,
    };

    public static string Name(int pace) => Texts.InEnglish(NameKey(pace));

    /// <summary>The name of <paramref name="pace"/> in the table of texts.</summary>
    public static TextKey NameKey(int pace) => pace switch
    {
        Fast => TextKey.PaceFast,
        Instant => TextKey.PaceInstant,
        _ => TextKey.PaceNormal,
    };

    public static int Next(int pace) => (pace + 1) % 3;
}
