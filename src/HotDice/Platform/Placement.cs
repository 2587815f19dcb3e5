namespace HotDice.Platform;

/// <summary>
/// Where a piece of a screen is shown: the object and everything under it are drawn and tapped through this
/// transform from their authored places, instead of the one above them. Positions the game reads and writes
/// stay authored, so the game's logic never knows where a piece is shown.
/// </summary>
public sealed class Placement : Component
{
    private ViewTransform _transform = ViewTransform.Identity;
    private bool _spans;
    public ViewTransform Transform { get => _transform; set => Set(ref _transform, value); }

    /// <summary>
    /// Flat fills under the piece that span the authored canvas (a panel's dimmer, a background) span the canvas
    /// in use, as they do where nothing places them: a panel placed smaller than the canvas still dims all of it.
    /// </summary>
    public bool Spans { get => _spans; set => Set(ref _spans, value); }

    /// <summary>Copies of a template are shown through the place of their new parent, not the template's.</summary>
    internal override Component? CloneComponent() => null;
}
