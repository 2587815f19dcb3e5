/*
 * Checks how command-line arguments become a HostOptions, and what the player reads when they
 * cannot. Parse either returns the options or throws an OptionsException with a one-line message,
 * so the good and the bad command lines have a table each. Smaller tests cover the program name in
 * the help and the shown version. The last test starts the real program, because refusing an
 * unknown scene happens after parsing and must come before a window, a sound device or a file is
 * touched.
 */
using System.Numerics;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void NoArguments_OpensTheDefaultWindowAndRunsUntilClosed()
    {
        // A null LastFrame means no frame is set as the last one, which is how the window stays
        // open until the player closes it.
        var o = HostOptions.Parse([]);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.LastFrame);
        Assert.False(o.Scripted);
        Assert.Empty(o.Clicks);
    }

    [Theory]
    [InlineData("--size 800x900", "size=800x900")]
    [InlineData("--size=1080X1920", "size=1080x1920")]
    [InlineData("--screenshot /tmp/a.png", "shot=/tmp/a.png last=30 scripted")]
    [InlineData("--screenshot /tmp/a.png --frames 60", "shot=/tmp/a.png last=60 scripted")]
    [InlineData("--quit-after-frames 5", "last=5 scripted")]
    [InlineData("--frames 7 --quit-after-frames 7", "last=7 scripted")]
    [InlineData("--prefs /p.json --seed -12 --log /l.txt --scene MainMenu", "prefs=/p.json seed=-12 log=/l.txt scene=MainMenu")]
    [InlineData("--click 540,810@30", "click=540,810@30 scripted")]
    [InlineData("--click=1.5,2.25@1 --click 0,0@99", "click=1.5,2.25@1 click=0,0@99 scripted")]
    [InlineData("--help", "help")]
    [InlineData("--version", "version")]
    [InlineData("--screenshot /s.png --text-report /r.txt", "shot=/s.png last=30 report=/r.txt scripted")]
    [InlineData("--settings /s.json", "settings=/s.json")]
    [InlineData("--verify-match /m.json", "verify=/m.json")]
    [InlineData("--lang de", "lang=de")]
    [InlineData("--lang=DE", "lang=de")]
    [InlineData("--lang en", "lang=en")]
    // A locale as the system writes it reads as the nearest language the game speaks.
    [InlineData("--lang ru_RU", "lang=ru")]
    [InlineData("--lang RU_ru", "lang=ru")]
    [InlineData("--lang pt", "lang=pt-BR")]
    [InlineData("--lang pt_PT", "lang=pt-BR")]
    [InlineData("--lang pt_br", "lang=pt-BR")]
    [InlineData("--lang de-AT", "lang=de")]
    [InlineData("--lang de_DE.UTF-8", "lang=de")]
    [InlineData("--lang fr-CA", "lang=fr")]
    [InlineData("--lang pl_PL@euro", "lang=pl")]
    [InlineData("--lang en_GB", "lang=en")]
    public void GoodOptions_AreRead(string args, string expected)
    {
        // Arguments are split at each space, so no value in the table can contain one.
        var o = HostOptions.Parse(args.Split(' '));
        // Only values that differ from the defaults are listed, so an option that also changes
        // something else shows up as an extra part and fails the comparison. The expected text
        // must follow the order of the lines below, not the order of the arguments: for example,
        // report comes after last and before scripted.
        var parts = new List<string>();
        if ((o.Width, o.Height) != (540, 960)) parts.Add($"size={o.Width}x{o.Height}");
        if (o.ScreenshotPath is { } s) parts.Add($"shot={s}");
        // A screenshot alone ends at frame 30; with --frames 60 it ends at 60. --frames and
        // --quit-after-frames both set this value, so giving 7 to both is accepted.
        if (o.LastFrame is { } l) parts.Add($"last={l}");
        if (o.PrefsPath is { } p) parts.Add($"prefs={p}");
        if (o.Seed is { } seed) parts.Add($"seed={seed}");
        if (o.LogPath is { } log) parts.Add($"log={log}");
        if (o.Scene is { } scene) parts.Add($"scene={scene}");
        if (o.SettingsPath is { } settings) parts.Add($"settings={settings}");
        // This is the code of the language chosen, not the text typed: DE gives de, pt_PT gives
        // pt-BR, and pl_PL@euro gives pl.
        if (o.Language is { } lang) parts.Add($"lang={lang}");
        // The invariant culture keeps 1.5 from being written as "1,5" on some systems, where it
        // would run into the comma between X and Y.
        parts.AddRange(o.Clicks.Select(c => FormattableString.Invariant($"click={c.CanvasPoint.X},{c.CanvasPoint.Y}@{c.Frame}")));
        if (o.TextReport is { } report) parts.Add($"report={report}");
        if (o.VerifyMatch is { } verify) parts.Add($"verify={verify}");
        if (o.ShowHelp) parts.Add("help");
        if (o.ShowVersion) parts.Add("version");
        // Screenshots, frame limits and clicks make a run scripted; a seed, a scene, a language or
        // a file path for preferences, settings or the log does not.
        if (o.Scripted) parts.Add("scripted");
        Assert.Equal(expected, string.Join(' ', parts));
    }

    /// <summary>
    /// Each message is only a part of the full text, so the list of languages can grow without
    /// changes here. A missing value and an empty one read differently: "--settings" needs a value,
    /// "--prefs=" a non-empty one. A leading minus does not make a value an option:
    /// "--quit-after-frames -1" is refused as a number, not as a missing value. Frames count from
    /// 1, so a click at frame 0 is refused.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--lang xx", "option --lang: no language 'xx' (one of en, de")]
    [InlineData("--lang xx_DE", "option --lang: no language 'xx_DE'")]
    [InlineData("--lang C", "option --lang: no language 'C'")]
    [InlineData("--lang POSIX", "option --lang: no language 'POSIX'")]
    [InlineData("--lang", "--lang needs a value")]
    [InlineData("extra", "unknown option 'extra'")]
    [InlineData("--size", "--size needs a value")]
    [InlineData("--size 800", "--size wants WxH")]
    [InlineData("--size 0x900", "--size wants WxH")]
    [InlineData("--size -5x900", "--size wants WxH")]
    [InlineData("--size 99999x900", "--size wants WxH")]
    [InlineData("--frames 0", "--frames wants a whole number of at least 1")]
    [InlineData("--frames ten", "--frames wants a whole number")]
    [InlineData("--quit-after-frames -1", "--quit-after-frames wants a whole number")]
    [InlineData("--seed 1.5", "--seed wants a whole number")]
    [InlineData("--click 540,810", "--click wants X,Y@FRAME")]
    [InlineData("--click 540@3", "--click wants X,Y@FRAME")]
    [InlineData("--click a,b@3", "--click wants X,Y@FRAME")]
    [InlineData("--click 1,2@0", "--click wants X,Y@FRAME")]
    [InlineData("--frames 5 --quit-after-frames 6", "disagree")]
    [InlineData("--prefs=", "--prefs needs a non-empty value")]
    [InlineData("--settings", "--settings needs a value")]
    [InlineData("--faces=", "--faces: No throws given")]
    [InlineData("--faces ,", "--faces: ',' has an empty throw")]
    [InlineData("--faces 1,,2", "--faces: '1,,2' has an empty throw")]
    [InlineData("--faces 111111,", "--faces: '111111,' has an empty throw")]
    [InlineData("--text-report /r.txt", "--text-report describes a screenshot's frame; give --screenshot with it")]
    public void BadOptions_SayWhatIsWrong(string args, string message)
    {
        var e = Assert.Throws<OptionsException>(() => HostOptions.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message);
        // The message has to stay on one line, whatever the player typed.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Clicks_KeepTheirCanvasPoint()
    {
        var o = HostOptions.Parse(["--click", "540,810@30"]);
        // The point is kept exactly as given, in canvas units, with no scaling to the window's
        // size.
        Assert.Equal(new ScriptedClick(new Vector2(540, 810), 30), Assert.Single(o.Clicks));
    }

    /// <summary>
    /// The name is normally the last part of the path, with either kind of slash. Inside a macOS
    /// .app the whole path is kept, and quoted if it contains a space, so that it can be pasted
    /// into a shell. Under the dotnet host the DLL is named too, and an unknown path gives
    /// "hotdice".
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/lib/hotdice/hotdice", "hotdice")]
    [InlineData(@"C:\Games\hotdice-1.0.0-win-x64\HotDice.exe", "HotDice.exe")]
    [InlineData("/Applications/Hot Dice.app/Contents/MacOS/HotDice", "\"/Applications/Hot Dice.app/Contents/MacOS/HotDice\"")]
    [InlineData("/Users/ann/HotDice.app/Contents/MacOS/HotDice", "/Users/ann/HotDice.app/Contents/MacOS/HotDice")]
    [InlineData("/usr/share/dotnet/dotnet", "dotnet HotDice.Desktop.dll")]
    [InlineData(null, "hotdice")]
    public void TheHelp_NamesTheProgramAsThePlayerStartsIt(string? processPath, string expected)
    {
        Assert.Equal(expected, HostOptions.ProgramName(processPath));
        Assert.StartsWith($"Usage: {expected} [options]", HostOptions.Usage(expected));
    }

    /// <summary>
    /// Everything from the '+' on is dropped, so "1.2.3+0123abcd" shows as "1.2.3"; an empty or
    /// null version shows as "0.0.0".
    /// </summary>
    [Theory]
    [InlineData("1.2.3+0123abcd", "1.2.3")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("", "0.0.0")]
    [InlineData(null, "0.0.0")]
    public void TheShownVersion_IsThePlainVersion(string? informational, string expected) =>
        Assert.Equal(expected, HotDice.Platform.GameVersion.Plain(informational));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AnUnknownScene_IsRefusedBeforeAnyWindowOrSoundOpens(bool withDisplay)
    {
        using var dir = new TempDir();
        var env = new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" };
        // Without a display the outcome must be the same: a complaint about the display instead
        // would show that the window was tried before the scene's name was checked.
        if (!withDisplay) (env["DISPLAY"], env["WAYLAND_DISPLAY"]) = (null, null);
        // The preferences path points into the empty temporary directory, so the check at the end
        // can tell whether the refused run wrote them.
        var r = await DesktopProcess.RunAsync(["--scene", "Nope", "--prefs", dir.File("p.json")], env);

        // Exit code 2 keeps this refusal apart from 1, which the window tests read as a possible
        // lack of a display.
        Assert.Equal(2, r.ExitCode);
        // Not a line of the audio device, the window or the first frame: only the refusal.
        Assert.Equal(["Hot Dice has no scene named 'Nope'."], r.StderrLines);
        Assert.Empty(dir.Names());
    }
}
