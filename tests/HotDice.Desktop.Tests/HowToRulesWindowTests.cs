using System.Globalization;
using HotDice.Desktop.Tests.Support;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Scenes;
using HotDice.Shell;
using HotDice.Shell.Art;
using HotDice.Shell.Words;

namespace HotDice.Desktop.Tests;

/// <summary>
/// The how-to pages, the scoring card, the landscape scoring reference and the odds meter in the real window under
/// a house rule set that changes nearly every sentence: each page says the set's words, and every text is inside
/// its box at a readable size (the renderer's account of its labels, and ink where it says), portrait and landscape.
/// </summary>
public class HowToRulesWindowTests
{
    /// <summary>15000 to win, an opening 1000, any points bank after it, three pairs 750, the full run only, fixed kinds, a last turn, fair dice.</summary>
    private static readonly RuleSet House = RuleSet.Default with
    {
        Target = 15000, Opening = 1000, BankMinimum = 0, ThreePairs = ThreePairsRule.Pays750, Straights = StraightRule.FullOnly,
        OfAKind = OfAKindRule.Fixed, LastTurn = true, Dice = DiceRule.Fair,
    };

    private static string[] Clicks(params string[] clicks) => [.. clicks.SelectMany(c => new[] { "--click", c })];

    private static string At(System.Numerics.Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:F0},{p.Y:F0}");

    /// <summary>Each page of the how-to (from a board's pause menu in portrait, from the menu in landscape), the card of a board's "?" and the board itself.</summary>
    private static (string Name, int Page, int Frames, string[] Args)[] Screens(bool wide)
    {
        const float nextX = 870, nextY = PauseMenuLayout.HowToButtonTop + PauseMenuLayout.HowToButtonHeight / 2;
        string next = wide
            ? At(PanelShape.Landscape(PauseMenuLayout.WideButtons, PauseMenuLayout.WideHowToSize, Canvas.For(1600, 900)).Apply(new System.Numerics.Vector2(nextX, nextY)))
            : At(new System.Numerics.Vector2(nextX, nextY));
        string[] open = wide ? [$"{LanguageScreenTests.Menu(LanguageScreenTests.HowToX, 1240)}@10"] : ["95,180@10", "540,925@30"];
        string[] scene = wide ? [] : ["--scene", "GameScene"];
        var pages = HowToArt.CreatePages().Count;
        var screens = Enumerable.Range(0, pages)
            .Select(p => ($"page{p + 1}", p, 60 + 25 * p, (string[])[.. scene, .. Clicks([.. open, .. Enumerable.Range(1, p).Select(i => $"{next}@{35 + 25 * i}")])]))
            .ToList();
        string card = wide ? LanguageScreenTests.Wide(TableShape.Region.Table, 987, 333) : "987,333";
        screens.Add(("card", 0, 40, ["--scene", "GameScene", .. Clicks($"{card}@10")]));
        screens.Add(("board", -1, 30, ["--scene", "GameScene"]));
        return [.. screens];
    }

