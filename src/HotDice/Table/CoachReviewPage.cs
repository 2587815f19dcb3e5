using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;
using HotDice.Strategy;

namespace HotDice.Table;

/// <summary>
/// The game-over panel's second page: the accuracy of the coached sides, the hints they asked for, the three
/// costliest decisions in words, and every decision with what it cost, a page of lines at a time.
/// </summary>
public sealed class CoachReviewPage : Controller
{
    public ViewObject page = null!;
    public TextLabel accuracy = null!, accuracyNote = null!, hints = null!, firstPageHints = null!;
    public TextLabel[] costliest = [];
    public TextLabel[] lineLeft = [], lineRight = [];
    public TextLabel costliestCaption = null!, listCaption = null!;
    public ViewObject previous = null!, next = null!;
    /// <summary>The colours of a decision's figure on the page: as good as the Expert's, or what it cost.</summary>
    public Rgba goodInk = Rgba.FromBytes(0x1f, 0x8a, 0x3c), badInk = Rgba.FromBytes(0xcf, 0x3e, 0x2a);

    [FilledAtRunTime] public Func<MatchReview> source = null!;
    [FilledAtRunTime] public string[] sideNames = ["YOU"];
    [FilledAtRunTime] public bool[] coached = [true];

    private int _first;
    private int _filledAt;

    private MatchReview Review => source();

    protected internal override void Update()
    {
        // The first page says whether the coach helped, once the panel shows.
        var n = Review.TotalHints;
        var text = n == 0 ? "" : Texts.Format(TextKey.HintsUsedInMatch, HintsBySide());
        if (firstPageHints.Text != text) firstPageHints.Text = text;
        // The window resized: the costliest decisions are broken into lines again for its size.
        if (page.ActiveSelf && Game.Services.TextMeasure.Revision != _filledAt) Fill();
    }

    /// <summary>The REVIEW button: the second page, from its first line.</summary>
    public void Open()
    {
        SoundManagerScript.Instance?.ClickSound();
        _first = 0;
        Fill();
        page.SetActive(true);
    }

    /// <summary>The page's BACK button: the first page, with the chart.</summary>
    public void Close()
    {
        SoundManagerScript.Instance?.ClickSound();
        page.SetActive(false);
    }

    public void PreviousLines()
    {
        _first = Math.Max(0, _first - lineLeft.Length);
        Fill();
    }

    public void NextLines()
    {
        if (_first + lineLeft.Length < Review.Decisions.Count) _first += lineLeft.Length;
        Fill();
    }

    private string HintsBySide()
    {
        var r = Review;
        var culture = Texts.Current(Game).Culture;
        if (Coached().Count() < 2) return r.TotalHints.ToString(culture);
        return string.Join(" · ", Coached().Select(s => sideNames[s] + " " + r.HintsUsed[s].ToString(culture)));
    }

    private IEnumerable<int> Coached() => Enumerable.Range(0, coached.Length).Where(s => coached[s]);

    // Rounded as the win-chance line rounds: one rounding for every figure the coach shows.
    internal static string Percent(Language language, double share) => Texts.Format(language, TextKey.Percent, CoachWords.Percent(share));

    private string Percent(double share) => Percent(Texts.Current(Game), share);

