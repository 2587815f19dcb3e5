namespace HotDice.Rules;

/// <summary>What three pairs among six dice are worth.</summary>
public enum ThreePairsRule { Pays1500, Pays750, NotScoring }

/// <summary>Which runs score: the game's (1–6 3000, a low five-run 1250, a high five-run its 5), the full run only for 1500, or none.</summary>
public enum StraightRule { AsGame, FullOnly, None }

/// <summary>Four, five and six of a kind: doubling the triple per extra die, or fixed 1000 / 2000 / 3000.</summary>
public enum OfAKindRule { Doubling, Fixed }

/// <summary>The dice: favouring 1s and 5s while the round is under 500, or fair.</summary>
public enum DiceRule { Favoured, Fair }

/// <summary>The options of a rule set, in the order the rules page lists them and the id spells them.</summary>
public enum RuleOption { Target, Opening, BankMinimum, ThreePairs, Straights, OfAKind, LastTurn, Dice }

/// <summary>
/// The rules a table plays by. Immutable; every option's first choice is the game's own, so
/// <see cref="Default"/> plays exactly as the game always has. The id spells each option's choice as one digit.
/// </summary>
public sealed record RuleSet
{
    public static readonly IReadOnlyList<int> Targets = [10000, 5000, 7500, 15000];
    public static readonly IReadOnlyList<int> Openings = [0, 500, 750, 1000];
    public static readonly IReadOnlyList<int> BankMinimums = [300, 0];

    /// <summary>While a round is under this, the game's dice favour 1s and 5s.</summary>
    public const int FavouredUntil = 500;

    public const int OptionCount = 8;

    /// <summary>The game's own rules, "HOT DICE".</summary>
    public static readonly RuleSet Default = new();

    /// <summary>The common table variant: an opening 500, three pairs 750, the full run 1500, fixed kinds, a last turn, fair dice.</summary>
    public static readonly RuleSet Table = new()
    {
        Opening = 500, ThreePairs = ThreePairsRule.Pays750, Straights = StraightRule.FullOnly,
        OfAKind = OfAKindRule.Fixed, LastTurn = true, Dice = DiceRule.Fair,
    };

    public int Target { get; init => field = OneOf(Targets, value); } = 10000;
    /// <summary>A side's first bank must reach this (0: none).</summary>
    public int Opening { get; init => field = OneOf(Openings, value); }
    /// <summary>The least a bank may take (0: any points).</summary>
    public int BankMinimum { get; init => field = OneOf(BankMinimums, value); } = 300;
    public ThreePairsRule ThreePairs { get; init; }
    public StraightRule Straights { get; init; }
    public OfAKindRule OfAKind { get; init; }
    /// <summary>When a side reaches the target, each other side has one more turn to pass it.</summary>
    public bool LastTurn { get; init; }
    public DiceRule Dice { get; init; }

    public bool IsDefault => Equals(Default);

    /// <summary>The short stable id: one digit per option, its choice's place ("00000000" is the game's own).</summary>
    public string Id => string.Create(OptionCount, this, static (span, set) =>
    {
        for (var i = 0; i < OptionCount; i++) span[i] = (char)('0' + set.Choice((RuleOption)i));
    });

    /// <summary>The id packed as a number for an integer preference: 0 is the game's own.</summary>
    public int Code
    {
        get
        {
            var code = 0;
            for (var i = OptionCount - 1; i >= 0; i--) code = code * 4 + Choice((RuleOption)i);
            return code;
        }
    }

    /// <summary>"HOT DICE" for the game's own, "TABLE" for the common variant, "HOUSE" for any other.</summary>
    public string Name => IsDefault ? "HOT DICE" : Equals(Table) ? "TABLE" : "HOUSE";

    /// <summary>How many choices an option has.</summary>
    public static int ChoiceCount(RuleOption option) => option switch
    {
        RuleOption.Target => Targets.Count,
        RuleOption.Opening => Openings.Count,
        RuleOption.BankMinimum => BankMinimums.Count,
        RuleOption.ThreePairs => 3,
        RuleOption.Straights => 3,
        RuleOption.OfAKind => 2,
        RuleOption.LastTurn => 2,
        RuleOption.Dice => 2,
        _ => throw new ArgumentOutOfRangeException(nameof(option), option, "No such rule."),
    };

