using HotDice.Platform;
using HotDice.Rules;

namespace HotDice.Shell;

/// <summary>The groups the statistics are kept for: the single player, the versus match by computer, two players.</summary>
public enum StatGroup { Single, Classic, Expert, TwoPlayer }

/// <summary>One finished game as the statistics take it: the counted sides' turns, and the game's result for the person.</summary>
public sealed record GameFigures(StatGroup Group, bool? Won, int Turns, int Points, int Farkles, int BestTurn, int HotRun, double? CoachAccuracy);

/// <summary>What the statistics hold for a group.</summary>
public sealed record StatFigures(int Games, int Wins, int Turns, int Points, int Farkles, int BestTurn, int HotRun, int Streak, int BestStreak,
    int CoachGames, int CoachSum)
{
    /// <summary>The share of games won, or null with no game that could be won.</summary>
    public double? WinShare => Games == 0 ? null : (double)Wins / Games;
    public double? PointsPerTurn => Turns == 0 ? null : (double)Points / Turns;
    public double? FarkleShare => Turns == 0 ? null : (double)Farkles / Turns;
    /// <summary>The coach's average accuracy over the games it weighed, or null.</summary>
    public double? CoachAccuracy => CoachGames == 0 ? null : CoachSum / 1000.0 / CoachGames;
}

/// <summary>
/// The statistics: a fixed set of counters a group in the preferences (never a log that grows), changed at each
/// game's end by the store's own one-step operations (a count added to, a best raised), so two windows finishing
/// games at once both count. The game's own rules' figures are the ones shown; another rule set's go under its
/// own keys, as its records do. The record keys are not touched.
/// </summary>
public static class Statistics
{
    public const string Prefix = "stats.";
    public static readonly IReadOnlyList<string> Fields = ["games", "wins", "turns", "points", "farkles", "bestturn", "hotrun", "streak", "beststreak", "coachgames", "coachsum"];

    /// <summary>Whether a preference key is one of the statistics' (any group, field and rule set).</summary>
    public static bool IsKey(string key)
    {
        if (!key.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var parts = key[Prefix.Length..].Split('.');
        return parts.Length is 2 or 3 && Enum.GetValues<StatGroup>().Any(g => g.ToString().ToLowerInvariant() == parts[0]) && Fields.Contains(parts[1])
            && (parts.Length == 2 || RuleSet.FromId(parts[2]) is { IsDefault: false });
    }

    public static string Key(StatGroup group, string field, RuleSet rules) =>
        HouseRules.RecordKey(Prefix + group.ToString().ToLowerInvariant() + "." + field, rules);

    public static void Record(IPreferenceStore prefs, RuleSet rules, GameFigures game)
    {
        string K(string field) => Key(game.Group, field, rules);
        prefs.Increment(K("games"));
        if (game.Turns > 0)
        {
            prefs.Increment(K("turns"), game.Turns);
            prefs.Increment(K("points"), game.Points);
        }
        if (game.Farkles > 0) prefs.Increment(K("farkles"), game.Farkles);
        prefs.SetMax(K("bestturn"), game.BestTurn);
        prefs.SetMax(K("hotrun"), game.HotRun);
        if (game.Won is { } won)
        {
            if (won)
            {
                prefs.Increment(K("wins"));
                prefs.SetMax(K("beststreak"), prefs.Increment(K("streak")));
            }
            else prefs.SetInt(K("streak"), 0);
        }
        if (game.CoachAccuracy is { } accuracy)
        {
            prefs.Increment(K("coachgames"));
            prefs.Increment(K("coachsum"), (int)Math.Round(Math.Clamp(accuracy, 0, 1) * 1000));
        }
    }

    public static StatFigures Read(IPreferenceStore prefs, StatGroup group, RuleSet rules)
    {
        int G(string field) => Math.Max(0, prefs.GetInt(Key(group, field, rules)));
        return new(G("games"), G("wins"), G("turns"), G("points"), G("farkles"), G("bestturn"), G("hotrun"), G("streak"), G("beststreak"),
            G("coachgames"), G("coachsum"));
    }

    /// <summary>RESET STATISTICS: every counter of the shown rules back to nothing; the records stay.</summary>
    public static void Reset(IPreferenceStore prefs, RuleSet rules)
    {
        foreach (var group in Enum.GetValues<StatGroup>())
            foreach (var field in Fields)
                if (prefs.HasKey(Key(group, field, rules))) prefs.SetInt(Key(group, field, rules), 0);
    }
}
