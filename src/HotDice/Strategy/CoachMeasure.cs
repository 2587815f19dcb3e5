namespace HotDice.Strategy;

/// <summary>What the coach weighs a choice by.</summary>
public enum CoachMeasure
{
    /// <summary>The chance to win the match (versus and two-player boards), best play by both sides.</summary>
    WinChance,
    /// <summary>The expected number of turns still to play after this one (single player), best play.</summary>
    TurnsLeft,
}