    [Theory]
    [InlineData("de", 540, 960)]
    [InlineData("de", 1600, 900)]
    [InlineData("ru", 540, 960)]
    [InlineData("ru", 1600, 900)]
    [InlineData("en", 378, 672)]
    [InlineData("ja", 960, 540)]
    public async Task Every_page_says_the_sets_words_inside_its_boxes(string code, int w, int h)
    {
        if (string.IsNullOrEmpty(Display.Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        var language = Languages.Find(code)!;
        var pages = HowToArt.CreatePages();
        using var dir = new TempDir();
        var runs = Screens(w > h).Select(async s =>
        {
            var (shot, report, prefs) = (dir.File(s.Name + ".png"), dir.File(s.Name + ".tsv"), dir.File(s.Name + ".json"));
            File.WriteAllText(prefs, $$"""{"rules": {{House.Code}}}""");
            var r = await DesktopProcess.RunAsync(["--seed", "1", "--prefs", prefs, "--lang", code, "--size", $"{w}x{h}", "--screenshot", shot,
                "--text-report", report, "--frames", s.Frames.ToString(CultureInfo.InvariantCulture), .. s.Args]);
            return (s.Name, s.Page, r, shot, report);
        }).ToArray();
        var faults = new List<string>();
        foreach (var (name, page, r, shot, report) in await Task.WhenAll(runs))
        {
            if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
            Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}: {r.Stderr}");
            var png = Png.Load(shot);
            var labels = File.ReadAllLines(report).Select(LanguageScreenTests.Parse).Where(l => !l.InAd).ToList();
            foreach (var l in labels)
                faults.AddRange(LanguageScreenTests.Fit(l).Concat(LanguageScreenTests.Edges(png, l)).Select(f => $"{name}: '{l.Text}' ({l.Path}) {f}"));
            // The report runs frame by frame, the last frame last; it writes a line break as \n.
            string? Drawn(string path) => labels.LastOrDefault(l => l.Path.EndsWith(path, StringComparison.Ordinal) && l.Text.Length > 0)?.Text.Replace("\\n", "\n");
            bool Inked(string path) => labels.LastOrDefault(l => l.Path.EndsWith(path, StringComparison.Ordinal) && l.Text.Length > 0) is { } l &&
                png.Count((int)l.Drawn[0], (int)l.Drawn[1], (int)(l.Drawn[0] + l.Drawn[2]), (int)(l.Drawn[1] + l.Drawn[3]), p => p.R > 200 && p.G > 180) > 20;
            if (page >= 0)
            {
                var words = HowToWords.Of(language, pages[page], House);
                if (Drawn("howToPanel/footer") != words.Footer) faults.Add($"{name}: the footer reads '{Drawn("howToPanel/footer")}', not the set's '{words.Footer}'");
                if (Drawn("howToPanel/title") != words.Title) faults.Add($"{name}: the title reads '{Drawn("howToPanel/title")}', not '{words.Title}'");
                for (int i = 0; i < words.Rows.Count; i++)
                    if (Drawn($"howToPanel/row{i + 1}") != words.Rows[i]) faults.Add($"{name}: row {i + 1} reads '{Drawn($"howToPanel/row{i + 1}")}', not '{words.Rows[i]}'");
                if (!Inked("howToPanel/footer")) faults.Add($"{name}: no ink where the footer is drawn");
            }
            else
            {
                // The board: the meter names fair dice; in landscape the reference says them at its foot.
                var fair = Texts.Format(language, TextKey.OddsDiceFair);
                if (Drawn("oddsmeter") is not { } meter || !meter.EndsWith("\n" + fair, StringComparison.Ordinal)) faults.Add($"{name}: the odds meter reads '{Drawn("oddsmeter")}'");
                if (!Inked("oddsmeter")) faults.Add($"{name}: no ink where the odds meter is drawn");
                if (w > h && !(Drawn("scoringreference/rule") ?? "").EndsWith(Texts.Format(language, TextKey.RefDiceFair), StringComparison.Ordinal))
                    faults.Add($"{name}: the scoring reference's foot reads '{Drawn("scoringreference/rule")}'");
            }
        }
        Assert.True(faults.Count == 0, $"{code} {w}x{h}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Every board under a house set, in the smallest windows: the round's caption, the set's caption and the board's
    /// other texts inside their boxes at no less than their floor, in every language.
    /// </summary>
    [Theory]
    [MemberData(nameof(LanguageScreenTests.Codes), MemberType = typeof(LanguageScreenTests))]
    public async Task Every_board_under_a_house_set_fits_its_texts_in_small_windows(string code)
    {
        if (string.IsNullOrEmpty(Display.Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        using var dir = new TempDir();
        var prefs = dir.File("p.json");
        File.WriteAllText(prefs, $$"""{"rules": {{House.Code}}}""");
        var runs = (from size in new[] { "378x672", "288x512", "960x540" }
                    from scene in new[] { "GameScene", "AiGameScene", "TwoPlayerGameScene" }
                    select (size, scene)).Select(async (s, i) =>
        {
            var report = dir.File($"{i}.tsv");
            var r = await DesktopProcess.RunAsync(["--seed", "1", "--prefs", prefs, "--lang", code, "--size", s.size, "--scene", s.scene,
                "--screenshot", dir.File($"{i}.png"), "--text-report", report, "--frames", "30"]);
            return ($"{s.scene} {s.size}", r, dir.File($"{i}.png"), report);
        }).ToArray();
        var faults = new List<string>();
        foreach (var (name, r, shot, report) in await Task.WhenAll(runs))
        {
            if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
            Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}: {r.Stderr}");
            // The landscape scoring reference is the table's own piece, not the board's lines.
            var labels = File.ReadAllLines(report).Select(LanguageScreenTests.Parse)
                .Where(l => !l.InAd && l.Text.Length > 0 && !l.Path.Contains("/scoringreference/", StringComparison.Ordinal)).ToList();
            if (!labels.Any(l => l.Path.EndsWith("/rulescaption", StringComparison.Ordinal))) faults.Add($"{name}: no rule-set caption drawn");
            var png = Png.Load(shot);
            foreach (var l in labels)
                faults.AddRange(LanguageScreenTests.Fit(l).Concat(LanguageScreenTests.Edges(png, l)).Select(f => $"{name}: '{l.Text}' ({l.Path}) {f}"));
        }
        Assert.True(faults.Count == 0, $"{code}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>The risk's two lines and the set's caption share the line over ROLL: each inside its box, and never on each other.</summary>
    [Theory]
    [InlineData("fr", 378, 672, true)]
    [InlineData("it", 378, 672, true)]
    [InlineData("ru", 378, 672, true)]
    [InlineData("de", 540, 960, true)]
    [InlineData("fr", 378, 672, false)]
    public async Task The_odds_meter_and_the_rules_caption_fit_and_never_meet(string code, int w, int h, bool house)
    {
        if (string.IsNullOrEmpty(Display.Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        using var dir = new TempDir();
        var (prefs, report) = (dir.File("p.json"), dir.File("labels.tsv"));
        File.WriteAllText(prefs, $$"""{"rules": {{(house ? House.Code : 0)}}}""");
        var r = await DesktopProcess.RunAsync(["--seed", "1", "--prefs", prefs, "--lang", code, "--size", $"{w}x{h}", "--scene", "GameScene",
            "--screenshot", dir.File("shot.png"), "--text-report", report, "--frames", "30"]);
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var labels = File.ReadAllLines(report).Select(LanguageScreenTests.Parse).ToList();
        LanguageScreenTests.Label? Last(string path) => labels.LastOrDefault(l => l.Path.EndsWith(path, StringComparison.Ordinal) && l.Text.Length > 0);
        var meter = Last("GameScene/oddsmeter");
        Assert.NotNull(meter);
        var faults = LanguageScreenTests.Fit(meter).Select(f => $"the meter {f}").ToList();
        Assert.True(meter.Drawn[0] >= 0 && meter.Drawn[0] + meter.Drawn[2] <= w, $"the meter is drawn at {meter.Drawn[0]:0.#}..{meter.Drawn[0] + meter.Drawn[2]:0.#}, out of the window");
        var caption = Last("GameScene/rulescaption");
        Assert.Equal(house, caption is not null);
        if (caption is not null)
        {
            faults.AddRange(LanguageScreenTests.Fit(caption).Select(f => $"the caption {f}"));
            // The meter's lines are centred: its first line spans the drawn width, the caption's words their own.
            bool meet = meter.Drawn[0] < caption.Drawn[0] + caption.Drawn[2] && caption.Drawn[0] < meter.Drawn[0] + meter.Drawn[2]
                && meter.Drawn[1] < caption.Drawn[1] + caption.Drawn[3] && caption.Drawn[1] < meter.Drawn[1] + meter.Drawn[3] / 2;
            if (meet) faults.Add($"the caption '{caption.Text}' at {string.Join(",", caption.Drawn)} meets the meter's first line at {string.Join(",", meter.Drawn)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
