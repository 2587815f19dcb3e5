using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>A toast's box and opacity on the canvas.</summary>
public readonly record struct ToastBox(string Message, CanvasRect Box, float Alpha);

/// <summary>Places toasts at the bottom centre of the canvas, newest lowest, older ones stacked above.</summary>
public static class ToastLayout
{
    public const float FontSize = 40f;
    public const float PadX = 36f;
    public const float PadY = 20f;
    public const float Gap = 16f;
    public const float BottomMargin = ToastBoard.BottomMargin;
    public const float FadeSeconds = 0.3f;
    public const float Opacity = 0.85f;

    public static float AlphaAt(float age) =>
        age < 0 || age >= ToastBoard.ShowSeconds ? 0f : Opacity * Math.Clamp((ToastBoard.ShowSeconds - age) / FadeSeconds, 0f, 1f);

    /// <param name="toasts">Oldest first, as the board lists them.</param>
    /// <param name="measure">Width of a message at <see cref="FontSize"/>, in canvas units.</param>
    public static List<ToastBox> Layout(IReadOnlyList<(string Message, float Age)> toasts, Func<string, float> measure) =>
        Layout(toasts, measure, new List<ToastBox>(toasts.Count));

    /// <summary>As the other overload, into <paramref name="boxes"/> (cleared first), so a drawn frame allocates nothing.</summary>
    public static List<ToastBox> Layout(IReadOnlyList<(string Message, float Age)> toasts, Func<string, float> measure, List<ToastBox> boxes)
    {
        boxes.Clear();
        float bottom = Canvas.Height - BottomMargin;
        float height = FontSize + 2 * PadY;
        for (int i = toasts.Count - 1; i >= 0; i--)
        {
            var (message, age) = toasts[i];
            float width = Math.Min(Canvas.Width - 80f, measure(message) + 2 * PadX);
            boxes.Add(new ToastBox(message, new CanvasRect((Canvas.Width - width) / 2f, bottom - height, width, height), AlphaAt(age)));
            bottom -= height + Gap;
        }
        return boxes;
    }
}
