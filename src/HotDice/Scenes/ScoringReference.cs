using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>A short table of what scores, beside the history when the table is laid out in landscape.</summary>
public static class ScoringReference
{
    public const float Width = 520, Height = 710;

    private static readonly (string Dice, string Points)[] Lines =
    [
        ("A single 1", "100"),
        ("A single 5", "50"),
        ("Three 1s", "1000"),
        ("Three of a kind", "face × 100"),
        ("Each one more", "doubles it"),
        ("Three pairs", "1500"),
        ("1 2 3 4 5", "1250"),
        ("1 2 3 4 5 6", "3000"),
    ];

    /// <summary>The reference as one piece, authored from the canvas origin and hidden until a layout shows it.</summary>
    public static ViewObject Build(ViewObject root)
    {
        var piece = Ui.Node(root, "scoringreference", 0, 0, Width, Height);
        Ui.Panel(piece, "box", 0, 0, Width, Height, Palette.FeltDark.WithAlpha(0.55f), 30);
        Ui.Label(piece, "title", 20, 20, Width - 40, 56, "SCORING", 36, Palette.Gold, bold: true);
        for (int i = 0; i < Lines.Length; i++)
        {
            float top = 96 + i * 62;
            Ui.Label(piece, "dice" + (i + 1), 30, top, 280, 52, Lines[i].Dice, 30, Palette.Cream, align: TextAlign.Left);
            Ui.Label(piece, "points" + (i + 1), 300, top, Width - 330, 52, Lines[i].Points, 30, Palette.Cream, bold: true, align: TextAlign.Right);
        }
        Ui.Label(piece, "rule", 20, 606, Width - 40, 84, "Bank from 300 points.\nFirst to 10000 wins.", 28, Palette.Gold, bold: true);
        piece.SetActive(false);
        return piece;
    }
}
