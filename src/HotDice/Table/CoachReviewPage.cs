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
    public TextLabel accuracy = null!, accuracyNote = null!, accuracyNoteMore = null!, hints = null!, firstPageHints = null!;
    public TextLabel[] costliest = [];
    public TextLabel[] lineLeft = [], lineRight = [];
    public TextLabel costliestCaption = null!, listCaption = null!;
    public ViewObject previous = null!, next = null!;
    /// <summary>The colours of a decision's figure on the page: as good as the Expert's, or what it cost.</summary>
    public Rgba goodInk = Rgba.FromBytes(0x1f, 0x8a, 0x3c), badInk = Rgba.FromBytes(0xcf, 0x3e, 0x2a);

    [FilledAtRunTime] public Func<MatchReview> source = null!;
    [FilledAtRunTime] public string[] sideNames = ["YOU"];
    [FilledAtRunTime] public bool[] coached = [true];

    /// <summary>Where the list's lines run on the canvas, and how wide its cost column is at least.</summary>
    public float listLeft, listWidth, costWidth = 170;

    private int _first;
    private int _filledAt;
    // The first decision of each page of the list: a decision takes one line or, in a small window, a few.
    private List<int> _pages = [0];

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
        int at = PageOf(_first);
        _first = _pages[Math.Max(0, at - 1)];
        Fill();
    }

    public void NextLines()
    {
        int at = PageOf(_first);
        if (at + 1 < _pages.Count) _first = _pages[at + 1];
        Fill();
    }

    private int PageOf(int decision)
    {
        int at = 0;
        while (at + 1 < _pages.Count && _pages[at + 1] <= decision) at++;
        return at;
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
            SetNote("");
        }
        else if (several)
        {
            accuracy.Text = Texts.Format(TextKey.AccuracyEach, string.Join(" · ", sides.Select(s => sideNames[s] + " " + (r.Accuracy(s) is { } a ? Percent(a) : "\u2014"))));
            SetNote(Texts.Get(TextKey.AccuracyShareNote));
        }
        else
        {
            accuracy.Text = Texts.Format(TextKey.AccuracyOne, Percent(r.Accuracy()!.Value));
            var good = r.Decisions.Count(d => d.Loss <= r.Tolerance);
            SetNote(Texts.Format(r.AgainstClassic ? TextKey.AccuracyNoteVsClassic : TextKey.AccuracyNote, good, r.Decisions.Count));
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
        var rows = all.Select(d => RowsOf(d, several, language, r)).ToList();
        _pages = [0];
        for (int k = 0, used = 0; k < all.Count; k++)
        {
            int need = Math.Min(rows[k].Count, lineLeft.Length);
            if (used + need > lineLeft.Length && used > 0) { _pages.Add(k); used = 0; }
            used += need;
        }
        int page = PageOf(Math.Min(_first, Math.Max(0, all.Count - 1)));
        _first = _pages[page];
        int end = page + 1 < _pages.Count ? _pages[page + 1] : all.Count;
        var shown = new List<Row>();
        for (int k = _first; k < end; k++) shown.AddRange(rows[k]);
        for (int i = 0; i < lineLeft.Length; i++)
        {
            var row = i < shown.Count ? shown[i] : new Row("", "", true, costWidth);
            lineLeft[i].Text = row.Left;
            lineRight[i].Text = row.Right;
            lineRight[i].Color = row.Good ? goodInk : badInk;
            // The words take the whole line where the cost is not on it, and leave the cost the room it needs where it is.
            Span(lineLeft[i].Owner, listLeft, row.Right.Length == 0 ? listWidth : listWidth - row.CostBox);
            Span(lineRight[i].Owner, listLeft + listWidth - row.CostBox, row.CostBox);
        }
        int pages = _pages.Count;
        // A page number only where there are pages to turn: "1 of 1" read like a count of decisions.
        listCaption.Text = !any ? "" : pages == 1 ? Texts.Get(TextKey.EveryDecisionCaption) : Texts.Format(TextKey.EveryDecisionPage, page + 1, pages);
        previous.SetActive(page > 0);
        next.SetActive(page + 1 < pages);
    }

    private readonly record struct Row(string Left, string Right, bool Good, float CostBox);

    /// <summary>The note under the accuracy, on a second line where a small window's readable floor needs one.</summary>
    private void SetNote(string text)
    {
        var parts = text.Length == 0 ? [""] : Wrap(text, Measure(accuracyNote, bold: true), Measure(accuracyNote, bold: true), 2, Slack(accuracyNote));
        accuracyNote.Text = parts[0];
        accuracyNoteMore.Text = parts.Count > 1 ? parts[1] : "";
    }

    /// <summary>
    /// A decision's lines in the list: its words and what it cost on one line where both fit; else the words broken
    /// over the line's width, the cost at the end of the last line or, where it does not fit there, on a line of its own.
    /// </summary>
    private List<Row> RowsOf(CoachDecision d, bool several, Language language, MatchReview r)
    {
        var left = (several ? sideNames[d.Side] + " " : "") + CoachWords.Short(language, d);
        bool good = d.Loss <= r.Tolerance;
        var cost = good ? Texts.Get(TextKey.BestDecision) : CoachWords.Cost(language, r.Measure, d.Loss);
        var measure = Game.Services.TextMeasure;
        var words = lineLeft.Length > 0 ? lineLeft[0] : costliest[0];
        float scale = Views.ScaleOf(words.Owner, Game), gap = 12;
        // Shrunk a little where the readable floor allows, as a line's text is drawn, before a row is broken.
        float slack = measure.Slack(words.FontSize, scale);
        float Words(string t) => measure.Width(t, words.FontSize, false, scale) / slack;
        float box = Math.Max(costWidth, measure.Width(cost, words.FontSize, true, scale) + gap);
        if (Words(left) <= listWidth - box) return [new Row(left, cost, good, box)];
        var parts = Wrap(left, t => Words(t) / listWidth, t => Words(t) / listWidth, MostLines);
        var rows = parts.Select(p => new Row(p, "", good, box)).ToList();
        if (Words(parts[^1]) <= listWidth - box) rows[^1] = rows[^1] with { Right = cost };
        else rows.Add(new Row("", cost, good, box));
        return rows;
    }

    private static void Span(ViewObject node, float x, float width)
    {
        node.Size = node.Size with { X = width };
        node.Position = node.Position with { X = x + width / 2 };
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
