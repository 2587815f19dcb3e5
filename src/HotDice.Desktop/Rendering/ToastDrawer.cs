using HotDice.Platform;
using Raylib_cs;
using static HotDice.Desktop.Rendering.RaylibConvert;

namespace HotDice.Desktop.Rendering;

/// <summary>The game's toasts as dark pills at the foot of the canvas, fading in and out.</summary>
internal sealed class ToastDrawer(FontSet fonts, TextDrawer text, ShapeDrawer shapes)
{
    private readonly List<(string Message, float Age)> _toasts = [];
    private readonly List<ToastBox> _toastBoxes = [];
    private Func<string, float>? _measureToast;
    private (Font Font, float Px, float Spacing, float Scale) _toastText;

    /// <summary>How many toasts are on screen now.</summary>
    public static int ToastsShowing(Game game)
    {
        if (game.Toasts is not ToastBoard board) return 0;
        int n = 0;
        double now = game.Clock.UnscaledTime;
        var shown = board.Shown;
        // Read from the board's list by index: its Visible() iterator would allocate every frame.
        for (int i = 0; i < shown.Count; i++)
            if (ToastLayout.AlphaAt((float)(now - shown[i].ShownAt)) > 0.001f) n++;
        return n;
    }

    private readonly ToastPlacement _placement = new();

    /// <param name="items">This frame's draw list: the toasts keep clear of the controls in it.</param>
    public void Draw(Game game, ToastBoard board, Letterbox lb, IReadOnlyList<DrawItem> items)
    {
        _toasts.Clear();
        double now = game.Clock.UnscaledTime;
        var shown = board.Shown;
        for (int i = 0; i < shown.Count; i++)
        {
            var age = (float)(now - shown[i].ShownAt);
            // As counted for the damage: the stack placed is the one drawn again.
            if (ToastLayout.AlphaAt(age) > 0.001f) _toasts.Add((shown[i].Message, age));
        }
        if (_toasts.Count == 0) return;
        DrawBoxes(lb, _placement.Bottom(game, items, _toasts.Count));
    }

    /// <summary>The boxes and the measuring delegate are kept, so a frame with toasts allocates nothing.</summary>
    private void DrawBoxes(Letterbox lb, float bottom)
    {
        float px = ToastLayout.FontSize * lb.Scale;
        // Asked with each message, so an atlas of the letters drawn only (Chinese, Japanese) comes to hold all of theirs.
        var font = fonts.Get(false, px, _toasts[0].Message);
        for (int i = 1; i < _toasts.Count; i++) font = fonts.Get(false, px, _toasts[i].Message);
        float spacing = fonts.SpacingFor(px);
        _toastText = (font, px, spacing, lb.Scale);
        _measureToast ??= m => _toastText.Scale <= 0 ? 0 : fonts.Measure(_toastText.Font, false, m, _toastText.Px, _toastText.Spacing) / _toastText.Scale;
        var boxes = ToastLayout.Layout(_toasts, _measureToast, _toastBoxes, bottom);
        foreach (var t in boxes)
        {
            if (t.Alpha <= 0.001f) continue;
            var win = lb.ToWindow(t.Box);
            shapes.FillRounded(win, win.Height / 2, ToColor(new Rgba(0, 0, 0, t.Alpha), 1f, 1f));
            var color = ToColor(new Rgba(1, 1, 1, Math.Min(1f, t.Alpha / ToastLayout.Opacity)), 1f, 1f);
            var inner = new CanvasRect(win.X + ToastLayout.PadX * lb.Scale, win.Y, win.Width - 2 * ToastLayout.PadX * lb.Scale, win.Height);
            text.Draw(t.Message, px, false, TextAlign.Center, color, inner);
        }
    }
}
