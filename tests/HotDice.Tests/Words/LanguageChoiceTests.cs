using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;
using HotDice.Tests.Menu;

namespace HotDice.Tests.Words;

/// <summary>Which language the game speaks: the system's at first, the player's pick once made, --lang over both.</summary>
public class LanguageChoiceTests
{
    /// <summary>Environment settings as "NAME=value;NAME=value".</summary>
    private static Func<string, string?> Env(string settings)
    {
        var vars = settings.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => vars.GetValueOrDefault(name);
    }

    [Theory]
    [InlineData("LANG=de_DE.UTF-8", "de")]
    [InlineData("LANG=de_AT.UTF-8", "de")]
    [InlineData("LANG=en_US.UTF-8", "en")]
    [InlineData("LANG=de_DE.UTF-8;LC_MESSAGES=en_GB.UTF-8", "en")]
    [InlineData("LANG=en_US.UTF-8;LC_MESSAGES=de_CH", "de")]
    [InlineData("LC_ALL=de_DE;LC_MESSAGES=en_GB.UTF-8;LANG=en_US", "de")]
    [InlineData("LANG=de_DE.UTF-8;LANGUAGE=xx:en_GB:de", "en")]
    [InlineData("LANG=de_DE.UTF-8;LANGUAGE=", "de")]
    [InlineData("LANG=C;LANGUAGE=de", null)]
    [InlineData("LANG=C.UTF-8", null)]
    [InlineData("LANG=POSIX", null)]
    [InlineData("LANG=ko_KR.UTF-8", null)]
    [InlineData("LANG=ja_JP.UTF-8", "ja")]
    [InlineData("LANG=zh_CN.UTF-8", "zh-Hans")]
    [InlineData("LANG=en_US.UTF-8;LANGUAGE=zh_Hans:en", "zh-Hans")]
    [InlineData("LANG=it_IT.UTF-8", "it")]
    [InlineData("LANG=de_DE@euro", "de")]
    [InlineData("", null)]
    public void On_Linux_the_locale_messages_follow_picks_the_language(string env, string? expected) =>
        Assert.Equal(expected, Languages.FromSystem(posix: true, Env(env), uiCulture: "ko-KR")?.Code);

    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("de", "de")]
    [InlineData("en-US", "en")]
    [InlineData("ko-KR", null)]
    [InlineData("ja-JP", "ja")]
    [InlineData("zh-CN", "zh-Hans")]
    [InlineData("zh-Hans", "zh-Hans")]
    [InlineData("it-CH", "it")]
    [InlineData("", null)]
    public void Elsewhere_the_user_interface_culture_picks_it_and_the_environment_is_not_asked(string culture, string? expected) =>
        Assert.Equal(expected, Languages.FromSystem(posix: false, Env("LANG=de_DE.UTF-8;LC_ALL=de_DE"), culture)?.Code);

    [Theory]
    // forced, stored id, system → spoken
    [InlineData("de", 1, "en", "de")]
    [InlineData(null, 2, "en", "de")]
    [InlineData(null, 1, "de", "en")]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, null, "ko_KR", "en")]
    [InlineData(null, null, "ja_JP", "ja")]
    [InlineData(null, null, null, "en")]
    [InlineData(null, 999, "de", "de")]
    public void The_game_starts_in_the_forced_then_the_chosen_then_the_system_language(string? forced, int? stored, string? system, string expected)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is { } id) prefs.SetInt(PrefKeys.Language, id);
        var log = new MemoryLog();
        var game = HotDiceApp.Create(new GameServices { Preferences = prefs, Log = log, ForcedLanguage = forced, SystemLanguage = system });
        Assert.Equal(expected, Texts.Current(game).Code);
        Assert.Contains(log.Lines, l => l.StartsWith("language: " + expected + ", ", StringComparison.Ordinal));
        // Starting never writes the choice: only the player's pick is remembered.
        Assert.Equal(stored, prefs.HasKey(PrefKeys.Language) ? prefs.GetInt(PrefKeys.Language) : null);
    }

    [Fact]
    public void The_menu_control_steps_through_every_language_redraws_the_menu_in_it_at_once_and_is_remembered()
    {
        var g = new MenuGame();
        string Caption(string button) => g.Game.Require(button).RequireChild("caption").Require<TextLabel>().Text;
        Assert.Equal("LANGUAGE\nENGLISH", Caption("languagebtn"));
        foreach (var expected in Languages.All.Skip(1).Append(Languages.English))
        {
            Assert.True(g.Game.Click(g.Game.Require("languagebtn")));
            g.Game.Step(Harness.Frame);
            Assert.Equal(expected, Texts.Current(g.Game));
            Assert.Equal(expected.Id, g.Prefs.GetInt(PrefKeys.Language));
            Assert.Equal(Texts.Get(g.Game, TextKey.SinglePlayer), Caption("singleplayer"));
            Assert.Equal(expected.Table[TextKey.LanguageCaption] + "\n" + expected.Table[TextKey.Language], Caption("languagebtn"));
        }

        // Picked once, kept by the next start over the system's language.
        Assert.True(g.Game.Click(g.Game.Require("languagebtn")));
        g.Game.Step(Harness.Frame);
        var picked = Texts.Current(g.Game);
        var next = HotDiceApp.Create(new GameServices { Preferences = g.Prefs, SystemLanguage = "en_US.UTF-8" });
        Assert.Equal(picked, Texts.Current(next));
        Assert.Equal(picked.Table[TextKey.SinglePlayer], next.Require("singleplayer").RequireChild("caption").Require<TextLabel>().Text);
    }
}
