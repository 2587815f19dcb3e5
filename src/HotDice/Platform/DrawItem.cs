using System.Numerics;

namespace HotDice.Platform;

/// <summary>
/// One active object as drawn: its canvas rectangle, its opacity (its groups' alphas multiplied), the clip of its
/// scroll views, and how it is shown from its authored place (<see cref="View"/>: text and corners grow with its scale).
/// </summary>
public readonly record struct DrawItem(ViewObject Object, CanvasRect Bounds, float Alpha, CanvasRect? Clip, float Scale = 1f, Vector2 Offset = default)
{
    public ViewTransform View => new(Offset, Scale);

    /// <summary>The rectangle before the view's move and scale: where the object is authored.</summary>
    public CanvasRect Authored(CanvasRect shown) =>
        new((shown.X - Offset.X) / Scale, (shown.Y - Offset.Y) / Scale, shown.Width / Scale, shown.Height / Scale);
}
