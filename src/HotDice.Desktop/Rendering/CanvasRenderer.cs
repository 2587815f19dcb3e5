using System.Numerics;
using HotDice.Platform;
using Raylib_cs;
using static HotDice.Desktop.Rendering.RaylibConvert;

namespace HotDice.Desktop.Rendering;

/// <summary>Draws a game's draw list, its confetti and toasts into the window, letterboxed.</summary>
public sealed class CanvasRenderer : IDisposable
{
    public static readonly Color BarColor = new(10, 10, 12, 255);
    private const float PressedScale = 0.95f;
    private const float PressedShade = 0.85f;
    private readonly Dictionary<ViewObject, CanvasRect> _bounds = [];
    private readonly FontSet _fonts;
    private readonly TextureCache _textures = new();
    private readonly TextDrawer _text;
    private readonly ShapeDrawer _shapes;
    private readonly ToastDrawer _toasts;
    private readonly ConfettiDrawer _confetti;
    private readonly ChartDrawer _charts;

    public CanvasRenderer(FontSet fonts)
    {
        _fonts = fonts;
        _text = new TextDrawer(fonts);
        _shapes = new ShapeDrawer(_textures);
        _toasts = new ToastDrawer(fonts, _text, _shapes);
        _confetti = new ConfettiDrawer(_textures);
        _charts = new ChartDrawer(_textures);
    }

    /// <summary>Textures made so far (pictures, discs, rings), for the debug log's account of a slow frame.</summary>
    public int Uploads => _textures.Uploads;

    /// <summary>The picture uploaded last, by name.</summary>
    public string LastUpload => _textures.LastUpload;

    /// <summary>Font atlases rasterised so far.</summary>
    public int FontAtlases => _fonts.Loaded;

    /// <summary>
    /// Drops a sprite's painted pixels once its texture is up (the game's host keeps one texture a sprite for
    /// good), so pictures are not held twice in memory; they would be painted again if ever asked for.
    /// </summary>
    public bool ReleasePixelsAfterUpload
    {
        get => _textures.ReleasePixelsAfterUpload;
        init => _textures.ReleasePixelsAfterUpload = value;
    }

    /// <summary>Pictures made ahead (off the main thread), used instead of painting at first draw.</summary>
    public void Adopt(IReadOnlyDictionary<Sprite, PreparedPicture> pictures) => _textures.Adopt(pictures);