    private void Fill()
    {
        var r = Review;
        var sides = Coached().ToArray();
        var several = sides.Length > 1;
        var language = Texts.Current(Game);
        if (r.Decisions.Count == 0)
        {
            accuracy.Text = Texts.Get(TextKey.NoDecisions);
            accuracyNote.Text = "";
        }
        else if (several)
        {
            accuracy.Text = Texts.Format(TextKey.AccuracyEach, string.Join(" · ", sides.Select(s => sideNames[s] + " " + (r.Accuracy(s) is { } a ? Percent(a) : "\u2014"))));
            accuracyNote.Text = Texts.Get(TextKey.AccuracyShareNote);
        }
        else
        {
            accuracy.Text = Texts.Format(TextKey.AccuracyOne, Percent(r.Accuracy()!.Value));
            var good = r.Decisions.Count(d => d.Loss <= r.Tolerance);
            accuracyNote.Text = Texts.Format(r.AgainstClassic ? TextKey.AccuracyNoteVsClassic : TextKey.AccuracyNote, good, r.Decisions.Count);
        }
        hints.Text = r.TotalHints == 0 ? Texts.Get(TextKey.NoHintsUsed) : Texts.Format(TextKey.HintsUsed, HintsBySide());

        var worst = r.Costliest(3);
        var lines = new List<string>();
        if (worst.Count == 0) lines.Add(r.Decisions.Count == 0 ? "" : Texts.Get(r.AgainstClassic ? TextKey.EveryDecisionBestVsClassic : TextKey.EveryDecisionBest));
        // Each decision takes the lines it needs, its first in bold; one that no longer fits whole is left out whole.
        var bold = new List<bool>();
        if (lines.Count > 0) bold.Add(true);
        foreach (var d in worst)
        {
            var entry = (bold.Count(b => b) + 1).ToString(language.Culture) + ". " + CoachWords.Describe(language, r.Measure, d, several ? sideNames[d.Side] : null, r.AgainstClassic);
            var parts = Wrap(entry, Measure(costliest[0], bold: true), Measure(costliest[0], bold: false), MostLines, Slack(costliest[0]));
            if (lines.Count + parts.Count > costliest.Length) break;
            lines.AddRange(parts);
            bold.AddRange(parts.Select((_, i) => i == 0));
        }
        _filledAt = Game.Services.TextMeasure.Revision;
        for (int i = 0; i < costliest.Length; i++)
        {
            costliest[i].Text = i < lines.Count ? lines[i] : "";
            costliest[i].Bold = i < bold.Count && bold[i];
        }
        // With nothing weighed, headings over empty lists would only contradict the line above them.
        bool any = r.Decisions.Count > 0;
        costliestCaption.Text = any ? Texts.Get(TextKey.CostliestCaption) : "";

        var all = r.Decisions;
        for (int i = 0; i < lineLeft.Length; i++)
        {
            int k = _first + i;
            if (k >= all.Count)
            {
                lineLeft[i].Text = "";
                lineRight[i].Text = "";
                continue;
            }
            var d = all[k];
            lineLeft[i].Text = (several ? sideNames[d.Side] + " " : "") + CoachWords.Short(language, d);
            lineRight[i].Text = d.Loss <= r.Tolerance ? Texts.Get(TextKey.BestDecision) : CoachWords.Cost(language, r.Measure, d.Loss);
            lineRight[i].Color = d.Loss <= r.Tolerance ? goodInk : badInk;
        }
        int pages = Math.Max(1, (all.Count + lineLeft.Length - 1) / lineLeft.Length);
        // A page number only where there are pages to turn: "1 of 1" read like a count of decisions.
        listCaption.Text = !any ? "" : pages == 1 ? Texts.Get(TextKey.EveryDecisionCaption) : Texts.Format(TextKey.EveryDecisionPage, _first / lineLeft.Length + 1, pages);
        previous.SetActive(_first > 0);
        next.SetActive(_first + lineLeft.Length < all.Count);
    }

    /// <summary>The most lines one decision takes: a small window's readable floor can need a third.</summary>
    private const int MostLines = 3;

    /// <summary>How wide a text is drawn in a line like <paramref name="label"/>, as a share of its box.</summary>
    private Func<string, float> Measure(TextLabel label, bool bold)
    {
        var measure = Game.Services.TextMeasure;
        float width = Math.Max(1, label.Owner.Size.X), scale = Views.ScaleOf(label.Owner, Game);
        return text => measure.Width(text, label.FontSize, bold, scale) / width;
    }

    private float Slack(TextLabel label) => Game.Services.TextMeasure.Slack(label.FontSize, Views.ScaleOf(label.Owner, Game));

    /// <summary>
    /// Breaks an entry into lines by how wide they are drawn (<paramref name="first"/> and <paramref name="rest"/> measure a
    /// text as a share of a line's box, the first line bold): each line as full as it fits, at most <paramref name="most"/>,
    /// the last taking what is left; fewer lines shrunk a little (up to <paramref name="slack"/> wider than the box, what the
    /// readable floor allows) where that saves a line. Lines break only where a line may (never inside a number, nor at a
    /// no-break space), and the cost at the end is one piece: on the last line, whole, never dropped.
    /// </summary>
    public static List<string> Wrap(string text, Func<string, float> first, Func<string, float> rest, int most = 2, float slack = 1)
    {
        var full = Fill(text, first, rest, most, 1);
        if (slack <= 1 || full.Count == 1) return full;
        var shrunk = Fill(text, first, rest, most, slack);
        return shrunk.Count < full.Count ? shrunk : full;
    }

    private static List<string> Fill(string text, Func<string, float> first, Func<string, float> rest, int most, float limit)
    {
        var pieces = LineBreaks.Pieces(text);
        var lines = new List<string>();
        int from = 0;
        while (from < pieces.Count)
        {
            var fits = lines.Count == 0 ? first : rest;
            if (lines.Count == most - 1) { lines.Add(LineBreaks.Line(pieces, from, pieces.Count)); break; }
            int to = from + 1;
            while (to < pieces.Count && fits(LineBreaks.Line(pieces, from, to + 1)) <= limit) to++;
            lines.Add(LineBreaks.Line(pieces, from, to));
            from = to;
        }
        return lines;
    }
}
