using System.Diagnostics;
using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Pictures and font atlases a screen may come to show, made off the main thread before they are first drawn.
/// After a scene's first frame (and after the window's scale changes) every picture and text size of the scene
/// and of the objects kept over every scene is looked up, hidden ones too (panels, dice not yet thrown, a banner
/// not yet loaded), and what is neither on the graphics card nor ready for it is painted and rasterised beside the
/// game. The first frame that draws it only uploads it.
/// </summary>
internal sealed class LookAhead(CanvasRenderer renderer, FontSet fonts, Action<string>? log) : IDisposable
{
    private sealed record Made(Dictionary<Sprite, PreparedPicture> Pictures, FontPrefetch Atlases, int[] Codepoints, double Ms);

    private Task<Made>? _work;
    private ViewObject? _scene;
    private float _scale;

    /// <summary>Once a frame, after drawing: takes in what is ready, and looks ahead for a screen not looked at yet.</summary>
    public void Frame(Game game, float scale)
    {
        if (_work is { IsCompleted: true } done)
        {
            _work = null;
            Adopt(done);
        }
        if (_work is not null) return;
        var scene = game.SceneRoot;
        if (ReferenceEquals(scene, _scene) && scale == _scale) return;
        // The frame that loads a scene is busy enough: the look is taken on the one after it.
        if (!ReferenceEquals(scene, _arrived))
        {
            _arrived = scene;
            return;
        }
        _scene = scene;
        _scale = scale;
        Start(game, scale);
    }

    private ViewObject? _arrived;

    /// <summary>
    /// The pictures and atlas sizes (face, size in pixels) a scene may show next at a letterbox scale of
    /// <paramref name="scale"/> and <paramref name="pixelScale"/> screen pixels a window unit.
    /// </summary>
    internal static (HashSet<Sprite> Pictures, HashSet<(bool Bold, int Size)> Atlases) Wanted(Game game, float scale, float pixelScale)
    {
        var sprites = new HashSet<Sprite>();
        var sizes = new HashSet<(bool Bold, int Size)>();
        float px = scale * pixelScale;
        Look(game.SceneRoot, sprites, sizes, px);
        Look(game.PersistentRoot, sprites, sizes, px);
        Want(sizes, false, ToastLayout.FontSize * px);
        return (sprites, sizes);
    }

    private void Start(Game game, float scale)
    {
        var (sprites, sizes) = Wanted(game, scale, fonts.PixelScale);
        renderer.KeepPrepared(sprites);
        sprites.RemoveWhere(renderer.Has);
        sizes.RemoveWhere(k => fonts.Has(k.Bold, k.Size));
        // The plain shapes of later screens (the confetti's square, the chart's stroke) are small: made now, on a quiet frame.
        renderer.PrepareShapes();
        if (sprites.Count == 0 && sizes.Count == 0) return;
        var (regular, bold, codepoints) = fonts.Source;
        var list = sprites.ToArray();
        _work = Task.Run(() =>
        {
            long started = Stopwatch.GetTimestamp();
            var atlases = regular is null ? FontPrefetch.None : FontPrefetch.Rasterise(regular, bold, sizes, codepoints);
            var painted = new PreparedPicture[list.Length];
            Parallel.For(0, list.Length, i => painted[i] = PreparedPicture.Of(list[i]));
            var pictures = new Dictionary<Sprite, PreparedPicture>(list.Length);
            for (int i = 0; i < list.Length; i++) pictures[list[i]] = painted[i];
            return new Made(pictures, atlases, codepoints, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        });
    }

    private void Adopt(Task<Made> done)
    {
        if (!done.IsCompletedSuccessfully)
        {
            // A picture that cannot be painted here fails the same way when it is drawn, where it is reported.
            log?.Invoke($"look-ahead: {done.Exception?.GetBaseException().Message}");
            return;
        }
        var made = done.Result;
        int atlases = made.Atlases.Count;
        var atlasList = made.Atlases.ToString();
        long atlasBytes = made.Atlases.Bytes, pictureBytes = 0;
        foreach (var p in made.Pictures.Values) pictureBytes += p.Data.Length;
        renderer.Adopt(made.Pictures);
        fonts.AdoptMore(made.Atlases, made.Codepoints);
        log?.Invoke($"look-ahead: {made.Pictures.Count} picture(s) ({pictureBytes / 1024} KB) and {atlases} atlas(es) ({atlasBytes / 1024} KB) made ready in {made.Ms:F0} ms beside the game, the largest " +
            string.Join(", ", made.Pictures.OrderByDescending(p => p.Value.Data.Length).Take(3).Select(p => $"{p.Key.Name} {p.Value.Data.Length / 1024} KB")) + "; " + atlasList);
    }

    /// <summary>
    /// Every picture and text size under a node that is shown or one step from being shown: hidden itself (a die
    /// not yet thrown, a panel, the banner before its ad loads) or under one hidden node. What lies deeper (a page
    /// of a panel of a panel) waits for its first draw, so pictures seldom seen are not held in memory for nothing.
    /// </summary>
    private static void Look(ViewObject node, HashSet<Sprite> sprites, HashSet<(bool, int)> sizes, float px, int hidden = 0)
    {
        if (node.IsDestroyed) return;
        if (!node.ActiveSelf && ++hidden > MaxHiddenLevels) return;
        foreach (var c in node.Components)
        {
            switch (c)
            {
                case HotDice.Platform.Image { Sprite: { } sprite }:
                    if ((long)sprite.Width * sprite.Height * 4 <= MaxPictureBytes) sprites.Add(sprite);
                    if (!string.IsNullOrEmpty(sprite.Caption)) Want(sizes, true, node.Size.Y * 0.3f * px);
                    break;
                case TextLabel label:
                    Want(sizes, label.Bold, label.FontSize * px);
                    break;
            }
        }
        foreach (var child in node.Children) Look(child, sprites, sizes, px, hidden);
    }

    /// <summary>Hidden nodes on the way down to a picture or text that is still looked at.</summary>
    public const int MaxHiddenLevels = 1;

    /// <summary>
    /// The largest picture (its full size, RGBA) and atlas made ahead. Bigger ones (a how-to page's picture, a full
    /// screen ad's felt, the titles of full-screen ads) come with screens that change the whole window anyway, and
    /// held ahead they would weigh on memory for a screen that may never be opened.
    /// </summary>
    public const long MaxPictureBytes = 1 << 20;
    public const int MaxAtlasSize = 64;

    /// <summary>A text's atlas, and the one its pressed look (a little smaller) draws with.</summary>
    private static void Want(HashSet<(bool, int)> sizes, bool bold, float pixelSize)
    {
        if (pixelSize < 1) return;
        foreach (var size in (ReadOnlySpan<int>)[FontSet.AtlasSizeFor(pixelSize), FontSet.AtlasSizeFor(pixelSize * 0.95f)])
            if (size <= MaxAtlasSize) sizes.Add((bold, size));
    }

    /// <summary>Frees what was made and never taken. Work still running is left to end with the process: exit does not wait for it.</summary>
    public void Dispose()
    {
        if (_work is { IsCompletedSuccessfully: true } done) done.Result.Atlases.Dispose();
        _work = null;
    }
}
