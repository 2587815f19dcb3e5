using System.Collections.Concurrent;
using HotDice.Rules;

namespace HotDice.Strategy;

/// <summary>
/// Every sorted throw of one to six dice with its chances and every distinct way to keep scoring dice from it and
/// roll on, worked out once for one rule set, with the Classic computer's keep of each throw under the same scoring.
/// The tables, the coach and the Expert's choices at play time all read one of these, so they can never disagree
/// about what is legal.
/// </summary>
internal sealed class RollSet
{
    private static readonly ConcurrentDictionary<RuleSet, Lazy<RollSet>> BySet = new();

    /// <summary>The game's own rules.</summary>
    public static RollSet Default { get; } = For(RuleSet.Default);

    private readonly ExpertRolls.Roll[][] _bySize;
    private readonly Dictionary<int, ExpertRolls.Roll> _byKey = [];
    private readonly Lazy<Dictionary<ExpertRolls.Roll, (int Units, int Used)>> _classic;

    public RuleSet Rules { get; }

    public ExpertRolls.Profiles[] ProfilesBySize { get; }

    /// <summary>The largest points one keep can add, in units.</summary>
    public int MaxKeepUnits { get; }

    /// <summary>While the round holds fewer than this many units the dice favour 1s and 5s (0: fair dice).</summary>
    public int FavouredBelowUnits { get; }

    /// <summary>The target in units.</summary>
    public int TargetUnits => Rules.Target / ExpertRolls.Unit;

    public static RollSet For(RuleSet rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        return BySet.GetOrAdd(rules, static r => new Lazy<RollSet>(() => new RollSet(r))).Value;
    }

    private RollSet(RuleSet rules)
    {
        Rules = rules;
        FavouredBelowUnits = rules.Dice == DiceRule.Favoured ? RuleSet.FavouredUntil / ExpertRolls.Unit : 0;
        _bySize = new ExpertRolls.Roll[ExpertRolls.MaxDice + 1][];
        ProfilesBySize = new ExpertRolls.Profiles[ExpertRolls.MaxDice + 1];
        _bySize[0] = [];
        var max = 0;
        for (var n = 1; n <= ExpertRolls.MaxDice; n++)
        {
            var rolls = new List<ExpertRolls.Roll>();
            foreach (var values in ExpertRolls.SortedRolls(n))
            {
                var roll = new ExpertRolls.Roll(values, ExpertRolls.Chance(values, favoured: false), ExpertRolls.Chance(values, favoured: true),
                    ExpertRolls.KeepsOf(rules, values));
                rolls.Add(roll);
                _byKey[ExpertRolls.KeyOf(values)] = roll;
                foreach (var k in roll.Keeps) max = Math.Max(max, k.Units);
            }
            _bySize[n] = [.. rolls];
            ProfilesBySize[n] = ExpertRolls.Group(n, _bySize[n]);
        }
        MaxKeepUnits = max;
        _classic = new(BuildClassicChoices);
    }

    /// <summary>True when the dice favour 1s and 5s with this many units in the round.</summary>
    public bool Favoured(int roundUnits) => roundUnits < FavouredBelowUnits;

    /// <summary>The least a bank takes, in units: the opening score until the side has banked (a total of 0), never under one unit.</summary>
    public int BankFrom(int ownUnits) => Math.Max(1, Rules.BankFloor(ownUnits > 0) / ExpertRolls.Unit);

    public IReadOnlyList<ExpertRolls.Roll> RollsOf(int dice) => _bySize[dice];

    /// <summary>The throw with these sorted values; null when the list is not 1 to 6 sorted faces.</summary>
    public ExpertRolls.Roll? Find(IReadOnlyList<int> sortedValues)
    {
        if (sortedValues.Count is < 1 or > ExpertRolls.MaxDice) return null;
        for (var i = 0; i < sortedValues.Count; i++)
        {
            if (sortedValues[i] is < 1 or > 6) return null;
            if (i > 0 && sortedValues[i] < sortedValues[i - 1]) return null;
        }
        return _byKey.GetValueOrDefault(ExpertRolls.KeyOf(sortedValues));
    }

    /// <summary>Classic's keep for every playable throw: its points in units and the dice it sets aside.</summary>
    public Dictionary<ExpertRolls.Roll, (int Units, int Used)> ClassicChoices() => _classic.Value;

    /// <summary>Classic banks by its fixed rule, and never under the set's floor for it.</summary>
    public bool ClassicBanks(int ownUnits, int diceLeft, int roundUnits) =>
        AiPolicy.ShouldBank(diceLeft, roundUnits * ExpertRolls.Unit) && roundUnits >= BankFrom(ownUnits);

    // The computer's own choice: over the masks in order, the first candidate it may roll on from that reaches the
    // top score of all candidates, scored by this set.
    private Dictionary<ExpertRolls.Roll, (int Units, int Used)> BuildClassicChoices()
    {
        var choices = new Dictionary<ExpertRolls.Roll, (int, int)>(ReferenceEqualityComparer.Instance);
        var candidate = new List<int>(ExpertRolls.MaxDice);
        for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            foreach (var roll in _bySize[n])
            {
                if (roll.Keeps.Length == 0) continue;
                var top = 0;
                for (var mask = 1; mask < 1 << n; mask++)
                    top = Math.Max(top, Scoring.Score(Rules, Subset(roll.Values, mask, candidate)).Points);
                for (var mask = 1; mask < 1 << n; mask++)
                {
                    var s = Scoring.Score(Rules, Subset(roll.Values, mask, candidate));
                    if (s.Points != top || !Scoring.CanRoll(s)) continue;
                    choices[roll] = (top / ExpertRolls.Unit, candidate.Count);
                    break;
                }
                // A set whose best points cannot be rolled on from: the best keep that can.
                if (!choices.ContainsKey(roll)) choices[roll] = (roll.Keeps[0].Units, roll.Keeps[0].Used);
            }
        return choices;
    }

    private static List<int> Subset(int[] values, int mask, List<int> into)
    {
        into.Clear();
        for (var i = 0; i < values.Length; i++)
            if ((mask & (1 << i)) != 0) into.Add(values[i]);
        into.Sort();
        return into;
    }
}
