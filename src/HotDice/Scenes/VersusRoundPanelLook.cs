using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>
/// The versus round-over panel: a bank's title ("HUMAN", "AI") in green under "BANKED!", a farkle's in red,
/// and the button says who plays next, or that the match is decided.
/// </summary>
public sealed class VersusRoundPanelLook : Controller
{
    public VsAiScript board = null!;
    public TextLabel caption = null!;
    public TextLabel nextRound = null!;

    protected internal override void OnEnable() => Update();

    protected internal override void Update()
    {
        var title = board.roundoverfarkle.Text;
        bool farkle = title == Texts.Get(TextKey.AiFarkle) || title == board.OwnNamed(TextKey.HumanFarkle, TextKey.Human);
        board.roundoverfarkle.Color = farkle ? Palette.Red : Palette.BankedInk;
        caption.Text = farkle ? Texts.Get(TextKey.NoDiceToSetAside) : Texts.Get(TextKey.Banked);
        caption.Color = farkle ? Palette.Ink.WithAlpha(0.6f) : Palette.BankedInk;
        // The turn has already passed: the side now on turn is the one the button hands the table to.
        nextRound.Text = board.MatchOver ? Texts.Get(TextKey.SeeResult) : board.humanTurn ? Texts.Get(TextKey.YourTurn) : Texts.Get(TextKey.AisTurn);
    }
}
