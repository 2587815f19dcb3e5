using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>Shows who is on turn: a banner over the table and a lit box behind that side's total.</summary>
public sealed class VersusTurnLook : Controller
{
    public VsAiScript board = null!;
    public TextLabel banner = null!;
    public Image youMark = null!, aiMark = null!;

    protected internal override void Update()
    {
        // Once a side is past the target nobody plays on: the next press shows the result.
        bool over = board.MatchOver;
        bool aiPlays = board.aiTurn;
        banner.Text = over ? Texts.Get(TextKey.MatchDecided) : !aiPlays ? Texts.Get(TextKey.YourTurn) : board.protectivePanel.ActiveSelf ? Texts.Get(TextKey.AiIsPlaying) : Texts.Get(TextKey.AiPlaysNext);
        youMark.Owner.SetActive(!over && !aiPlays);
        aiMark.Owner.SetActive(!over && aiPlays);
    }
}
