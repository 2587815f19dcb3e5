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
        // Once a side is past the target nobody plays on: the next press shows the result.
        bool over = board.MatchOver;
        bool aiPlays = board.aiTurn;
        banner.Text = over ? "MATCH DECIDED" : !aiPlays ? "YOUR TURN" : board.protectivePanel.ActiveSelf ? "AI IS PLAYING..." : "AI PLAYS NEXT";
        youMark.Owner.SetActive(!over && !aiPlays);
        aiMark.Owner.SetActive(!over && aiPlays);
    }
}
