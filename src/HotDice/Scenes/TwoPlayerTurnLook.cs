using HotDice.Modes.TwoPlayer;
using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>
/// Shows whose turn it is at a glance: the player's total sits on a lit plate, the other's is dimmed,
/// and the turn line and the player's history caption take the player's colour. At game over the lit
/// plate is the winner's.
/// </summary>
public sealed class TwoPlayerTurnLook : Controller
{
    public TwoPlayerGameScript board = null!;
    public ViewObject p1Plate = null!, p2Plate = null!;
    public TextLabel p1Caption = null!, p2Caption = null!;
    public TextLabel p1Total = null!, p2Total = null!;
    public TextLabel p1History = null!, p2History = null!;
    public TextLabel turnLabel = null!;
    public Rgba p1Color, p2Color, idleColor;

    private (bool P1, bool Over)? _shown;
    private int _namesShown = -1;

    protected internal override void OnEnable() => _shown = null;

    protected internal override void Update()
    {
        // At game over the turn has already passed to the other player; the plate then marks the winner.
        bool over = board.gameOverPanel.ActiveSelf;
        bool p1 = over ? board.score > board.scoreAI : board.humanTurn;
        if (_namesShown != board.namesVersion)
        {
            _namesShown = board.namesVersion;
            _shown = null;
            p1Caption.Text = p1History.Text = board.Named(TextKey.P1, 0);
            p2Caption.Text = p2History.Text = board.Named(TextKey.P2, 1);
        }
        if (_shown == (p1, over)) return;
        _shown = (p1, over);
        p1Plate.SetActive(p1);
        p2Plate.SetActive(!p1);
        p1Caption.Color = p1 ? p1Color : idleColor;
        p2Caption.Color = p1 ? idleColor : p2Color;
        p1Total.Color = p1 ? Palette.Cream : idleColor;
        p2Total.Color = p1 ? idleColor : Palette.Cream;
        p1History.Color = p1 ? p1Color : idleColor;
        p2History.Color = p1 ? idleColor : p2Color;
        turnLabel.Text = over ? (p1 ? board.Named(TextKey.P1Won, 0) : board.Named(TextKey.P2Won, 1)) : p1 ? board.Named(TextKey.P1sTurn, 0) : board.Named(TextKey.P2sTurn, 1);
        turnLabel.Color = p1 ? p1Color : p2Color;
    }
}
