using System.Numerics;
using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Table;

/// <summary>
/// One scrolling column of the score history: a round-number label and a score label a round, spawned
/// from templates at two anchors that step down a line each time. A board holds one column per side.
/// </summary>
public sealed class HistoryColumn : WiredGroup
{
    /// <summary>Lines the column shows before its content has to grow.</summary>
    public const int LinesInView = 11;

    public ViewObject scoreparent = null!;
    public ViewObject roundnumberspawner = null!, roundscorespawner = null!;
    public ViewObject roundnumberprefab = null!, rounscoreprefab = null!;
    public LayoutElement add200object = null!;
    public ScrollView scroller = null!;

    public readonly List<TextLabel> roundNumbers = [];
    public readonly List<TextLabel> roundScores = [];
    // Whether each line lengthened the content, so taking a line back gives exactly that back.
    private readonly List<bool> _grew = [];

    public int Count => roundScores.Count;

    /// <summary>
    /// Adds a line reading "ROUND " + <paramref name="roundNumber"/> and returns its score label, empty
    /// for the board to fill. <paramref name="step"/> is the distance between lines.
    /// </summary>
    public TextLabel Spawn(Game game, int roundNumber, float step)
    {
        var number = game.Instantiate(roundnumberprefab, roundnumberspawner);
        var points = game.Instantiate(rounscoreprefab, roundscorespawner);
        number.SetParent(scoreparent);
        points.SetParent(scoreparent);
        number.Position = roundnumberspawner.Position;
        points.Position = roundscorespawner.Position;
        MoveAnchors(-step);
        var numberLabel = number.Require<TextLabel>();
        numberLabel.Text = Texts.Format(TextKey.RoundNumber, roundNumber);
        var scoreLabel = points.Require<TextLabel>();
        roundNumbers.Add(numberLabel);
        roundScores.Add(scoreLabel);
        // From the twelfth line on the content lengthens by one line, so scrolling to the bottom shows it.
        bool grow = Count > LinesInView;
        if (grow) add200object.MinHeight += step;
        _grew.Add(grow);
        return scoreLabel;
    }

    /// <summary>Takes the newest line back, anchors and length included, as if it had never been.</summary>
    public void RemoveLast(float step)
    {
        if (Count == 0) return;
        int last = Count - 1;
        roundNumbers[last].Owner.Destroy();
        roundScores[last].Owner.Destroy();
        roundNumbers.RemoveAt(last);
        roundScores.RemoveAt(last);
        if (_grew[last]) add200object.MinHeight -= step;
        _grew.RemoveAt(last);
        MoveAnchors(step);
    }

    /// <summary>Shows the newest line (the bottom of the content).</summary>
    public void ScrollToNewest() => scroller.VerticalNormalizedPosition = 0;

    private void MoveAnchors(float dy)
    {
        Move(roundnumberspawner, dy);
        Move(roundscorespawner, dy);
    }

    private static void Move(ViewObject anchor, float dy)
    {
        var p = anchor.Position;
        anchor.Position = new Vector3(p.X, p.Y + dy, 0);
    }
}
