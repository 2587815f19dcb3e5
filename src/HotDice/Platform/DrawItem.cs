namespace HotDice.Platform;

/// <summary>One active object as drawn: its canvas rectangle, its opacity (its groups' alphas multiplied) and the clip of its scroll views.</summary>
public readonly record struct DrawItem(ViewObject Object, CanvasRect Bounds, float Alpha, CanvasRect? Clip);
