using System.Numerics;
using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>
/// Presentation of the two-player round-over panel: a farkle's title in red, a bank's under "BANKED!",
/// a lone collect power-up centred, and the box sized to the buttons it holds.
/// </summary>
public sealed class TwoPlayerPanelLook : Controller
{
    public TextLabel title = null!;
    public TextLabel caption = null!;
    public ViewObject unFarkle = null!, plusSix = null!, x2 = null!;
    public ViewObject hint = null!;
    public ViewObject box = null!;
    public float top, shortHeight, tallHeight;
    /// <summary>Canvas rectangles (x, width) of the two collect power-ups side by side, and of one alone.</summary>
    public float leftX, rightX, halfWidth, wholeX, wholeWidth;

    protected internal override void OnEnable() => Update();

    protected internal override void Update()
    {
        bool farkle = title.Text == Texts.Get(TextKey.P1Farkle) || title.Text == Texts.Get(TextKey.P2Farkle);
        title.Color = farkle ? Palette.Red : Palette.Ink;
        caption.Text = farkle ? Texts.Get(TextKey.RoundOver) : Texts.Get(TextKey.Banked);
        caption.Color = farkle ? Palette.Ink.WithAlpha(0.6f) : Palette.BankedInk;

        bool six = plusSix.ActiveSelf, two = x2.ActiveSelf;
        bool any = unFarkle.ActiveSelf || six || two;
        hint.SetActive(any);
        if (six ^ two) Place(six ? plusSix : x2, wholeX, wholeWidth);
        else
        {
            Place(plusSix, leftX, halfWidth);
            Place(x2, rightX, halfWidth);
        }

        float h = any ? tallHeight : shortHeight;
        if (box.Size.Y == h) return;
        box.Size = box.Size with { Y = h };
        box.Position = box.Position with { Y = Canvas.Height - (top + h / 2) };
    }

    private static void Place(ViewObject button, float x, float width)
    {
        if (button.Size.X == width && button.Position.X == x + width / 2) return;
        button.Size = button.Size with { X = width };
        button.Position = new Vector3(x + width / 2, button.Position.Y, 0);
    }
}
