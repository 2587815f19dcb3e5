using System.Globalization;
using System.Text;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Strategy;

namespace HotDice.Shell;

/// <summary>The modes a game can be kept for, each in a slot of its own: a new game of one never costs another's.</summary>
public enum SavedMode { Single, Versus, TwoPlayer }

/// <summary>One side of a kept game: its total, its history (null for a farkle) and, in two-player, its power-ups.</summary>
public sealed class SavedSide
{
    public int Total;
    public List<int?> Lines = [];
    public bool[]? PowerUps;
}

/// <summary>
/// A game in progress as kept at the start of a turn: who is on turn, the totals and histories, where the end
/// stands, the power-ups, the coach's weighed choices and the dice's random source. A turn in flight is not
/// kept: the game carries on from the start of the turn that was being played, with the same dice to come.
/// Written as plain lines, one field a line; anything unexpected makes the whole text unusable.
/// </summary>
public sealed class SavedMatch
{
    /// <summary>The first line of every kept game; another version is set aside, not guessed at.</summary>
    public const string Header = "hotdice kept game 1";
    /// <summary>No kept game is this long: a bigger text is damaged.</summary>
    public const int MaxLength = 1 << 20;

    public SavedMode Mode;
    /// <summary>Versus only: the Expert plays (else the Classic computer).</summary>
    public bool Expert;
    public RuleSet Rules = RuleSet.Default;
    /// <summary>Grows with every write of any slot: the menu offers the newest.</summary>
    public long Sequence;
    public int Round;
    public int SideOnTurn;
    public MatchEnd End = MatchEnd.Start;
    public List<SavedSide> Sides = [];
    public string Random = "";
    public List<CoachMove> Coach = [];
    public int[] Hints = [0, 0];
    /// <summary>The longest run of hot dice in a turn so far, for the statistics at the game's end.</summary>
    public int HotRun;

    public static string SlotOf(SavedMode mode) => mode switch
    {
        SavedMode.Single => "single",
        SavedMode.Versus => "versus",
        _ => "twoplayer",
    };

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Ints(IEnumerable<int> values) => string.Join(",", values.Select(v => N(v)));

    public string Write()
    {
        var b = new StringBuilder();
        b.Append(Header).Append('\n');
        b.Append("mode ").Append(SlotOf(Mode)).Append('\n');
        b.Append("expert ").Append(Expert ? 1 : 0).Append('\n');
        b.Append("rules ").Append(Rules.Id).Append('\n');
        b.Append("sequence ").Append(N(Sequence)).Append('\n');
        b.Append("round ").Append(N(Round)).Append('\n');
        b.Append("turn ").Append(N(SideOnTurn)).Append('\n');
        b.Append("end ").Append((int)End.Phase).Append(' ').Append(N(End.Reacher)).Append(' ').Append(N(End.TurnsLeft)).Append(' ').Append(N(End.Winner)).Append('\n');
        foreach (var side in Sides)
        {
            b.Append("side ").Append(N(side.Total)).Append(' ')
                .Append(side.PowerUps is { } p ? string.Concat(p.Select(on => on ? '1' : '0')) : "-").Append(' ')
                .Append(side.Lines.Count == 0 ? "-" : string.Join(",", side.Lines.Select(l => l is { } v ? N(v) : "f"))).Append('\n');
        }
        b.Append("random ").Append(Random).Append('\n');
        b.Append("hints ").Append(Ints(Hints)).Append('\n');
        // Only when there is one, so a game without hot dice reads the same in a build from before the line.
        if (HotRun > 0) b.Append("hotrun ").Append(N(HotRun)).Append('\n');
        foreach (var m in Coach)
            b.Append("coach ").Append(N(m.Side)).Append(' ').Append(N(m.Round)).Append(' ').Append(N(m.Own)).Append(' ').Append(N(m.Other)).Append(' ')
                .Append(N(m.RoundPoints)).Append(' ').Append(Ints(m.Thrown)).Append(' ').Append(m.Kept.Length == 0 ? "-" : Ints(m.Kept)).Append(' ')
                .Append(m.Banked ? 1 : 0).Append('\n');
        b.Append("end-of-game\n");
        return b.ToString();
    }

    /// <summary>The game a text keeps, or null with why not (damaged, cut short, another version).</summary>
    public static SavedMatch? Read(string text, out string why)
    {
        try
        {
            var match = Parse(text, out why);
            return match;
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            why = "damaged: " + e.Message;
            return null;
        }
    }

