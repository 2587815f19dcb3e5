using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>A short table of what scores, beside the history when the table is laid out in landscape.</summary>
public static class ScoringReference
{
    public const float Width = 520, Height = 770, LinePitch = 56;

    // Figures are written as they stand; words come from the table of texts.
    private static (string Dice, string Points)[] Lines() =>
    [
        (Texts.Get(TextKey.RefSingle1), "100"),
        (Texts.Get(TextKey.RefSingle5), "50"),
        (Texts.Get(TextKey.RefThree1s), "1000"),
        (Texts.Get(TextKey.RefThreeOfAKind), Texts.Get(TextKey.RefFaceTimes100)),
        (Texts.Get(TextKey.RefEachOneMore), Texts.Get(TextKey.RefDoublesIt)),
        (Texts.Get(TextKey.RefThreePairs), "1500"),
        ("1 2 3 4 5", "1250"),
        // Only its 5 counts: a run from 2 is no run.
        ("2 3 4 5 6", "50"),
        ("1 2 3 4 5 6", "3000"),
    ];

    /// <summary>The reference as one piece, authored from the canvas origin and hidden until a layout shows it.</summary>
    public static ViewObject Build(ViewObject root)
    {
        var piece = Ui.Node(root, "scoringreference", 0, 0, Width, Height);
        Ui.Panel(piece, "box", 0, 0, Width, Height, Palette.FeltDark.WithAlpha(0.55f), 30);
        Ui.Label(piece, "title", 20, 20, Width - 40, 56, Texts.Get(TextKey.HowToScoringTitle), 36, Palette.Gold, bold: true);
        var lines = Lines();
        for (int i = 0; i < lines.Length; i++)
        {
            float top = 96 + i * LinePitch;
            Ui.Label(piece, "dice" + (i + 1), 30, top, 280, 52, lines[i].Dice, 30, Palette.Cream, align: TextAlign.Left);
            Ui.Label(piece, "points" + (i + 1), 300, top, Width - 330, 52, lines[i].Points, 30, Palette.Cream, bold: true, align: TextAlign.Right);
        }
        // The bank and end rule, and what the dice do, under the lines: up to four lines of it.
        float ruleTop = 96 + lines.Length * LinePitch + 4;
        Ui.Label(piece, "rule", 20, ruleTop, Width - 40, Height - 16 - ruleTop, Texts.Get(TextKey.RefRule) + "\n" + Texts.Get(TextKey.RefDiceFavoured), 28, Palette.Gold, bold: true);
        piece.SetActive(false);
        return piece;
    }
}
