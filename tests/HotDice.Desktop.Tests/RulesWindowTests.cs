using System.Globalization;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Tests.Support;
using HotDice.Platform;
using HotDice.Scenes;

namespace HotDice.Desktop.Tests;

/// <summary>The RULES page in the real window: opened from the menu, portrait and landscape, in two languages; a value pressed is kept.</summary>
public partial class WindowTests
{
    /// <summary>An authored rectangle of a menu panel in the window: in a wide window, as the landscape menu centres the panel.</summary>
    private static (int X0, int Y0, int X1, int Y1) MenuPanel(int w, int h, CanvasRect box, float x, float y, float cw, float ch)
    {
        if (w <= h) return Px(w, h, x, y, cw, ch);
        var canvas = Canvas.For(w, h);
        var r = Letterbox.For(w, h, canvas).ToWindow(MenuShape.Panel(box, canvas).Apply(new CanvasRect(x, y, cw, ch)));
        return ((int)MathF.Ceiling(r.X), (int)MathF.Ceiling(r.Y), (int)MathF.Floor(r.Right), (int)MathF.Floor(r.Bottom));
    }

    /// <summary>An authored point of the menu as a click: in a wide window, where its landscape column shows it.</summary>
    private static string MenuClick(int w, int h, System.Numerics.Vector2 p, bool panel = false)
    {
        if (w > h)
        {
            var canvas = Canvas.For(w, h);
            var box = new CanvasRect(RulesPageLayout.BoxLeft, RulesPageLayout.BoxTop, RulesPageLayout.BoxWidth, RulesPageLayout.BoxHeight);
            p = panel ? MenuShape.Panel(box, canvas).Apply(p) : MenuShape.Landscape(MenuShape.Region.Buttons, canvas).Apply(p);
        }
        return string.Create(CultureInfo.InvariantCulture, $"{p.X:F0},{p.Y:F0}");
    }

    [Theory]
    [InlineData("en", 540, 960)]
    [InlineData("de", 540, 960)]
    [InlineData("en", 1600, 900)]
    [InlineData("ja", 1600, 900)]
    public async Task TheRulesPage_ShowsEveryOptionWithItsValueAndKeepsAPressedOne(string lang, int w, int h)
    {
        RequireDisplay();
        using var dir = new TempDir();
        var prefs = dir.File("p.json");
        var shot = dir.File("rules.png");
        var rulesButton = new System.Numerics.Vector2(MainMenuLayout.ButtonLeft + MainMenuLayout.ButtonWidth - MainMenuLayout.HalfWidth / 2, MainMenuLayout.ButtonTops[3] + MainMenuLayout.ButtonHeight / 2);
        var targetValue = new System.Numerics.Vector2(RulesPageLayout.ValueLeft + RulesPageLayout.ValueWidth / 2, RulesPageLayout.RowsTop + 4 + RulesPageLayout.ValueHeight / 2);
        var r = await DesktopProcess.RunAsync(["--prefs", prefs, "--lang", lang, "--size", $"{w}x{h}", "--screenshot", shot, "--frames", "60",
            "--click", MenuClick(w, h, rulesButton) + "@10", "--click", MenuClick(w, h, targetValue, panel: true) + "@40"]);
        RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        AssertNoStackTrace(r);
        var png = Png.Load(shot);

        var box = new CanvasRect(RulesPageLayout.BoxLeft, RulesPageLayout.BoxTop, RulesPageLayout.BoxWidth, RulesPageLayout.BoxHeight);
        var all = MenuPanel(w, h, box, box.X, box.Y, box.Width, box.Height);
        Assert.True(Count(png, all, p => Cream(p)) > Area(all) / 2, "the rules page's box is drawn");
        for (int i = 0; i < HotDice.Rules.RuleSet.OptionCount; i++)
        {
            float top = RulesPageLayout.RowsTop + i * RulesPageLayout.RowPitch;
            var value = MenuPanel(w, h, box, RulesPageLayout.ValueLeft, top + 4, RulesPageLayout.ValueWidth, RulesPageLayout.ValueHeight);
            Assert.True(Count(png, value, p => ButtonBlue(p)) > Area(value) / 2, $"option {i}'s value is a blue button");
            Assert.True(Count(png, value, p => Cream(p)) > Area(value) / 200, $"option {i}'s value has its caption");
            var label = MenuPanel(w, h, box, 100, top, 570, 138);
            Assert.True(Count(png, label, p => Ink(p)) > Area(label) / 400, $"option {i} has its name and meaning");
        }
        // The press on the target's value went through: the next game plays to 5000.
        Assert.Contains("\"rules\": 1", File.ReadAllText(prefs).Replace("\"rules\":1", "\"rules\": 1"));
    }
}