    /// <summary>Draws <paramref name="items"/> (the game's draw list for this frame) and the game's toasts.</summary>
    public void Draw(Game game, IReadOnlyList<DrawItem> items, int windowWidth, int windowHeight)
    {
        // A language picked on the menu brings its letters into the atlases before they are drawn.
        _fonts.UseLanguage(HotDice.Shell.Words.Texts.Current(game));
        Raylib.ClearBackground(BarColor);
        Placed?.Clear();
        var lb = Letterbox.For(windowWidth, windowHeight, game.CanvasSize);
        if (lb.Scale <= 0) return;
        var canvas = new CanvasRect(0, 0, lb.CanvasWidth, lb.CanvasHeight);
        _bounds.Clear();
        CanvasRect scissor = canvas;
        Scissor(lb, scissor);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            _bounds[item.Object] = item.Bounds;
            if (item.Alpha <= 0.001f) continue;
            var clip = item.Clip is { } c ? c.Intersect(canvas) : canvas;
            // Scrolled out of its view: nothing of it would show, so a long history costs nothing to draw.
            if (item.Clip is not null && !Overlaps(item.Bounds, clip)) continue;
            if (clip != scissor)
            {
                Raylib.EndScissorMode();
                scissor = clip;
                Scissor(lb, scissor);
            }
            DrawItem(game, item, lb);
        }
        if (scissor != canvas)
        {
            Raylib.EndScissorMode();
            Scissor(lb, canvas);
        }
        DrawFocus(game, lb);
        // Toasts keep their place on the portrait canvas, wherever that is shown.
        if (game.Toasts is ToastBoard board) _toasts.Draw(game, board, lb.Through(game.PortraitFit));
        Raylib.EndScissorMode();
    }

    private static bool Overlaps(CanvasRect a, CanvasRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static readonly Color FocusColor = new(0xf2, 0xc2, 0x3a, 0xff);

    /// <summary>A gold ring around the button the arrow keys moved to, so keyboard players see where Enter goes.</summary>
    private void DrawFocus(Game game, Letterbox lb)
    {
        if (game.Keys.Focused is not { } focused || !_bounds.TryGetValue(focused, out var b)) return;
        const float gap = 8;
        var ring = lb.ToWindow(new CanvasRect(b.X - gap, b.Y - gap, b.Width + 2 * gap, b.Height + 2 * gap));
        _shapes.StrokeRounded(ring, 32 * lb.Scale, Math.Max(2f, 7f * lb.Scale), FocusColor);
    }

    private static void Scissor(Letterbox lb, CanvasRect clip)
    {
        var (x, y, w, h) = lb.PixelsOf(clip);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void DrawItem(Game game, DrawItem item, Letterbox lb)
    {
        var obj = item.Object;
        float alpha = item.Alpha;
        var bounds = item.Bounds;
        float shade = 1f;
        if (PressedAncestor(obj) is { } pressedBounds)
        {
            bounds = ScaleAbout(bounds, pressedBounds, PressedScale);
            shade = PressedShade;
        }
        var win = lb.ToWindow(bounds);
        // Text, corners and lines grow with the scale the object is shown at.
        float scale = lb.Scale * item.Scale;

        if (obj.Get<HotDice.Platform.Image>() is { } img)
        {
            if (img.Sprite is { } sprite)
            {
                var tint = ToColor(img.Color, alpha, shade);
                if (tint.A > 0)
                {
                    var tex = _textures.Picture(sprite);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRect(win), Vector2.Zero, 0, tint);
                }
                if (!string.IsNullOrEmpty(sprite.Caption))
                    DrawCaption(Path(obj), sprite.Caption, sprite.CaptionColor, alpha, win);
            }
            else
            {
                DrawPanel(img, alpha, shade, win, scale);
            }
        }
        // The chart's insets and lines are authored sizes: it is drawn from its authored place, through its view.
        if (obj.Get<LineChart>() is { } chart) _charts.Draw(chart, alpha, shade, item.Authored(bounds), lb.Through(item.View));
        if (obj.Get<TextLabel>() is { } label && !string.IsNullOrEmpty(label.Text))
        {
            var color = ToColor(label.Color, alpha, shade);
            if (color.A > 0)
            {
                float px = label.FontSize * scale * (shade < 1 ? PressedScale : 1f), floor = TextFit.FloorFor(label.FontSize);
                var backing = Backing(obj, alpha);
                // A caption that must shrink keeps clear of its button's rounded ends.
                var (drawn, at) = _text.Draw(label.Text, px, label.Bold, label.Align, color, win, floor, backing is null ? 0 : win.Height * 0.1f);
                Placed?.Add(new PlacedText(Path(obj), label.Text, win, drawn, px, at, floor, backing, AdSurface.Contains(obj)));
            }
        }
        if (obj.Get<ParticleEffect>() is { IsPlaying: true } fx)
            _confetti.Draw(fx, (float)(game.Clock.UnscaledTime - fx.StartedAt), bounds, alpha, lb);
    }

    /// <summary>Not for players: every label drawn in the last frame, where and how large (a test checks that texts fit).</summary>
    public List<PlacedText>? Placed { get; init; }

    private static string Path(ViewObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;

    /// <summary>The flat colour of the button a caption sits on (itself or its parent), if any.</summary>
    private static Color? Backing(ViewObject label, float alpha)
    {
        var owner = label.Get<Button>() is not null ? label : label.Parent;
        if (owner?.Get<Button>() is null || owner.Get<HotDice.Platform.Image>() is not { Sprite: null } img) return null;
        return ToColor(img.Color, alpha, 1f);
    }

    /// <summary>The bounds of the nearest object (this or an ancestor) whose animator shows it pressed.</summary>
    private CanvasRect? PressedAncestor(ViewObject obj)
    {
        for (var node = obj; node is not null; node = node.Parent)
        {
            if (node.Get<Animator>() is { } anim && anim.ShowsPressed)
                return _bounds.TryGetValue(node, out var b) ? b : null;
        }
        return null;
    }

    private static CanvasRect ScaleAbout(CanvasRect r, CanvasRect around, float s)
    {
        float cx = around.X + around.Width / 2, cy = around.Y + around.Height / 2;
        return new CanvasRect(cx + (r.X - cx) * s, cy + (r.Y - cy) * s, r.Width * s, r.Height * s);
    }

    private void DrawPanel(HotDice.Platform.Image img, float alpha, float shade, CanvasRect win, float scale)
    {
        if (Math.Min(win.Width, win.Height) <= 0) return;
        float radius = Math.Max(0, img.CornerRadius * scale);
        var fill = ToColor(img.Color, alpha, shade);
        if (fill.A > 0) _shapes.FillRounded(win, radius, fill);
        if (img.Outline.A > 0)
            _shapes.StrokeRounded(win, radius, Math.Max(1f, 3f * scale), ToColor(img.Outline, alpha, shade));
    }

    private void DrawCaption(string path, string caption, Rgba color, float alpha, CanvasRect win)
    {
        var c = ToColor(color, alpha, 1f);
        if (c.A == 0) return;
        float px = win.Height * 0.3f;
        var inner = new CanvasRect(win.X + win.Width * 0.05f, win.Y, win.Width * 0.9f, win.Height);
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.6f));
        float off = Math.Max(1f, px * 0.04f);
        _text.Draw(caption, px, true, TextAlign.Center, shadow, inner with { X = inner.X + off, Y = inner.Y + off });
        var (drawn, at) = _text.Draw(caption, px, true, TextAlign.Center, c, inner);
        Placed?.Add(new PlacedText(path, caption, inner, drawn, px, at, 0, null));
    }

    public void Dispose() => _textures.Dispose();
}
