namespace HotDice.Shell;

/// <summary>A board whose farkle a watched video can undo; the ad manager finds it on "dices".</summary>
public interface IUnFarkleBoard
{
    /// <summary>
    /// Undoes the farkle on show, if one is. False, and nothing changes, when none is: a reward that comes
    /// after the round-over panel was left finds nothing to undo, and nothing is said about it.
    /// </summary>
    bool UnFarkle();
}