    private static int I(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static int[] IntList(string s) => s == "-" ? [] : s.Split(',').Select(I).ToArray();

    private static SavedMatch? Parse(string text, out string why)
    {
        if (text.Length > MaxLength) { why = "too long"; return null; }
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0] != Header)
        {
            why = lines.Length > 0 && lines[0].StartsWith("hotdice kept game ", StringComparison.Ordinal) ? "another version (" + lines[0] + ")" : "not a kept game";
            return null;
        }
        var m = new SavedMatch();
        bool ended = false, haveMode = false;
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0) continue;
            if (ended) { why = "text after its end"; return null; }
            var parts = line.Split(' ');
            string Part(int i) => i < parts.Length ? parts[i] : throw new FormatException($"'{line}' is cut short");
            switch (parts[0])
            {
                case "mode":
                    m.Mode = Part(1) switch
                    {
                        "single" => SavedMode.Single,
                        "versus" => SavedMode.Versus,
                        "twoplayer" => SavedMode.TwoPlayer,
                        var other => throw new FormatException($"no mode '{other}'"),
                    };
                    haveMode = true;
                    break;
                case "expert": m.Expert = Part(1) == "1"; break;
                case "rules": m.Rules = RuleSet.FromId(Part(1)) ?? throw new FormatException($"no rule set '{Part(1)}'"); break;
                case "sequence": m.Sequence = long.Parse(Part(1), NumberStyles.None, CultureInfo.InvariantCulture); break;
                case "round": m.Round = I(Part(1)); break;
                case "turn": m.SideOnTurn = I(Part(1)); break;
                case "end":
                    var phase = (EndPhase)I(Part(1));
                    if (!Enum.IsDefined(phase)) throw new FormatException("no such end");
                    m.End = new MatchEnd(phase, I(Part(2)), I(Part(3)), I(Part(4)));
                    break;
                case "side":
                    var side = new SavedSide { Total = I(Part(1)) };
                    if (Part(2) != "-")
                    {
                        if (Part(2).Length != 3 || Part(2).Any(c => c is not ('0' or '1'))) throw new FormatException("power-ups are three flags");
                        side.PowerUps = Part(2).Select(c => c == '1').ToArray();
                    }
                    if (Part(3) != "-")
                        foreach (var l in Part(3).Split(',')) side.Lines.Add(l == "f" ? null : I(l));
                    m.Sides.Add(side);
                    break;
                case "random": m.Random = line.Length > 7 ? line[7..] : ""; break;
                case "hints": m.Hints = IntList(Part(1)); break;
                case "hotrun":
                    m.HotRun = I(Part(1));
                    if (m.HotRun < 0) throw new FormatException("a run of hot dice is never negative");
                    break;
                case "coach":
                    m.Coach.Add(new CoachMove(I(Part(1)), I(Part(2)), I(Part(3)), I(Part(4)), I(Part(5)), IntList(Part(6)), IntList(Part(7)), Part(8) == "1"));
                    break;
                case "end-of-game": ended = true; break;
                default: throw new FormatException($"unknown line '{parts[0]}'");
            }
        }
        why = !ended ? "cut short" : !haveMode ? "no mode" : "";
        if (why.Length > 0) return null;
        int sides = m.Mode == SavedMode.Single ? 1 : 2;
        if (m.Sides.Count != sides || m.SideOnTurn < 0 || m.SideOnTurn >= sides || m.Hints.Length != 2 || m.Round < 0)
        {
            why = "its sides do not fit its mode";
            return null;
        }
        foreach (var s in m.Sides)
            if (s.Lines.Sum(l => (long)(l ?? 0)) != s.Total || (m.Mode == SavedMode.TwoPlayer) != (s.PowerUps is not null))
            {
                why = "a side's total does not match its history";
                return null;
            }
        return m;
    }

    /// <summary>What the menu's CONTINUE line says of it besides the mode: the totals, first side first.</summary>
    public string Totals(Func<int, string> number) => string.Join(" – ", Sides.Select(s => number(s.Total)));

    /// <summary>The kept games of every slot that can be read; damaged ones are set aside (one log line each).</summary>
    public static List<SavedMatch> ReadAll(ISavedGameStore store, IDebugLog log)
    {
        var found = new List<SavedMatch>();
        foreach (var mode in Enum.GetValues<SavedMode>())
            if (ReadSlot(store, log, mode) is { } m) found.Add(m);
        return found;
    }

    /// <summary>The slot's kept game, or null; a text that cannot be used is set aside with one log line and never read again.</summary>
    public static SavedMatch? ReadSlot(ISavedGameStore store, IDebugLog log, SavedMode mode)
    {
        var slot = SlotOf(mode);
        string? text;
        try { text = store.Read(slot); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Log("kept game " + slot + ": " + e.Message); return null; }
        if (text is null) return null;
        var m = Read(text, out var why);
        if (m is not null && m.Mode != mode) (m, why) = (null, "kept in the wrong slot");
        if (m is null)
        {
            log.Log($"kept game {slot} set aside: {why}");
            store.SetAside(slot, why);
        }
        return m;
    }

    /// <summary>The newest kept game of all the slots, or null.</summary>
    public static SavedMatch? Newest(ISavedGameStore store, IDebugLog log) =>
        ReadAll(store, log).OrderByDescending(m => m.Sequence).FirstOrDefault();
}

/// <summary>The menu's CONTINUE: the kept game the next visit of its board carries on, taken once.</summary>
public sealed class KeptGameRequest
{
    public SavedMatch? Pending;
}
