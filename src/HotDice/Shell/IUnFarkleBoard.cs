namespace HotDice.Shell;

/// <summary>A board whose farkle a watched video can undo; the ad manager finds it on "dices".</summary>
public interface IUnFarkleBoard
{
    /// <summary>
    /// True while a farkle waits on the round-over panel. A reward that comes later (the panel was left)
    /// must undo nothing and show no toast. Boards that do not say are trusted to guard UnFarkle themselves.
    /// </summary>
    bool FarkleOnShow => true;

    /// <summary>Undoes the farkle on show, if one is; a late reward finds nothing to undo.</summary>
    void UnFarkle();
}
