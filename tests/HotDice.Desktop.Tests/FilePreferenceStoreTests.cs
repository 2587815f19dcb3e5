/*
 * Checks the preference store through real files in a temporary folder, mostly by writing with one
 * store and reading with a second one on the same path, which stands for a restart. Further tests
 * feed it damaged files, unusable or repeated values, and writes broken off at a chosen byte.
 * Notices are caught in a StringWriter, and the folder's listing shows which files were made, set
 * aside or left over. The last tests cover the folder's creation, the exact text written and the
 * choice of path.
 */
using System.Text;
using HotDice.Desktop.Services;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

public class FilePreferenceStoreTests
{
    /// <summary>
    /// With echo off, the store's notices go to the sink, where the tests can count and read them.
    /// </summary>
    private static DesktopLog QuietLog(StringWriter sink) => new(echo: false, stderr: sink);

    [Theory]
    [InlineData("hiscore", 0, 0)]
    [InlineData("musicvolume", 7, 7)]
    [InlineData("", -1, -1)]
    public void MissingKeys_GiveTheDefault(string key, int defaultValue, int expected)
    {
        using var dir = new TempDir();
        var store = new FilePreferenceStore(dir.File("preferences.json"));
        Assert.False(store.HasKey(key));
        Assert.Equal(expected, store.GetInt(key, defaultValue));
        // Reading makes no file, not even the lock.
        Assert.Empty(dir.Names());
    }

