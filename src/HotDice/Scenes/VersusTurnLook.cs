using HotDice.Modes.Versus;
using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>Shows who is on turn: a banner over the table and a lit box behind that side's total.</summary>
public sealed class VersusTurnLook : Controller
{
    public VsAiScript board = null!;
    public TextLabel banner = null!;
    public Image youMark = null!, aiMark = null!;

    protected internal override void Update()
    {
        bool aiPlays = board.aiTurn;
        banner.Text = !aiPlays ? "YOUR TURN" : board.protectivePanel.ActiveSelf ? "AI IS PLAYING..." : "AI PLAYS NEXT";
        youMark.Owner.SetActive(!aiPlays);
        aiMark.Owner.SetActive(aiPlays);
    }
}
