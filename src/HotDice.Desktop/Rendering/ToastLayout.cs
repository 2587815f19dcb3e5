using System.Numerics;
using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>A toast's box and opacity on the canvas.</summary>
public readonly record struct ToastBox(string Message, CanvasRect Box, float Alpha);

/// <summary>
/// Places toasts at the bottom centre of the canvas, newest lowest, older ones stacked above; where the stack
/// would lie over a control a player may tap (the house ad's PLAY ON), it moves to the nearest height clear of them.
/// </summary>
public static class ToastLayout
{
    public const float FontSize = 40f;
    public const float PadX = 36f;
    public const float PadY = 20f;
    public const float Gap = 16f;
    public const float BottomMargin = ToastBoard.BottomMargin;
    public const float FadeSeconds = 0.3f;
    public const float Opacity = 0.85f;
    /// <summary>The band a stack of toasts may take across the canvas: they are centred and never wider.</summary>
    public const float BandLeft = 40f, BandWidth = Canvas.Width - 2 * BandLeft;
    public const float Height = FontSize + 2 * PadY;

    /// <summary>The lowest toast's foot when nothing is in the way: clear of the board's ROLL and COLLECT and the farkle risk.</summary>
    public const float DefaultBottom = Canvas.Height - BottomMargin;

    public static float AlphaAt(float age) =>
        age < 0 || age >= ToastBoard.ShowSeconds ? 0f : Opacity * Math.Clamp((ToastBoard.ShowSeconds - age) / FadeSeconds, 0f, 1f);

    /// <summary>The height a stack of <paramref name="count"/> toasts takes, from the top of the oldest to the foot of the newest.</summary>
    public static float StackHeight(int count) => count <= 0 ? 0 : count * Height + (count - 1) * Gap;

    /// <summary>
    /// The foot of a stack of <paramref name="count"/> toasts (canvas units of the toasts' view): the default one
    /// unless the band across the canvas would then cover one of <paramref name="keepClear"/>; else the nearest
    /// foot whose band covers none, within <paramref name="top"/> to <paramref name="bottom"/>. When no height is
    /// clear, the one covering least.
    /// </summary>
    public static float Bottom(int count, IReadOnlyList<CanvasRect> keepClear, float top = 0, float bottom = Canvas.Height)
    {
        float stack = StackHeight(count);
        if (count <= 0 || Covered(DefaultBottom, stack, keepClear) == 0) return DefaultBottom;
        float best = DefaultBottom, bestCover = Covered(DefaultBottom, stack, keepClear), bestDistance = 0;
        void Try(float foot)
        {
            if (foot - stack < top + Gap || foot > bottom - Gap) return;
            float cover = Covered(foot, stack, keepClear), distance = Math.Abs(foot - DefaultBottom);
            if (cover < bestCover || (cover == bestCover && distance < bestDistance)) (best, bestCover, bestDistance) = (foot, cover, distance);
        }
        // A clear foot, if there is one, lies just above or just below one of the controls.
        for (int i = 0; i < keepClear.Count; i++)
        {
            Try(keepClear[i].Y - Gap);
            Try(keepClear[i].Bottom + Gap + stack);
        }
        Try(bottom - Gap);
        Try(top + Gap + stack);
        return best;
    }

    /// <summary>How much of the controls the band of a stack standing on <paramref name="foot"/> covers.</summary>
    private static float Covered(float foot, float stack, IReadOnlyList<CanvasRect> keepClear)
    {
        var band = new CanvasRect(BandLeft, foot - stack, BandWidth, stack);
        float area = 0;
        for (int i = 0; i < keepClear.Count; i++)
        {
            var o = band.Intersect(keepClear[i]);
            if (o.Width > 0 && o.Height > 0) area += o.Width * o.Height;
        }
        return area;
    }

    /// <param name="toasts">Oldest first, as the board lists them.</param>
    /// <param name="measure">Width of a message at <see cref="FontSize"/>, in canvas units.</param>
    public static List<ToastBox> Layout(IReadOnlyList<(string Message, float Age)> toasts, Func<string, float> measure) =>
        Layout(toasts, measure, new List<ToastBox>(toasts.Count));

    /// <summary>As the other overload, into <paramref name="boxes"/> (cleared first), so a drawn frame allocates nothing.</summary>
    public static List<ToastBox> Layout(IReadOnlyList<(string Message, float Age)> toasts, Func<string, float> measure, List<ToastBox> boxes,
        float bottom = DefaultBottom)
    {
        boxes.Clear();
        for (int i = toasts.Count - 1; i >= 0; i--)
        {
            var (message, age) = toasts[i];
            float width = Math.Min(BandWidth, measure(message) + 2 * PadX);
            boxes.Add(new ToastBox(message, new CanvasRect((Canvas.Width - width) / 2f, bottom - Height, width, Height), AlphaAt(age)));
            bottom -= Height + Gap;
        }
        return boxes;
    }
}

/// <summary>
/// The controls a toast must leave clear this frame, in the toasts' own view: every button a tap reaches (its
/// middle not under a panel that takes the taps), but for a surface as large as the portrait canvas shown (an ad's body).
/// </summary>
internal sealed class ToastPlacement
{
    private readonly List<CanvasRect> _clear = new(64);

    /// <summary>A button as large as the portrait canvas as shown (an ad's body, which takes every tap on it): nothing could be placed clear of it.</summary>
    public static bool IsSurface(Game game, CanvasRect bounds)
    {
        float fit = game.PortraitFit.Scale;
        return bounds.Width * bounds.Height >= 0.9f * Canvas.Width * Canvas.Height * fit * fit;
    }

    /// <summary>The controls found by the last <see cref="Bottom"/>, in the toasts' view.</summary>
    public IReadOnlyList<CanvasRect> KeepClear => _clear;

    /// <summary>Where the foot of a stack of <paramref name="count"/> toasts goes among <paramref name="items"/>.</summary>
    public float Bottom(Game game, IReadOnlyList<DrawItem> items, int count)
    {
        _clear.Clear();
        if (count <= 0) return ToastLayout.DefaultBottom;
        var view = game.ToastView ?? game.PortraitFit;
        if (view.Scale <= 0) return ToastLayout.DefaultBottom;
        var canvas = game.CanvasSize;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Alpha <= 0.001f || item.Object.Get<Button>() is not { Interactable: true }) continue;
            var b = item.Clip is { } clip ? item.Bounds.Intersect(clip) : item.Bounds;
            if (!(b.Width > 0 && b.Height > 0) || IsSurface(game, b)) continue;
            var middle = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
            if (!ReferenceEquals(HitTester.ButtonAt(items, middle), item.Object)) continue;
            _clear.Add(new CanvasRect((b.X - view.Offset.X) / view.Scale, (b.Y - view.Offset.Y) / view.Scale, b.Width / view.Scale, b.Height / view.Scale));
        }
        // Only what the canvas shows of the toasts' view is a place for them.
        float top = Math.Max(0, -view.Offset.Y / view.Scale), bottom = Math.Min(Canvas.Height, (canvas.Y - view.Offset.Y) / view.Scale);
        return ToastLayout.Bottom(count, _clear, top, bottom);
    }
}