    /// <summary>
    /// Covers both ends of the int range, the empty key, and keys that need JSON escaping or lie
    /// outside ASCII.
    /// </summary>
    public static TheoryData<string, int> Values => new()
    {
        { "hiscore", 12345 },
        { "zero", 0 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "negative", -1 },
        { "", 3 },
        { "quote\"and\\backslash", 4 },
        { "Größe ✓", 5 },
        { "new\nline", 6 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_SurviveARestart(string key, int value)
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        var first = new FilePreferenceStore(path);
        first.SetInt("other", 42);
        first.SetInt(key, value);

        // The first store gets no Save or dispose call, so this passes only if SetInt has already
        // written to disk.
        var second = new FilePreferenceStore(path);
        Assert.True(second.HasKey(key));
        // The default is picked to differ from the stored value (1 for a stored 0, otherwise 0),
        // so a lost value cannot pass as a found one.
        Assert.Equal(value, second.GetInt(key, defaultValue: value == 0 ? 1 : 0));
        Assert.Equal(42, second.GetInt("other"));
        // The lock file stays beside the preferences after a write, and no temporary file does.
        Assert.Equal(["preferences.json", "preferences.json.lock"], dir.Names());
    }

    [Theory]
    [InlineData("save")]
    [InlineData("set the same value")]
    [InlineData("set another key")]
    public void LoadingThenSavingUnchanged_KeepsEveryValue(string how)
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        // Written by hand, in an order and layout the store would not use itself.
        File.WriteAllText(path, """
            {"zeta": 26, "alpha": -1,
               "max": 2147483647, "min": -2147483648, "unicode \u00e9": 9, "empty": 0}
            """);
        var expected = new Dictionary<string, int>
        {
            ["zeta"] = 26, ["alpha"] = -1, ["max"] = int.MaxValue, ["min"] = int.MinValue, ["unicode é"] = 9, ["empty"] = 0,
        };

        var store = new FilePreferenceStore(path);
        switch (how)
        {
            // The three ways are an explicit save, a set that changes nothing, and a set that adds
            // a key; none may drop a value that was loaded but not touched.
            case "save": store.Save(); break;
            case "set the same value": store.SetInt("zeta", 26); break;
            default: store.SetInt("added", 1); expected["added"] = 1; break;
        }

        var reloaded = new FilePreferenceStore(path);
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), reloaded.Values.OrderBy(p => p.Key, StringComparer.Ordinal));
        // Parsing the bytes directly checks the file itself for missing or extra entries, apart
        // from what a store loads from it.
        Assert.Equal(expected.Count, FilePreferenceStore.Parse(File.ReadAllBytes(path))!.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"hiscore\": 1")]
    [InlineData("{\"hiscore\": 1} {\"more\": 2}")]
    [InlineData("{\"hiscore\": 1, /* note */ \"x\": 2}")]
    [InlineData("\u0000\u0001\u0002garbage\uFFFD")]
    [InlineData("\uFEFF")]
    [InlineData("42")]
    [InlineData("\"hiscore\"")]
    [InlineData("{\"hiscore\": 0x10}")]
    [InlineData("{\"hiscore\": +1}")]
    [InlineData("{\"hiscore\": 1,}")]
    [InlineData("{hiscore: 1}")]
    public void AnUnreadableFile_IsSetAsideAndDefaultsAreUsed(string content)
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        File.WriteAllText(path, content);
        var err = new StringWriter();

        // The constructor does the reading and the setting aside, so the checks below need no
        // further call.
        var store = new FilePreferenceStore(path, QuietLog(err));

        Assert.False(store.HasKey("hiscore"));
        // A hiscore that could be read in part, as in the cut-off {"hiscore": 1, is not used
        // either: the file counts as a whole or not at all.
        Assert.Equal(-5, store.GetInt("hiscore", -5));
        Assert.Equal(dir.File("preferences.json.broken-1"), store.SetAsidePath);
        // The damaged file was moved, not copied, so preferences.json is gone until the next set;
        // the lock is there already.
        Assert.Equal(["preferences.json.broken-1", "preferences.json.lock"], dir.Names());
        // Compared as bytes, since a text read would swallow the case that holds only a byte order
        // mark.
        Assert.Equal(Encoding.UTF8.GetBytes(content), File.ReadAllBytes(dir.File("preferences.json.broken-1")));
        var notice = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("broken-1", notice);

        // The store stays usable after setting a file aside, and its next write makes a new
        // preferences.json.
        store.SetInt("hiscore", 300);
        Assert.Equal(300, new FilePreferenceStore(path).GetInt("hiscore"));
    }

    [Theory]
    [InlineData("1.5")]
    [InlineData("100.0")]
    [InlineData("-0.5")]
    [InlineData("1e3")]
    [InlineData("1e99")]
    [InlineData("\"100\"")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"nested\": [1, {\"deep\": null}]}")]
    [InlineData("[1]")]
    [InlineData("99999999999")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("123456789012345678901234567890")]
    public void AValueTheGameCannotUse_KeepsItsDefault_AndEveryOtherValueStays(string bad)
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        // The bad value stands between two good ones, so wins shows that reading goes on past it.
        var content = $"{{\"HighScore\": 12750, \"windowx\": {bad}, \"wins\": 7}}";
        File.WriteAllText(path, content);
        var err = new StringWriter();

        var store = new FilePreferenceStore(path, QuietLog(err));
        // Setting another key rewrites the file, which is what could lose the unusable value.
        store.SetInt("bgm", 0);
        // 100 is below the stored 12750, so SetMax must leave the record alone.
        store.SetMax("HighScore", 100);

        Assert.Equal((12750, 7, -5), (store.GetInt("HighScore"), store.GetInt("wins"), store.GetInt("windowx", -5)));
        Assert.False(store.HasKey("windowx"));
        // One unusable value does not make the whole file unreadable, so nothing is set aside.
        Assert.Null(store.SetAsidePath);
        Assert.Equal(["preferences.json", "preferences.json.lock"], dir.Names());
        var notice = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("\"windowx\"", notice);
        Assert.Contains("keeps its default", notice);

        // Left as it was for whoever wrote it, until the game sets that key itself.
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)))
            Assert.Equal(System.Text.Json.JsonDocument.Parse(bad).RootElement.GetRawText(), doc.RootElement.GetProperty("windowx").GetRawText());
        var reloaded = new FilePreferenceStore(path);
        // Setting the key itself replaces the unusable value with a normal int.
        reloaded.SetInt("windowx", 40);
        Assert.Equal(40, new FilePreferenceStore(path).GetInt("windowx"));
        Assert.Equal(12750, FilePreferenceStore.Parse(File.ReadAllBytes(path))!["HighScore"]);
    }

    [Theory]
    [InlineData("{\"HighScore\": 100, \"wins\": 7, \"HighScore\": 12750}", 12750)]
    [InlineData("{\"HighScore\": 12750, \"wins\": 7, \"HighScore\": 1.5}", -5)]
    [InlineData("{\"HighScore\": \"x\", \"wins\": 7, \"HighScore\": 1, \"HighScore\": 12750}", 12750)]
    public void AKeyGivenTwice_TakesItsLastValue_AndEveryOtherValueStays(string content, int highScore)
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        File.WriteAllText(path, content);
        var err = new StringWriter();

        var store = new FilePreferenceStore(path, QuietLog(err));
        store.SetInt("bgm", 0);

        // The last value counts even when it cannot be used: 12750 followed by 1.5 gives the
        // default -5, not the earlier 12750.
        Assert.Equal((highScore, 7), (store.GetInt("HighScore", -5), store.GetInt("wins")));
        Assert.Null(store.SetAsidePath);
        // One notice about repetition is expected, even for the key given three times; the
        // predicate lets other notices, such as one for an unusable value, stand beside it.
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("given more than once", StringComparison.Ordinal));
        // The set of bgm rewrote the file, and a reload of it must still give the same answer.
        Assert.Equal(highScore, new FilePreferenceStore(path).GetInt("HighScore", -5));
    }

    [Fact]
    public void ASecondBrokenFile_DoesNotReplaceTheFirstOneSetAside()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        File.WriteAllText(path, "first garbage");
        // Constructing the store is enough to move the first file to broken-1; the second must
        // then take the next free number.
        _ = new FilePreferenceStore(path);
        File.WriteAllText(path, "second garbage");
        var store = new FilePreferenceStore(path);

        Assert.Equal(dir.File("preferences.json.broken-2"), store.SetAsidePath);
        Assert.Equal("first garbage", File.ReadAllText(dir.File("preferences.json.broken-1")));
        Assert.Equal("second garbage", File.ReadAllText(dir.File("preferences.json.broken-2")));
    }

    /// <summary>Stands in for a kill: nothing in the store catches it, so nothing gets to clean up.</summary>
    private sealed class SimulatedCrash : Exception;

    /// <summary>Lets <paramref name="limit"/> bytes through, then fails; a write that got all its bytes fails at the flush.</summary>
    private sealed class FailingStream(Stream inner, int limit, Func<Exception> failure) : Stream
    {
        private int _written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Bytes still allowed. With limit 5 and 3 already written, a buffer of 4 has room for
            // 2: those 2 reach the inner stream, then the failure is thrown, leaving a partly
            // written file.
            int room = Math.Max(0, limit - _written);
            int n = Math.Min(room, buffer.Length);
            inner.Write(buffer[..n]);
            _written += n;
            if (n < buffer.Length) throw failure();
        }

        public override void Flush()
        {
            // The inner stream is flushed before the failure, so a limit equal to the full length
            // leaves a complete temporary file that has not yet replaced the old one.
            inner.Flush();
            throw failure();
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData("killed")]
    [InlineData("disk error")]
    public void AWriteInterruptedAtAnyByte_LeavesTheOldFileWhole(string how)
    {
        var old = new Dictionary<string, int> { ["hiscore"] = 1000, ["sound"] = 1 };
        // Serialize gives the exact bytes a successful save should produce; their length sets how
        // many break points are tried.
        var newBytes = FilePreferenceStore.Serialize(new Dictionary<string, int>(old) { ["hiscore"] = 2000 });
        // The upper bound is included: at k equal to the length every byte is written and the
        // failure comes at the flush.
        for (int k = 0; k <= newBytes.Length; k++)
        {
            using var dir = new TempDir();
            var path = dir.File("preferences.json");
            var err = new StringWriter();
            var store = new FilePreferenceStore(path, QuietLog(err));
            foreach (var (key, v) in old) store.SetInt(key, v);
            var before = File.ReadAllBytes(path);

            // A for loop's variable is shared by the lambdas that capture it, so each round hands
            // its own copy to the stream.
            int limit = k;
            // Hooked in only after the old values are saved, so that just the write under test
            // fails.
            store.WrapTempStream = s => new FailingStream(s, limit, how == "killed" ? () => new SimulatedCrash() : () => new IOException("disk full"));
            if (how == "killed")
            {
                // The store does not catch this exception, so its own cleanup after a failed write
                // is not relied on here.
                Assert.Throws<SimulatedCrash>(() => store.SetInt("hiscore", 2000));
            }
            else
            {
                store.SetInt("hiscore", 2000);
                // A disk error is reported but not thrown: the new value holds in memory while the
                // file keeps the old one, and the temporary file is removed at once.
                Assert.Equal(2000, store.GetInt("hiscore"));
                Assert.Contains("could not save", err.ToString());
                Assert.Equal(["preferences.json", "preferences.json.lock"], dir.Names());
            }

            Assert.Equal(before, File.ReadAllBytes(path));
            // The new store has no failing stream, so it shows what a restart would load and can
            // then write normally.
            var restarted = new FilePreferenceStore(path);
            Assert.Equal(old.OrderBy(p => p.Key), restarted.Values.OrderBy(p => p.Key));
            Assert.Null(restarted.SetAsidePath);

            restarted.SetInt("hiscore", 2000);
            // The repeated save must match byte for byte, so nothing of the broken write is mixed
            // in.
            Assert.Equal(newBytes, File.ReadAllBytes(path));
            // A killed write's temp file goes at the next write.
            Assert.Equal(["preferences.json", "preferences.json.lock"], dir.Names());
        }
    }

    [Fact]
    public void ALeftoverTempFileFromAKilledWrite_IsIgnoredAndRemovedAtTheNextWrite()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        new FilePreferenceStore(path).SetInt("hiscore", 77);
        // Named like one of this store's temporary files and cut short; the 99 in it must not be
        // taken for the score.
        File.WriteAllText(dir.File("preferences.json.4242.0123456789abcdef.tmp"), "{\"hiscore\": 99");
        // Belongs to another file name, so the cleanup must leave it in place.
        File.WriteAllText(dir.File("other.json.1.2.tmp"), "not ours");

        var store = new FilePreferenceStore(path);
        Assert.Equal(77, store.GetInt("hiscore"));

        // Removed at the next write, under the lock: before that it may be another window's write in progress.
        store.SetInt("sfx", 0);
        Assert.Equal(["other.json.1.2.tmp", "preferences.json", "preferences.json.lock"], dir.Names());
        Assert.Equal(77, new FilePreferenceStore(path).GetInt("hiscore"));
    }

    [Fact]
    public void TheFolder_IsMadeAtTheFirstSet()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "config", "HotDice", "preferences.json");
        var store = new FilePreferenceStore(path);
        // Constructing a store on a missing folder neither fails nor creates it.
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));

        store.SetInt("hiscore", 5);

        Assert.Equal(5, new FilePreferenceStore(path).GetInt("hiscore"));
    }

    [Fact]
    public void TheFile_IsPlainJsonOfInts()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        var store = new FilePreferenceStore(path);
        // Set in the order b, a, to show that the file lists its keys sorted.
        store.SetInt("b", 2);
        store.SetInt("a", -1);

        // Line endings are normalised before comparing, so only the layout, the order and the
        // final line break count.
        Assert.Equal("{\n  \"a\": -1,\n  \"b\": 2\n}\n", File.ReadAllText(path, Encoding.UTF8).ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("/cli/prefs.json", "/env/prefs.json", "/xdg", "/home/p", "/cli/prefs.json")]
    [InlineData(null, "/env/prefs.json", "/xdg", "/home/p", "/env/prefs.json")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/HotDice/preferences.json")]
    [InlineData(null, "", "/xdg", "/home/p", "/xdg/HotDice/preferences.json")]
    [InlineData(null, null, null, "/home/p", "/home/p/.config/HotDice/preferences.json")]
    [InlineData(null, null, "", "/home/p", "/home/p/.config/HotDice/preferences.json")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.config/HotDice/preferences.json")]
    public void ThePath_ComesFromTheCommandLineThenTheEnvironment(string? cli, string? prefsEnv, string? xdg, string? home, string expected)
    {
        // The rows show the order: command line, HOTDICE_PREFS, XDG_CONFIG_HOME, then .config
        // under HOME. An empty variable counts as unset, and a relative XDG_CONFIG_HOME is passed
        // over.
        var env = new Dictionary<string, string?> { ["HOTDICE_PREFS"] = prefsEnv, ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        // The environment is passed as a lookup that gives null for an unset name, so the test
        // leaves the process's real variables alone.
        Assert.Equal(expected, FilePreferenceStore.ResolvePath(cli, k => env.GetValueOrDefault(k)));
    }
}