    /// <summary>The place of this set's choice among the option's choices (0 = the game's own).</summary>
    public int Choice(RuleOption option) => option switch
    {
        RuleOption.Target => IndexOf(Targets, Target),
        RuleOption.Opening => IndexOf(Openings, Opening),
        RuleOption.BankMinimum => IndexOf(BankMinimums, BankMinimum),
        RuleOption.ThreePairs => (int)ThreePairs,
        RuleOption.Straights => (int)Straights,
        RuleOption.OfAKind => (int)OfAKind,
        RuleOption.LastTurn => LastTurn ? 1 : 0,
        RuleOption.Dice => (int)Dice,
        _ => throw new ArgumentOutOfRangeException(nameof(option), option, "No such rule."),
    };

    /// <summary>This set with one option's choice changed.</summary>
    public RuleSet With(RuleOption option, int choice)
    {
        if (choice < 0 || choice >= ChoiceCount(option))
            throw new ArgumentOutOfRangeException(nameof(choice), choice, $"{option} has {ChoiceCount(option)} choices.");
        return option switch
        {
            RuleOption.Target => this with { Target = Targets[choice] },
            RuleOption.Opening => this with { Opening = Openings[choice] },
            RuleOption.BankMinimum => this with { BankMinimum = BankMinimums[choice] },
            RuleOption.ThreePairs => this with { ThreePairs = (ThreePairsRule)choice },
            RuleOption.Straights => this with { Straights = (StraightRule)choice },
            RuleOption.OfAKind => this with { OfAKind = (OfAKindRule)choice },
            RuleOption.LastTurn => this with { LastTurn = choice == 1 },
            _ => this with { Dice = (DiceRule)choice },
        };
    }

    /// <summary>The option's next choice, wrapping round to the game's own.</summary>
    public RuleSet Next(RuleOption option) => With(option, (Choice(option) + 1) % ChoiceCount(option));

    /// <summary>The set an id names, or null when it names none.</summary>
    public static RuleSet? FromId(string? id)
    {
        if (id is null || id.Length != OptionCount) return null;
        var set = Default;
        for (var i = 0; i < OptionCount; i++)
        {
            var c = id[i] - '0';
            if (c < 0 || c >= ChoiceCount((RuleOption)i)) return null;
            set = set.With((RuleOption)i, c);
        }
        return set;
    }

    /// <summary>The set a stored code names; an unknown code (a damaged or newer preference) is the game's own.</summary>
    public static RuleSet FromCode(int code)
    {
        if (code < 0) return Default;
        var set = Default;
        for (var i = 0; i < OptionCount; i++)
        {
            var c = code % 4;
            code /= 4;
            if (c >= ChoiceCount((RuleOption)i)) return Default;
            set = set.With((RuleOption)i, c);
        }
        return code == 0 ? set : Default;
    }

    /// <summary>Every set the options make, the game's own first.</summary>
    public static IEnumerable<RuleSet> All()
    {
        var total = 1;
        for (var i = 0; i < OptionCount; i++) total *= ChoiceCount((RuleOption)i);
        for (var n = 0; n < total; n++)
        {
            var set = Default;
            var rest = n;
            for (var i = 0; i < OptionCount; i++)
            {
                var count = ChoiceCount((RuleOption)i);
                set = set.With((RuleOption)i, rest % count);
                rest /= count;
            }
            yield return set;
        }
    }

    /// <summary>True when the dice favour 1s and 5s at this round score.</summary>
    public bool Favours(int roundScore) => Dice == DiceRule.Favoured && roundScore < FavouredUntil;

    /// <summary>The least a bank may take for a side: the opening score until the side has banked, never under the minimum.</summary>
    public int BankFloor(bool onBoard) => onBoard ? BankMinimum : Math.Max(BankMinimum, Opening);

    /// <summary>True when a total has reached the target.</summary>
    public bool Reached(int total) => total >= Target;

    public override string ToString() => $"{Name} {Id}";

    private static int OneOf(IReadOnlyList<int> values, int value, [System.Runtime.CompilerServices.CallerMemberName] string rule = "") =>
        values.Contains(value) ? value : throw new ArgumentOutOfRangeException(rule, value, $"{rule} is one of {string.Join(", ", values)}.");

    private static int IndexOf(IReadOnlyList<int> values, int value)
    {
        for (var i = 0; i < values.Count; i++)
            if (values[i] == value) return i;
        throw new InvalidOperationException($"{value} is not a choice of this rule.");
    }
}
