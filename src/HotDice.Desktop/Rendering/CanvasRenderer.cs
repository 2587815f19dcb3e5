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
    private IReadOnlyList<DrawItem> _laidOut = [];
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
        fonts.Made = _textures.Made;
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

    /// <summary>The pictures and atlases made this frame, with their times, for the debug log.</summary>
    public FirstUses Made => _textures.Made;

    /// <summary>Textures held now, the kept picture beneath a panel among them.</summary>
    public int TexturesHeld => _textures.Held + (_under is null ? 0 : 1);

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

    /// <summary>Whether a picture is on the graphics card or made ready for it.</summary>
    internal bool Has(Sprite sprite) => _textures.Has(sprite);

    /// <summary>Makes the textures shapes are tinted from, so no later screen makes them on its first frame.</summary>
    internal void PrepareShapes() => _ = (_textures.Disc, _textures.Square, _textures.Stroke);

    /// <summary>Drops the pictures made ahead that are not among <paramref name="wanted"/>.</summary>
    internal void KeepPrepared(HashSet<Sprite> wanted) => _textures.KeepPrepared(wanted);

    /// <summary>Draws <paramref name="items"/> (the game's draw list for this frame) and the game's toasts, the whole window.</summary>
    public void Draw(Game game, IReadOnlyList<DrawItem> items, int windowWidth, int windowHeight)
    {
        // A language picked on the menu brings its letters into the atlases before they are drawn.
        _fonts.UseLanguage(HotDiceApp.LanguageOf(game));
        Raylib.ClearBackground(BarColor);
        Placed?.Clear();
        var lb = Letterbox.For(windowWidth, windowHeight, game.CanvasSize);
        if (lb.Scale <= 0) return;
        Layout(items);
        var (x, y, w, h) = lb.CanvasPixels;
        DrawArea(game, items, 0, lb, new PixelRect(x, y, w, h), partial: false, top: true);
    }

    /// <summary>
    /// Draws the whole window from a kept picture of the first <paramref name="under"/> items and the rest over
    /// it: a panel fading over a board costs its own drawing and one copy. When <paramref name="remake"/> says
    /// the picture no longer shows those items, they are drawn in the window as usual and the picture is copied
    /// from there, pixel for pixel, before the rest is drawn; else the <paramref name="mend"/> regions of it, where
    /// those items changed since, are drawn again and copied back into it the same way.
    /// </summary>
    internal unsafe void DrawOver(Game game, IReadOnlyList<DrawItem> items, int under, bool remake, IReadOnlyList<PixelRect> mend, int windowWidth, int windowHeight)
    {
        var lb = Letterbox.For(windowWidth, windowHeight, game.CanvasSize);
        if (lb.Scale <= 0) return;
        Layout(items);
        var (x, y, w, h) = lb.CanvasPixels;
        var canvas = new PixelRect(x, y, w, h);
        if (_under is not { } layer || layer.Width != windowWidth || layer.Height != windowHeight)
        {
            if (_under is { } old) Rlgl.UnloadTexture(old.Id);
            uint id = Rlgl.LoadTexture(null, windowWidth, windowHeight, PixelFormat.UncompressedR8G8B8A8, 1);
            _under = layer = new Texture2D { Id = id, Width = windowWidth, Height = windowHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            remake = true;
        }
        if (remake)
        {
            Raylib.ClearBackground(BarColor);
            DrawArea(game, items, 0, lb, canvas, partial: false, top: false, end: under);
            Rlgl.DrawRenderBatchActive();
            BackBufferCopy.Into(layer.Id, windowWidth, windowHeight);
            DrawArea(game, items, under, lb, canvas, partial: false, top: true);
            return;
        }
        bool mended = false;
        for (int i = 0; i < mend.Count; i++)
        {
            var area = mend[i].Intersect(canvas);
            if (area.IsEmpty) continue;
            DrawArea(game, items, 0, lb, area, partial: true, top: false, end: under);
            mended = true;
        }
        Rlgl.DrawRenderBatchActive();
        if (mended)
            for (int i = 0; i < mend.Count; i++)
            {
                var area = mend[i].Intersect(canvas);
                if (!area.IsEmpty) BackBufferCopy.Into(layer.Id, area, windowHeight);
            }
        // A black veil over the whole canvas right above the picture (a panel's dimmer) is the picture darkened:
        // one pass that writes what blending the veil over it would, instead of a copy and a blend.
        int skip = under;
        byte keep = 255;
        if (under < items.Count && VeilAlpha(items[under], lb, canvas) is { } veil)
        {
            keep = (byte)(255 - veil);
            skip = under + 1;
        }
        if (canvas != new PixelRect(0, 0, windowWidth, windowHeight)) Raylib.ClearBackground(BarColor);
        // A straight copy back, texel for pixel, or darkened by the veil's own blend.
        if (keep == 255) Rlgl.DisableColorBlend();
        else ConstantBlend.Begin(keep);
        Raylib.DrawTexturePro(layer, new Rectangle(x, windowHeight - y - h, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        if (keep == 255) Rlgl.EnableColorBlend();
        else ConstantBlend.End();
        DrawArea(game, items, skip, lb, canvas, partial: false, top: true);
    }

    /// <summary>The opacity (0-255) of an item that is nothing but black over every pixel of the canvas, or null.</summary>
    private byte? VeilAlpha(DrawItem item, Letterbox lb, PixelRect canvas)
    {
        var obj = item.Object;
        if (item.Alpha <= 0.001f || obj.Get<HotDice.Platform.Image>() is not { Sprite: null } img || img.Outline.A > 0
            || obj.Get<TextLabel>() is { Text.Length: > 0 } || obj.Get<LineChart>() is not null || obj.Get<ParticleEffect>() is not null)
            return null;
        var (bounds, shade) = Appearance(item);
        var win = lb.ToWindow(bounds);
        float radius = Math.Min(img.CornerRadius * lb.Scale * item.Scale, Math.Min(win.Width, win.Height) / 2f);
        if (radius >= ShapeDrawer.SquareBelow) return null;
        // A landscape canvas is rarely a whole number of pixels: the veil may end a fraction of a pixel short of the
        // canvas's last pixel and still cover its centre, so it still darkens every pixel.
        const float Edge = 0.25f;
        if (win.X > canvas.X + Edge || win.Y > canvas.Y + Edge || win.Right < canvas.Right - Edge || win.Bottom < canvas.Bottom - Edge) return null;
        if (item.Clip is { } clip)
        {
            var (cx, cy, cw, ch) = lb.PixelsOf(clip.Intersect(new CanvasRect(0, 0, lb.CanvasWidth, lb.CanvasHeight)));
            if (new PixelRect(cx, cy, cw, ch) != canvas) return null;
        }
        var c = ToColor(img.Color, item.Alpha, shade);
        return c.R == 0 && c.G == 0 && c.B == 0 ? c.A : null;
    }

    private Texture2D? _under;

    /// <summary>
    /// Draws only these window regions again, over what the back buffer holds from the frames before: each is
    /// cleared and gets every item that can reach it, in order, cut to the region, so its pixels are the ones
    /// a whole redraw would give.
    /// </summary>
    internal void DrawRegions(Game game, IReadOnlyList<DrawItem> items, int windowWidth, int windowHeight, IReadOnlyList<PixelRect> regions)
    {
        var lb = Letterbox.For(windowWidth, windowHeight, game.CanvasSize);
        if (lb.Scale <= 0) return;
        Layout(items);
        var (x, y, w, h) = lb.CanvasPixels;
        var canvas = new PixelRect(x, y, w, h);
        for (int i = 0; i < regions.Count; i++)
        {
            var area = regions[i].Intersect(canvas);
            if (area.IsEmpty) continue;
            DrawArea(game, items, 0, lb, area, partial: true, top: true);
        }
    }

    /// <summary>Where each item is this frame, before any is drawn: a pressed parent scales its children.</summary>
    internal void Layout(IReadOnlyList<DrawItem> items)
    {
        _bounds.Clear();
        for (int i = 0; i < items.Count; i++) _bounds[items[i].Object] = items[i].Bounds;
        _laidOut = items;
    }

    /// <summary>Items from <paramref name="start"/> up to <paramref name="end"/> within an area; the focus ring and toasts go on top.</summary>
    private void DrawArea(Game game, IReadOnlyList<DrawItem> items, int start, Letterbox lb, PixelRect area, bool partial, bool top, int end = int.MaxValue)
    {
        var canvas = new CanvasRect(0, 0, lb.CanvasWidth, lb.CanvasHeight);
        var scissor = area;
        Scissor(scissor);
        if (partial) Raylib.ClearBackground(BarColor);
        for (int i = start; i < Math.Min(end, items.Count); i++)
        {
            var item = items[i];
            if (item.Alpha <= 0.001f) continue;
            var clip = item.Clip is { } c ? c.Intersect(canvas) : canvas;
            // Scrolled out of its view: nothing of it would show, so a long history costs nothing to draw.
            if (item.Clip is not null && !Overlaps(item.Bounds, clip)) continue;
            if (partial && !InkPixels(item, lb).Overlaps(area)) continue;
            var (x, y, w, h) = lb.PixelsOf(clip);
            var cut = new PixelRect(x, y, w, h).Intersect(area);
            if (cut != scissor)
            {
                Raylib.EndScissorMode();
                scissor = cut;
                Scissor(scissor);
            }
            DrawItem(game, item, lb);
        }
        if (scissor != area)
        {
            Raylib.EndScissorMode();
            Scissor(area);
        }
        if (top)
        {
            DrawFocus(game, lb);
            // Toasts keep their place on the portrait canvas, wherever that is shown, unless the layout moves them.
            if (game.Toasts is ToastBoard board) _toasts.Draw(game, board, lb.Through(game.ToastView ?? game.PortraitFit), items);
        }
        Raylib.EndScissorMode();
    }

    private static void Scissor(PixelRect r) => Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);

    /// <summary>Window pixels an item may touch this frame: its box as drawn (pressed, text taller than its box, chart strokes), and a margin.</summary>
    internal PixelRect InkPixels(DrawItem item, Letterbox lb)
    {
        var obj = item.Object;
        if (obj.Get<ParticleEffect>() is { IsPlaying: true })
        {
            // Confetti flies beyond its box.
            var (cx, cy, cw, ch) = lb.CanvasPixels;
            return new PixelRect(cx, cy, cw, ch);
        }
        var (bounds, shade) = Appearance(item);
        CanvasRect? text = null;
        if (obj.Get<TextLabel>() is { } label && !string.IsNullOrEmpty(label.Text))
        {
            // Where the text lands as drawn: held at its smallest size or broken into lines, it can reach past its box.
            var win = lb.ToWindow(bounds);
            float px = label.FontSize * lb.Scale * item.Scale * (shade < 1 ? PressedScale : 1f);
            float margin = Backing(obj, item.Alpha) is null ? 0 : win.Height * 0.1f;
            text = _text.Extent(label.Text, px, label.Bold, label.Align, win, TextFit.FloorFor(label.FontSize), margin);
        }
        if (obj.Get<LineChart>() is { } chart)
        {
            float grow = (chart.Thickness * (1 + 0.6f * Math.Max(0, chart.Series.Count - 1)) + 8) * item.Scale;
            bounds = new CanvasRect(bounds.X - grow, bounds.Y - grow, bounds.Width + 2 * grow, bounds.Height + 2 * grow);
        }
        var ink = PixelRect.Covering(lb.ToWindow(bounds), margin: 2);
        if (text is { } drawn) ink = ink.Union(PixelRect.Covering(drawn, margin: 2));
        if (item.Clip is { } clip)
        {
            var (x, y, w, h) = lb.PixelsOf(clip);
            ink = ink.Intersect(new PixelRect(x, y, w, h));
        }
        return ink;
    }

    /// <summary>Window pixels of the keyboard focus ring, or empty when nothing has focus.</summary>
    internal PixelRect FocusPixels(Game game, Letterbox lb)
    {
        if (game.Keys.ShownFocus(_laidOut) is not { } focused || !_bounds.TryGetValue(focused, out var b)) return default;
        const float gap = 8;
        return PixelRect.Covering(lb.ToWindow(new CanvasRect(b.X - gap, b.Y - gap, b.Width + 2 * gap, b.Height + 2 * gap)), margin: 2);
    }

    /// <summary>The rectangle an item is drawn in and its shade: a pressed button and its children shrink and darken.</summary>
    internal (CanvasRect Bounds, float Shade) Appearance(DrawItem item)
    {
        if (PressedAncestor(item.Object) is { } pressedBounds)
            return (ScaleAbout(item.Bounds, pressedBounds, PressedScale), PressedShade);
        return (item.Bounds, 1f);
    }

    private static bool Overlaps(CanvasRect a, CanvasRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static readonly Color FocusColor = new(0xf2, 0xc2, 0x3a, 0xff);

    /// <summary>A gold ring around the button the arrow keys moved to, so keyboard players see where Enter goes.</summary>
    private void DrawFocus(Game game, Letterbox lb)
    {
        if (game.Keys.ShownFocus(_laidOut) is not { } focused || !_bounds.TryGetValue(focused, out var b)) return;
        const float gap = 8;
        var ring = lb.ToWindow(new CanvasRect(b.X - gap, b.Y - gap, b.Width + 2 * gap, b.Height + 2 * gap));
        _shapes.StrokeRounded(ring, 32 * lb.Scale, Math.Max(2f, 7f * lb.Scale), FocusColor);
    }

    private void DrawItem(Game game, DrawItem item, Letterbox lb)
    {
        var obj = item.Object;
        float alpha = item.Alpha;
        var (bounds, shade) = Appearance(item);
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
                    // In the screen's own pixels (twice the window's on a screen scaled to 200 %), as the fonts are.
                    var tex = _textures.Picture(sprite, win.Width * _fonts.PixelScale, win.Height * _fonts.PixelScale);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRect(win), Vector2.Zero, 0, tint);
                }
                if (!string.IsNullOrEmpty(sprite.Caption))
                    DrawCaption(obj, sprite.Caption, sprite.CaptionColor, alpha, win);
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

    private void DrawCaption(ViewObject obj, string caption, Rgba color, float alpha, CanvasRect win)
    {
        var c = ToColor(color, alpha, 1f);
        if (c.A == 0) return;
        float px = win.Height * 0.3f;
        var inner = new CanvasRect(win.X + win.Width * 0.05f, win.Y, win.Width * 0.9f, win.Height);
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.6f));
        float off = Math.Max(1f, px * 0.04f);
        _text.Draw(caption, px, true, TextAlign.Center, shadow, inner with { X = inner.X + off, Y = inner.Y + off });
        var (drawn, at) = _text.Draw(caption, px, true, TextAlign.Center, c, inner);
        // The object's path is spelled out only for a text report: a drawn frame allocates nothing for it.
        Placed?.Add(new PlacedText(Path(obj), caption, inner, drawn, px, at, 0, null));
    }

    public void Dispose()
    {
        _textures.Dispose();
        if (_under is { } layer) Rlgl.UnloadTexture(layer.Id);
        _under = null;
    }
}
