/*
 * Checks how BuildSettingsFile.Load turns a JSON file into a BuildSettings: the file at
 * DefaultPath, good files written by hand, the ad numbers, and files that are missing or broken.
 * Tests with made-up content write it into a TempDir of their own and load it by path, so they
 * share no state and can run in any order. Where the log matters, a StringWriter takes the place
 * of stderr, since silence is part of a good load and one line is part of a failed one.
 */
using HotDice.Desktop.Services;
using HotDice.Desktop.Tests.Support;
using HotDice.Platform;

namespace HotDice.Desktop.Tests;

public class BuildSettingsFileTests
{
    [Fact]
    public void TheShippedFile_HoldsTheBuildsValues()
    {
        var err = new StringWriter();
        var s = BuildSettingsFile.Load(BuildSettingsFile.DefaultPath, new DesktopLog(false, stderr: err));

        Assert.Equal("1a2b3c4d5", s.AdAppKey);
        Assert.Equal("https://store.example/store/apps/dev?id=HotDice%20Games", s.MoreGamesUrl());
        Assert.Equal("itms-apps://store.example/app/hot-dice/id0000000000", s.IosStorePageUrl);
        Assert.Equal("market://details?id=com.hotdice.game", s.AndroidStorePageUrl);
        Assert.Equal("https://store.example/store/apps/details?id=com.hotdice.game", s.DesktopStorePageUrl);
        Assert.True(AdAppKey.IsValid(s.AdAppKey));
        Assert.Equal((1.0, 1.0, 5.0), (s.AdFillRate, s.AdLatencySeconds, s.RewardedVideoSeconds));
        // The addresses must also pass SystemUrlOpener's own check, so an edit to the file that it
        // would refuse fails here, with the address as the message.
        Assert.All(new[] { s.MoreGamesUrl(), s.IosStorePageUrl, s.AndroidStorePageUrl, s.DesktopStorePageUrl }, u => Assert.True(SystemUrlOpener.IsAllowed(u), u));
        Assert.StartsWith("https://", s.DesktopStorePageUrl);
        Assert.Equal("", err.ToString());
    }

    /// <summary>
    /// Keys left out give empty strings, and unknown keys are skipped without a log line, even when
    /// their value is an object.
    /// </summary>
    [Theory]
    [InlineData("""{"adAppKey": "k", "developerPageUrl": "d", "iosStorePageUrl": "i", "androidStorePageUrl": "a"}""", "k", "d", "i", "a")]
    [InlineData("""{"adAppKey": "only the key"}""", "only the key", "", "", "")]
    [InlineData("""{"adAppKey": "k", "somethingNew": 5, "nested": {"x": 1}}""", "k", "", "", "")]
    [InlineData("{}", "", "", "", "")]
    public void AGoodFile_IsRead(string json, string key, string developer, string ios, string android)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("s.json"), json);
        var err = new StringWriter();

        var s = BuildSettingsFile.Load(dir.File("s.json"), new DesktopLog(false, stderr: err));

        // Comparing the whole object also holds the ad numbers, which these rows leave out, to
        // their defaults.
        Assert.Equal(new BuildSettings { AdAppKey = key, DeveloperPageUrl = developer, IosStorePageUrl = ios, AndroidStorePageUrl = android }, s);
        Assert.Equal("", err.ToString());
    }

    /// <summary>
    /// The first two rows sit on accepted limits: a fill rate of 0 and of 1, and a latency of 30,
    /// where 31 is refused in the test below. The last row shows that a number left out keeps its
    /// default.
    /// </summary>
    [Theory]
    [InlineData("""{"adFillRate": 0, "adLatencySeconds": 0.25, "rewardedVideoSeconds": 2}""", 0.0, 0.25, 2.0)]
    [InlineData("""{"adFillRate": 1, "adLatencySeconds": 30, "rewardedVideoSeconds": 60}""", 1.0, 30.0, 60.0)]
    [InlineData("""{"adFillRate": 0.5}""", 0.5, BuildSettings.DefaultAdLatencySeconds, BuildSettings.DefaultRewardedVideoSeconds)]
    public void TheLocalAdNetworksNumbers_AreRead(string json, double fill, double latency, double video)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("s.json"), json);
        var s = BuildSettingsFile.Load(dir.File("s.json"));
        Assert.Equal((fill, latency, video), (s.AdFillRate, s.AdLatencySeconds, s.RewardedVideoSeconds));
    }

    /// <summary>
    /// Null stands for no file. The other rows are numbers out of range, a number given as text,
    /// 1e400, which is more than a double can hold, text that is not complete JSON, a root that is
    /// not an object, and addresses or keys of the wrong type.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{"adFillRate": 1.5}""")]
    [InlineData("""{"adFillRate": -0.1}""")]
    [InlineData("""{"adFillRate": "0.5"}""")]
    [InlineData("""{"adLatencySeconds": -1}""")]
    [InlineData("""{"adLatencySeconds": 31}""")]
    [InlineData("""{"rewardedVideoSeconds": 0}""")]
    [InlineData("""{"rewardedVideoSeconds": 1e400}""")]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[\"adAppKey\"]")]
    [InlineData("\"just a string\"")]
    [InlineData("""{"adAppKey": 12345}""")]
    [InlineData("""{"iosStorePageUrl": null}""")]
    public void AMissingOrBrokenFile_GivesDefaultsAndOneLogLine(string? content)
    {
        using var dir = new TempDir();
        var path = dir.File("hotdice.settings.json");
        if (content is not null) File.WriteAllText(path, content);
        var err = new StringWriter();

        var s = BuildSettingsFile.Load(path, new DesktopLog(false, stderr: err));

        Assert.Equal(new BuildSettings(), s);
        // Assert.Single fails on a second line as well as on none, so one bad file cannot fill the
        // log.
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("using defaults", line);
    }
}
