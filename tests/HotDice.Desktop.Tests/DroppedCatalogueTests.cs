/*
 * Runs the built program from a fresh copy of its own files, so that a catalogue can be added
 * without touching the test's output folder. The test copies the program and its native window
 * library, writes the probe catalogue under `languages`, then starts the copy through the dotnet
 * host for 30 frames. It judges the result from two files that run leaves: the text report, for
 * what was drawn, and the log, for which catalogue was read and chosen.
 */
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// An eleventh language with no build: the program copied to a folder of its own, a probe catalogue dropped into the
/// languages folder beside it, and the menu drawn in it (its untranslated texts in English), chosen by --lang.
/// </summary>
public class DroppedCatalogueTests
{
    /// <summary>
    /// Only three texts are translated, so any other label has to fall back to English. The header
    /// entry with the empty msgid is not counted as a text, which is why the log line expected
    /// below says 3.
    /// </summary>
    private const string Probe = """
        msgid ""
        msgstr ""
        "Language: nl\n"
        "Content-Type: text/plain; charset=UTF-8\n"
        "Plural-Forms: nplurals=2; plural=(n != 1);\n"

        msgctxt "SinglePlayer"
        msgid "SINGLE PLAYER"
        msgstr "ÉÉN SPELER"

        msgctxt "Language"
        msgid "ENGLISH"
        msgstr "NEDERLANDS"

        msgctxt "LanguageCaption"
        msgid "LANGUAGE"
        msgstr "TAAL"
        """;

    [Fact]
    public async Task A_catalogue_beside_the_program_is_a_language_it_speaks()
    {
        if (string.IsNullOrEmpty(Display.Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        using var dir = new TempDir();
        var app = Directory.CreateDirectory(Path.Combine(dir.Path, "app")).FullName;
        // The test assembly shares the HotDice. prefix, so it is excluded by name.
        foreach (var name in Directory.EnumerateFiles(AppContext.BaseDirectory).Select(Path.GetFileName)
                     .Where(n => n!.StartsWith("HotDice.", StringComparison.Ordinal) && !n.StartsWith("HotDice.Desktop.Tests", StringComparison.Ordinal)
                         || n is "Raylib-cs.dll" or "hotdice.settings.json"))
            File.Copy(Path.Combine(AppContext.BaseDirectory, name!), Path.Combine(app, name!));
        // The program's own list of files names the window library where a build for this system keeps it.
        var native = Path.Combine("runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "native");
        Directory.CreateDirectory(Path.Combine(app, native));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, native)))
            File.Copy(file, Path.Combine(app, native, Path.GetFileName(file)));
        Directory.CreateDirectory(Path.Combine(app, "languages"));
        // A raw string takes the line endings of its source file, so a checkout with CRLF would
        // otherwise write them into the catalogue.
        File.WriteAllText(Path.Combine(app, "languages", "nl.po"), Probe.Replace("\r\n", "\n"));

        var (report, log) = (dir.File("menu.tsv"), dir.File("log.txt"));
        // The full locale name nl_BE.UTF-8 has to come down to the catalogue's plain nl.
        var r = await DesktopProcess.RunExecutableAsync(DesktopProcess.Dotnet, [Path.Combine(app, "HotDice.Desktop.dll"), "--prefs", dir.File("p.json"),
            "--lang", "nl_BE.UTF-8", "--log", log, "--screenshot", dir.File("menu.png"), "--text-report", report, "--frames", "30"]);
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // The drawn text is the last column of a report row.
        var drawn = File.ReadAllLines(report).Select(l => l.Split('\t')[^1]).ToHashSet();
        Assert.Contains("ÉÉN SPELER", drawn);
        // The caption and the language name are one label on two lines. A real line break is
        // turned into backslash and n first, so either form in the report matches.
        Assert.Contains(@"TAAL\nNEDERLANDS", drawn.Select(t => t.Replace("\n", @"\n")));
        Assert.Contains("TWO PLAYERS", drawn);
        var lines = File.ReadAllText(log);
        Assert.Contains("languages: nl.po read (nl, 3 texts)", lines);
        Assert.Contains("language: nl, asked for", lines);
    }
}
