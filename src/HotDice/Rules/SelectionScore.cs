namespace HotDice.Rules;

/// <summary>
/// The points of a set-aside selection, whether it was taken as a whole pattern, and the face values
/// (distinct, ascending) of the dice in it that score nothing on their own.
/// </summary>
public readonly record struct SelectionScore(int Points, bool Accepted, IReadOnlyList<int> NonScoringValues)
{
    // Backed by a nullable field so default(SelectionScore), a board's "nothing scored yet", reads as empty.
    private readonly IReadOnlyList<int>? _nonScoringValues = NonScoringValues;

    public IReadOnlyList<int> NonScoringValues
    {
        get => _nonScoringValues ?? [];
        init => _nonScoringValues = value;
    }

    /// <summary>A die that scores nothing blocks rolling on, though not banking.</summary>
    public bool HasNonScoringDie => NonScoringValues.Count > 0;
}
