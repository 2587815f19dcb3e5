using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>
/// Puts a piece in a region of the table other than the one its authored place falls in: for a piece that
/// belongs with its neighbours (a cover over the table's margin) or that only the portrait layout needs.
/// </summary>
public sealed class TableRegion(TableShape.Region region) : Component
{
    public TableShape.Region Region { get; } = region;
    internal override Component CloneComponent() => new TableRegion(Region);
}
