using System.Buffers;
using System.Numerics;
using System.Text;
using HotDice.Platform;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace HotDice.Desktop.Rendering;

/// <summary>Draws a game's draw list, its confetti and toasts into the window, letterboxed.</summary>
public sealed partial class CanvasRenderer : IDisposable
{
    public static readonly Color BarColor = new(10, 10, 12, 255);
    private const float PressedScale = 0.95f;
    private const float PressedShade = 0.85f;
    private readonly Dictionary<Sprite, Texture2D> _textures = [];
    private readonly Dictionary<ViewObject, CanvasRect> _bounds = [];
    private readonly List<(string Message, float Age)> _toasts = [];
    private readonly ConfettiPiece[] _pieces = new ConfettiPiece[Confetti.Count];
    private readonly FontSet _fonts;
    private Texture2D? _disc;
    private Texture2D? _square;
    private readonly Dictionary<(int Radius, int Thick), Texture2D> _rings = [];
    private const int MaxRings = 64;

    private readonly Dictionary<Sprite, PreparedPicture> _prepared = [];

    public CanvasRenderer(FontSet fonts) => _fonts = fonts;

    /// <summary>Textures made so far (pictures, discs, rings), for the debug log's account of a slow frame.</summary>
    public int Uploads { get; private set; }

    /// <summary>The picture uploaded last, by name.</summary>
    public string LastUpload { get; private set; } = "";

    /// <summary>Font atlases rasterised so far.</summary>
    public int FontAtlases => _fonts.Loaded;

    /// <summary>
    /// Drops a sprite's painted pixels once its texture is up (the game's host keeps one texture a sprite for
    /// good), so pictures are not held twice in memory; they would be painted again if ever asked for.
    /// </summary>
    public bool ReleasePixelsAfterUpload { get; init; }

    /// <summary>Pictures made ahead (off the main thread), used instead of painting at first draw.</summary>
    public void Adopt(IReadOnlyDictionary<Sprite, PreparedPicture> pictures)
    {
        foreach (var (sprite, picture) in pictures) _prepared[sprite] = picture;
    }

