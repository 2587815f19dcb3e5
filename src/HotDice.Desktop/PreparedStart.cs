using HotDice.Desktop.Ads;
using HotDice.Desktop.Audio;
using HotDice.Desktop.Rendering;
using HotDice.Platform;

namespace HotDice.Desktop;

/// <summary>What start-up makes off the main thread while the window opens.</summary>
internal sealed record PreparedStart(IHostAudio Audio, Game Game, IHostAdNetwork Ads, (string? Regular, string? Bold, string Where) FontFiles,
    Dictionary<Sprite, PreparedPicture> Pictures, string? SceneError)
{
    /// <summary>The first screen's font atlases, rasterised beside the window's opening.</summary>
    public FontPrefetch Atlases { get; init; } = FontPrefetch.None;
    /// <summary>The characters those atlases hold.</summary>
    public int[]? AtlasCodepoints { get; init; }
    /// <summary>Those atlases, for the debug log.</summary>
    public string AtlasList { get; init; } = "";
    /// <summary>Which characters the faces have, read from their files beside the window's opening.</summary>
    public IReadOnlyDictionary<string, HashSet<int>?> Coverage { get; init; } = new Dictionary<string, HashSet<int>?>();
}
