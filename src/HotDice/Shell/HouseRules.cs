using HotDice.Platform;
using HotDice.Rules;

namespace HotDice.Shell;

/// <summary>The rule set the player chose, kept as a preference, and the record keys that belong to it.</summary>
public static class HouseRules
{
    /// <summary>The chosen set; a code no set has (a damaged preference) reads as the game's own.</summary>
    public static RuleSet Read(IPreferenceStore prefs) => RuleSet.FromCode(prefs.GetInt(PrefKeys.Rules, 0));

    public static void Write(IPreferenceStore prefs, RuleSet rules) => prefs.SetInt(PrefKeys.Rules, rules.Code);

    /// <summary>
    /// A record's key under a set: the game's own set keeps the plain keys, so the records kept before
    /// sets existed stay its own; any other set adds its id.
    /// </summary>
    public static string RecordKey(string key, RuleSet rules) => rules.IsDefault ? key : key + "." + rules.Id;
}
