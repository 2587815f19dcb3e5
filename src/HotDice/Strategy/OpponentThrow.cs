namespace HotDice.Strategy;

/// <summary>
/// What a computer sees after one of its throws: both banked totals, the round's points before the throw, the
/// values thrown (ascending once the farkle watch has sorted them), whether every thrown die has landed and
/// whether the throw can be played on.
/// </summary>
public readonly record struct OpponentThrow(
    int OwnTotal, int OtherTotal, int RoundPoints, IReadOnlyList<int> SortedRoll, bool Landed, bool Playable);
