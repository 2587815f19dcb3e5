using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>The main menu's RULES page: the set's name, a row an option (its name, its meaning, its value to press), RESET and CLOSE.</summary>
public static class RulesPageLayout
{
    public const float BoxLeft = 60, BoxTop = 150, BoxWidth = 960, BoxHeight = 1610;
    public const float RowsTop = 400, RowPitch = 148, ValueLeft = 690, ValueWidth = 300, ValueHeight = 84;
    /// <summary>The meaning runs the row's whole width under its name and value, so a long one keeps a readable size.</summary>
    public const float NoteTop = 94, NoteWidth = 890;
    public const float FootTop = RowsTop + RuleSet.OptionCount * RowPitch + 16;

    public static void Build(ViewObject root, RulesPage page)
    {
        var panel = Panels.Modal(root, "rulesPanel");
        page.panel = panel;
        Ui.Panel(panel, "box", BoxLeft, BoxTop, BoxWidth, BoxHeight, Palette.Cream, 44);
        Ui.Label(panel, "title", 120, BoxTop + 30, 840, 100, Texts.Get(TextKey.Rules), 76, Palette.Ink, bold: true);
        page.nameLabel = Ui.Label(panel, "rulesname", 120, BoxTop + 140, 840, 60, "", 44, Palette.BankedInk, bold: true);
        for (int i = 0; i < RuleSet.OptionCount; i++)
        {
            float top = RowsTop + i * RowPitch;
            Ui.Label(panel, $"rule{i}label", 100, top, 570, 56, Texts.Get(RuleWords.Labels[i]), 40, Palette.Ink, bold: true, align: TextAlign.Left);
            Ui.Label(panel, $"rule{i}note", 100, top + NoteTop, NoteWidth, 44, Texts.Get(RuleWords.Notes[i]), 28, Palette.Ink.WithAlpha(0.75f), align: TextAlign.Left);
            var value = Ui.TextButton(panel, $"rule{i}" + RulesPage.ValueSuffix, ValueLeft, top + 4, ValueWidth, ValueHeight, Palette.Blue, "", 34,
                page, nameof(RulesPage.Step));
            page.values[i] = value.RequireChild("caption").Require<TextLabel>();
        }
        Ui.TextButton(panel, "resetrules", 100, FootTop, 420, 120, Palette.WoodDark, Texts.Get(TextKey.RulesReset), 44, page, nameof(RulesPage.Reset));
        Ui.TextButton(panel, "closerules", 560, FootTop, 420, 120, Palette.WoodDark, Texts.Get(TextKey.Close), 44, page, nameof(RulesPage.Close))
            .Add(new KeyShortcut(Key.Escape));
    }
}
