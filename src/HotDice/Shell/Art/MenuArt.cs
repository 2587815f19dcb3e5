using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Shell.Art;

/// <summary>Pictures of the main menu, painted in code.</summary>
public static class MenuArt
{
    public const int MoreGamesWidth = 420;
    public const int MoreGamesHeight = 190;

    private static readonly Rgba Blue = Rgba.FromBytes(0x2b, 0x7b, 0xd0);
    private static readonly Rgba BlueDark = Rgba.FromBytes(0x1d, 0x5a, 0x9e);
    private static readonly Rgba Cream = Rgba.FromBytes(0xf5, 0xef, 0xe0);

    /// <summary>
    /// Tall enough that its caption, 0.3 of the height, stays at 28 units or more at the pulse's half size.
    /// The more-games button as one picture with its caption over it: the renderer sizes a picture's caption
    /// by the picture, so the words shrink and grow with the button's pulse.
    /// </summary>
    public static Sprite MoreGamesButton() =>
        new("moregames", MoreGamesWidth, MoreGamesHeight, PaintMoreGames) { Caption = Texts.InEnglish(TextKey.MoreGames), CaptionColor = Cream };

    private static byte[] PaintMoreGames()
    {
        var c = new PixelCanvas(MoreGamesWidth, MoreGamesHeight) { Matte = Blue with { A = 0 } };
        c.FillRoundedRect(2, 4, MoreGamesWidth - 4, MoreGamesHeight - 6, 36, new Rgba(0, 0, 0, 0.35f), feather: 6);
        c.FillRoundedRect(2, 1, MoreGamesWidth - 4, MoreGamesHeight - 6, 36, Brush.Vertical(1, MoreGamesHeight - 5, Blue, BlueDark));
        c.StrokeRoundedRect(4, 3, MoreGamesWidth - 8, MoreGamesHeight - 10, 34, 3, Brush.Vertical(3, 60, Rgba.White.WithAlpha(0.35f), Rgba.White.WithAlpha(0)));
        return c.ToRgba8();
    }
}