    /// <summary>Draws <paramref name="items"/> (the game's draw list for this frame) and the game's toasts.</summary>
    public void Draw(Game game, IReadOnlyList<DrawItem> items, int windowWidth, int windowHeight)
    {
        Raylib.ClearBackground(BarColor);
        var lb = Letterbox.For(windowWidth, windowHeight);
        if (lb.Scale <= 0) return;
        var canvas = new CanvasRect(0, 0, Canvas.Width, Canvas.Height);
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
        if (game.Toasts is ToastBoard board) DrawToasts(game, board, lb);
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
        StrokeRounded(ring, 32 * lb.Scale, Math.Max(2f, 7f * lb.Scale), FocusColor);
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

        if (obj.Get<HotDice.Platform.Image>() is { } img)
        {
            if (img.Sprite is { } sprite)
            {
                var tint = ToColor(img.Color, alpha, shade);
                if (tint.A > 0)
                {
                    var tex = TextureOf(sprite);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRect(win), Vector2.Zero, 0, tint);
                }
                if (!string.IsNullOrEmpty(sprite.Caption))
                    DrawCaption(sprite.Caption, sprite.CaptionColor, alpha, win);
            }
            else
            {
                DrawPanel(img, alpha, shade, win, lb.Scale);
            }
        }
        if (obj.Get<LineChart>() is { } chart) DrawChart(chart, alpha, shade, bounds, lb);
        if (obj.Get<TextLabel>() is { } label && !string.IsNullOrEmpty(label.Text))
        {
            var color = ToColor(label.Color, alpha, shade);
            if (color.A > 0)
                DrawText(label.Text, label.FontSize * lb.Scale * (shade < 1 ? PressedScale : 1f), label.Bold, label.Align, color, win);
        }
        if (obj.Get<ParticleEffect>() is { IsPlaying: true } fx)
            DrawConfetti(fx, (float)(game.Clock.UnscaledTime - fx.StartedAt), bounds, alpha, lb);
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
        if (fill.A > 0) FillRounded(win, radius, fill);
        if (img.Outline.A > 0)
            StrokeRounded(win, radius, Math.Max(1f, 3f * scale), ToColor(img.Outline, alpha, shade));
    }

    private void DrawCaption(string caption, Rgba color, float alpha, CanvasRect win)
    {
        var c = ToColor(color, alpha, 1f);
        if (c.A == 0) return;
        float px = win.Height * 0.3f;
        var inner = new CanvasRect(win.X + win.Width * 0.05f, win.Y, win.Width * 0.9f, win.Height);
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.6f));
        float off = Math.Max(1f, px * 0.04f);
        DrawText(caption, px, true, TextAlign.Center, shadow, inner with { X = inner.X + off, Y = inner.Y + off });
        DrawText(caption, px, true, TextAlign.Center, c, inner);
    }

    /// <summary>Text centred vertically in a window rect; shrunk to fit rather than clipped.</summary>
    private void DrawText(string text, float px, bool bold, TextAlign align, Color color, CanvasRect win)
    {
        if (px < 1f || win.Width <= 0) return;
        var font = _fonts.Get(bold, px);
        float spacing = _fonts.SpacingFor(px);
        float widest = 0;
        int lines = 0;
        // Lines are walked as spans and measured from a stack buffer: a drawn frame allocates nothing for its text.
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            widest = Math.Max(widest, Measure(font, line, px, spacing));
            lines++;
        }
        float lineGap = 1.15f;
        float Block(float size) => size * (1 + lineGap * (lines - 1));
        float fit = 1f;
        if (widest > win.Width) fit = win.Width / widest;
        if (lines > 1 && Block(px * fit) > win.Height) fit = Math.Min(fit, win.Height / Block(px));
        if (fit < 1f)
        {
            px *= fit;
            font = _fonts.Get(bold, px);
            spacing = _fonts.SpacingFor(px);
        }
        float y = win.Y + (win.Height - Block(px)) / 2f;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            float w = Measure(font, line, px, spacing);
            float x = align switch
            {
                TextAlign.Left => win.X,
                TextAlign.Right => win.Right - w,
                _ => win.X + (win.Width - w) / 2f,
            };
            DrawLine(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, color);
            y += px * lineGap;
        }
    }

    private const int StackTextBytes = 512;

    private static unsafe float Measure(Font font, ReadOnlySpan<char> line, float px, float spacing)
    {
        using var text = new Utf8Line(line, stackalloc byte[StackTextBytes]);
        fixed (byte* p = text.Bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing).X;
    }

    private static unsafe void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 at, float px, float spacing, Color color)
    {
        using var text = new Utf8Line(line, stackalloc byte[StackTextBytes]);
        fixed (byte* p = text.Bytes) Raylib.DrawTextEx(font, (sbyte*)p, at, px, spacing, color);
    }

    /// <summary>A line as the NUL-terminated UTF-8 raylib reads, on the stack unless it is long; nothing allocated per frame.</summary>
    private readonly ref struct Utf8Line
    {
        private readonly byte[]? _rented;
        public readonly Span<byte> Bytes;

        public Utf8Line(ReadOnlySpan<char> line, Span<byte> stack)
        {
            int max = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
            _rented = max > stack.Length ? ArrayPool<byte>.Shared.Rent(max) : null;
            var buffer = _rented ?? stack;
            int n = Encoding.UTF8.GetBytes(line, buffer);
            buffer[n] = 0;
            Bytes = buffer[..(n + 1)];
        }

        public void Dispose()
        {
            if (_rented is not null) ArrayPool<byte>.Shared.Return(_rented);
        }
    }

    private void DrawConfetti(ParticleEffect fx, float elapsed, CanvasRect bounds, float alpha, Letterbox lb)
    {
        Confetti.Compute(bounds, elapsed, fx.Duration, _pieces);
        var square = _square ??= MakeSquare();
        // The texture's clear rim is one texel of eight; the quad grows by that much so the piece keeps its size.
        float grow = square.Width / (square.Width - 2f);
        var src = new Rectangle(0, 0, square.Width, square.Height);
        foreach (var p in _pieces)
        {
            var c = ToColor(p.Color, alpha * p.Alpha, 1f);
            if (c.A == 0) continue;
            var at = lb.ToWindow(new Vector2(p.X, p.Y));
            float w = p.Width * lb.Scale * grow, h = p.Height * lb.Scale * grow;
            Raylib.DrawTexturePro(square, src, new Rectangle(at.X, at.Y, w, h), new Vector2(w / 2, h / 2), p.Rotation, c);
        }
    }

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

    private void DrawToasts(Game game, ToastBoard board, Letterbox lb)
    {
        _toasts.Clear();
        double now = game.Clock.UnscaledTime;
        var shown = board.Shown;
        for (int i = 0; i < shown.Count; i++)
        {
            var age = (float)(now - shown[i].ShownAt);
            if (age < ToastBoard.ShowSeconds) _toasts.Add((shown[i].Message, age));
        }
        if (_toasts.Count == 0) return;
        DrawToastBoxes(lb);
    }

    private readonly List<ToastBox> _toastBoxes = [];
    private Func<string, float>? _measureToast;
    private (Font Font, float Px, float Spacing, float Scale) _toastText;

    /// <summary>The boxes and the measuring delegate are kept, so a frame with toasts allocates nothing.</summary>
    private void DrawToastBoxes(Letterbox lb)
    {
        float px = ToastLayout.FontSize * lb.Scale;
        var font = _fonts.Get(false, px);
        float spacing = _fonts.SpacingFor(px);
        _toastText = (font, px, spacing, lb.Scale);
        _measureToast ??= m => _toastText.Scale <= 0 ? 0 : Measure(_toastText.Font, m, _toastText.Px, _toastText.Spacing) / _toastText.Scale;
        var boxes = ToastLayout.Layout(_toasts, _measureToast, _toastBoxes);
        foreach (var t in boxes)
        {
            if (t.Alpha <= 0.001f) continue;
            var win = lb.ToWindow(t.Box);
            FillRounded(win, win.Height / 2, ToColor(new Rgba(0, 0, 0, t.Alpha), 1f, 1f));
            var text = ToColor(new Rgba(1, 1, 1, Math.Min(1f, t.Alpha / ToastLayout.Opacity)), 1f, 1f);
            var inner = new CanvasRect(win.X + ToastLayout.PadX * lb.Scale, win.Y, win.Width - 2 * ToastLayout.PadX * lb.Scale, win.Height);
            DrawText(t.Message, px, false, TextAlign.Center, text, inner);
        }
    }

    /// <summary>
    /// A rounded rectangle whose corners are quarters of a smooth disc texture: edges stay soft even where
    /// the GPU gives no multisampling (software GL under Xvfb), and the pieces never overlap, so alpha stays even.
    /// </summary>
    private void FillRounded(CanvasRect r, float radius, Color color)
    {
        radius = Math.Min(radius, Math.Min(r.Width, r.Height) / 2f);
        if (radius < 0.75f)
        {
            Raylib.DrawRectangleRec(ToRect(r), color);
            return;
        }
        var disc = _disc ??= MakeDisc();
        float half = disc.Width / 2f, d = radius;
        if (r.Width > 2 * d) Raylib.DrawRectangleRec(new Rectangle(r.X + d, r.Y, r.Width - 2 * d, r.Height), color);
        if (r.Height > 2 * d)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + d, d, r.Height - 2 * d), color);
            Raylib.DrawRectangleRec(new Rectangle(r.Right - d, r.Y + d, d, r.Height - 2 * d), color);
        }
        Raylib.DrawTexturePro(disc, new Rectangle(0, 0, half, half), new Rectangle(r.X, r.Y, d, d), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(disc, new Rectangle(half, 0, half, half), new Rectangle(r.Right - d, r.Y, d, d), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(disc, new Rectangle(0, half, half, half), new Rectangle(r.X, r.Bottom - d, d, d), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(disc, new Rectangle(half, half, half, half), new Rectangle(r.Right - d, r.Bottom - d, d, d), Vector2.Zero, 0, color);
    }

    /// <summary>An outline inside the rect's edge, its corners quarters of a smooth ring.</summary>
    private void StrokeRounded(CanvasRect r, float radius, float thick, Color color)
    {
        thick = Math.Min(thick, Math.Min(r.Width, r.Height) / 2f);
        radius = Math.Min(radius, Math.Min(r.Width, r.Height) / 2f);
        float d = Math.Max(radius, thick);
        if (r.Width > 2 * d)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X + d, r.Y, r.Width - 2 * d, thick), color);
            Raylib.DrawRectangleRec(new Rectangle(r.X + d, r.Bottom - thick, r.Width - 2 * d, thick), color);
        }
        if (r.Height > 2 * d)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + d, thick, r.Height - 2 * d), color);
            Raylib.DrawRectangleRec(new Rectangle(r.Right - thick, r.Y + d, thick, r.Height - 2 * d), color);
        }
        if (radius < 0.75f)
        {
            // Square corners: the four corner boxes are solid.
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, d, d), color);
            Raylib.DrawRectangleRec(new Rectangle(r.Right - d, r.Y, d, d), color);
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Bottom - d, d, d), color);
            Raylib.DrawRectangleRec(new Rectangle(r.Right - d, r.Bottom - d, d, d), color);
            return;
        }
        var ring = RingFor(d, thick);
        float half = ring.Width / 2f;
        Raylib.DrawTexturePro(ring, new Rectangle(0, 0, half, half), new Rectangle(r.X, r.Y, d, d), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(ring, new Rectangle(half, 0, half, half), new Rectangle(r.Right - d, r.Y, d, d), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(ring, new Rectangle(0, half, half, half), new Rectangle(r.X, r.Bottom - d, d, d), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(ring, new Rectangle(half, half, half, half), new Rectangle(r.Right - d, r.Bottom - d, d, d), Vector2.Zero, 0, color);
    }

    /// <summary>
    /// A ring drawn at the pixel size it is shown at: a thin line minified from a big texture fades, so each
    /// radius and thickness (in quarter pixels) gets its own small texture.
    /// </summary>
    private Texture2D RingFor(float radius, float thick)
    {
        var key = ((int)MathF.Round(radius * 4), (int)MathF.Round(thick * 4));
        if (_rings.TryGetValue(key, out var ring)) return ring;
        if (_rings.Count >= MaxRings)
        {
            foreach (var t in _rings.Values) Raylib.UnloadTexture(t);
            _rings.Clear();
        }
        int size = 2 * Math.Max(2, (int)MathF.Ceiling(radius));
        float scale = size / (2f * radius);
        return _rings[key] = MakeDisc(size, Math.Max(0f, 1f - thick / radius), mipmaps: false, edge: scale);
    }

    /// <summary>White, with alpha = how much of each pixel a disc covers (minus a hole, for a ring).</summary>
    private Texture2D MakeDisc(int size = 256, float holeShare = 0f, bool mipmaps = true, float edge = 1f)
    {
        var px = new byte[size * size * 4];
        float c = size / 2f, hole = c * holeShare;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float dist = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp((c - dist) / edge + 0.5f, 0f, 1f);
                if (hole > 0) cover = Math.Min(cover, Math.Clamp((dist - hole) / edge + 0.5f, 0f, 1f));
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(cover * 255f);
            }
        return Upload(size, size, px, mipmaps);
    }

    /// <summary>A white square with a soft one-texel rim, so rotated confetti has smooth edges.</summary>
    private Texture2D MakeSquare()
    {
        const int size = 8;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                bool rim = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = rim ? (byte)0 : (byte)255;
            }
        return Upload(size, size, px, mipmaps: false);
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var tex)) return tex;
        if (!_prepared.Remove(sprite, out var picture)) picture = PreparedPicture.Of(sprite);
        tex = Upload(picture);
        LastUpload = sprite.Name;
        if (ReleasePixelsAfterUpload) sprite.ReleasePixels();
        _textures[sprite] = tex;
        return tex;
    }

    private Texture2D Upload(int width, int height, byte[] rgba, bool mipmaps = true) =>
        Upload(PreparedPicture.Of(width, height, rgba, mipmaps));

    private unsafe Texture2D Upload(PreparedPicture picture)
    {
        Uploads++;
        Texture2D tex;
        fixed (byte* data = picture.Data)
        {
            var image = new RlImage
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = picture.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public static Color ToColor(Rgba c, float alpha, float shade) => new(
        ToByte(c.R * shade), ToByte(c.G * shade), ToByte(c.B * shade), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Rectangle ToRect(CanvasRect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_disc is { } disc) Raylib.UnloadTexture(disc);
        if (_square is { } square) Raylib.UnloadTexture(square);
        if (_stroke is { } stroke) Raylib.UnloadTexture(stroke);
        foreach (var ring in _rings.Values) Raylib.UnloadTexture(ring);
        _rings.Clear();
        _disc = _square = _stroke = null;
    }
}
