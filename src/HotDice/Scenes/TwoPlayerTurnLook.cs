using HotDice.Modes.TwoPlayer;
using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>
/// Shows whose turn it is at a glance: the player's total sits on a lit plate, the other's is dimmed,
/// and the turn line and the player's history caption take the player's colour.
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

    private bool? _shownP1;

    protected internal override void OnEnable() => _shownP1 = null;

    protected internal override void Update()
    {
        bool p1 = board.humanTurn;
        if (_shownP1 == p1) return;
        _shownP1 = p1;
        p1Plate.SetActive(p1);
        p2Plate.SetActive(!p1);
        p1Caption.Color = p1 ? p1Color : idleColor;
        p2Caption.Color = p1 ? idleColor : p2Color;
        p1Total.Color = p1 ? Palette.Cream : idleColor;
        p2Total.Color = p1 ? idleColor : Palette.Cream;
        p1History.Color = p1 ? p1Color : idleColor;
        p2History.Color = p1 ? idleColor : p2Color;
        turnLabel.Text = p1 ? "P1'S TURN" : "P2'S TURN";
        turnLabel.Color = p1 ? p1Color : p2Color;
    }
}
