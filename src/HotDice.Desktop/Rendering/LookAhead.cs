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
        fonts.ForgetIdleFaceData();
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
    internal static (HashSet<Sprite> Pictures, HashSet<(bool Bold, int Size)> Atlases) Wanted(Game game, float scale, float pixelScale) =>
        Wanted(game, scale, pixelScale, null);

    /// <param name="shown">Filled with the largest screen pixels per picture pixel each picture is laid out at.</param>
    private static (HashSet<Sprite> Pictures, HashSet<(bool Bold, int Size)> Atlases) Wanted(Game game, float scale, float pixelScale,
        Dictionary<Sprite, float>? shown)
    {
        var sprites = new HashSet<Sprite>();
        var sizes = new HashSet<(bool Bold, int Size)>();
        float px = scale * pixelScale;
        Look(game.SceneRoot, sprites, sizes, px, shown);
        Look(game.PersistentRoot, sprites, sizes, px, shown);
        Want(sizes, false, ToastLayout.FontSize * px);
        return (sprites, sizes);
    }

    private void Start(Game game, float scale)
    {
        var shown = new Dictionary<Sprite, float>();
        var (sprites, sizes) = Wanted(game, scale, fonts.PixelScale, shown);
        renderer.KeepPrepared(sprites);
        sprites.RemoveWhere(renderer.Has);
        sizes.RemoveWhere(k => fonts.Has(k.Bold, k.Size) || fonts.IsSparse(k.Size));
        // The plain shapes of later screens (the confetti's square, the chart's stroke) are small: made now, on a quiet frame.
        renderer.PrepareShapes();
        // Only where the language list can open: on a board the look-up would cost memory (about 10 MB resident) for nothing.
        if (game.ActiveSceneName == HotDiceApp.FirstScene) fonts.LookUpStandInsAhead();
        if (sprites.Count == 0 && sizes.Count == 0) return;
        var (regular, bold, codepoints) = fonts.Source;
        var list = sprites.ToArray();
        _work = Task.Run(() =>
        {
            long started = Stopwatch.GetTimestamp();
            var atlases = regular is null ? FontPrefetch.None : FontPrefetch.Rasterise(regular, bold, sizes, codepoints);
            var painted = new PreparedPicture[list.Length];
            // Each at the size it is laid out at: the sizes its draw will not read are not held (a third of the memory).
            Parallel.For(0, list.Length, i => painted[i] = PreparedPicture.Of(list[i], FirstLevel(list[i], shown)));
            var pictures = new Dictionary<Sprite, PreparedPicture>(list.Length);
            for (int i = 0; i < list.Length; i++) pictures[list[i]] = painted[i];
            var made = new Made(pictures, atlases, codepoints, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            // Painting drew on tens of MB of canvases, now garbage: given back to the system here, off the main thread
            // (the pause is a few ms, the live heap being small), not left committed for the rest of the run.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            return made;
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
    private static int FirstLevel(Sprite sprite, Dictionary<Sprite, float> shown) =>
        shown.TryGetValue(sprite, out var ratio)
            ? PreparedPicture.UnreadLevels(sprite.Width, sprite.Height, PreparedPicture.LevelCount(sprite.Width, sprite.Height), ratio)
            : 0;

    private static void Look(ViewObject node, HashSet<Sprite> sprites, HashSet<(bool, int)> sizes, float px, Dictionary<Sprite, float>? shown,
        int hidden = 0)
    {
        if (node.IsDestroyed) return;
        if (!node.ActiveSelf && ++hidden > MaxHiddenLevels) return;
        foreach (var c in node.Components)
        {
            switch (c)
            {
                case HotDice.Platform.Image { Sprite: { } sprite }:
                    if ((long)sprite.Width * sprite.Height * 4 <= MaxPictureBytes)
                    {
                        sprites.Add(sprite);
                        if (shown is not null)
                        {
                            // The largest place it is laid out at counts, with room for a pop or a pulse; drawn larger
                            // still, it is painted again whole at that draw.
                            float ratio = GrowRoom * Math.Max(node.Size.X * px / sprite.Width, node.Size.Y * px / sprite.Height);
                            shown[sprite] = Math.Max(ratio, shown.GetValueOrDefault(sprite));
                        }
                    }
                    if (!string.IsNullOrEmpty(sprite.Caption)) Want(sizes, true, node.Size.Y * 0.3f * px);
                    break;
                case TextLabel label:
                    Want(sizes, label.Bold, label.FontSize * px);
                    break;
            }
        }
        foreach (var child in node.Children) Look(child, sprites, sizes, px, shown, hidden);
    }

    /// <summary>How much larger than laid out a picture made ahead may be drawn from what is held.</summary>
    public const float GrowRoom = 1f;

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
