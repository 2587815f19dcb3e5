namespace HotDice.Shell;

/// <summary>A board whose farkle a watched video can undo; the ad manager finds it on "dices".</summary>
public interface IUnFarkleBoard
{
    /// <summary>Undoes the farkle on show, if one is; a late reward finds nothing to undo.</summary>
    void UnFarkle();
}
