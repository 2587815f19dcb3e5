using System.Collections.Concurrent;
using HotDice.Platform;
using HotDice.Shell.Art;
using HotDice.Shell.Audio;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>
/// The pictures and sounds the layouts bind. They are immutable, so every game in the process shares
/// one set, made on first use; a sound's samples are synthesized when first read (<see cref="MakeSounds"/>).
/// </summary>
public sealed class GameAssets
{
    private static readonly Lazy<GameAssets> Shared = new(() => new GameAssets());
    public static GameAssets Instance => Shared.Value;

    private GameAssets()
    {
        Skins = DiceSkinArt.CreateSkins();
        Effects = SoundBank.CreateEffects();
        Music = SoundBank.CreateMusicLoop();
    }

    /// <summary>
    /// Synthesizes every sound not made yet, the music first (it starts with the menu). A host calls it off its main
    /// thread; a sound read meanwhile waits only for its own making.
    /// </summary>
    public void MakeSounds()
    {
        _ = Music.Samples;
        foreach (var clip in Effects) _ = clip.Samples;
    }

    public IReadOnlyList<DiceSkin> Skins { get; }
    public AudioClip[] Effects { get; }
    public AudioClip Music { get; }

    public Sprite QuestionMark { get; } = UiArt.QuestionMark();
    public Sprite EmptyCell { get; } = UiArt.EmptyCell();
    public Sprite[] MusicIcons { get; } = [UiArt.MusicOn(), UiArt.MusicOff()];
    public Sprite[] SfxIcons { get; } = [UiArt.SfxOn(), UiArt.SfxOff()];
    public Sprite Pause { get; } = UiArt.Pause();
    public Sprite StarEmpty { get; } = UiArt.StarEmpty();
    public Sprite StarFilled { get; } = UiArt.StarFilled();
    public Sprite Felt { get; } = UiArt.Felt(1020, 640);

    public Sprite RollDisabled { get; } = UiArt.RefusalPicture("rolldisabled", TextKey.RefusalRollDisabled);
    public Sprite NoDiceSelected { get; } = UiArt.RefusalPicture("nodiceselected", TextKey.RefusalNoDiceSelected);
    public Sprite CollectDisabled { get; } = UiArt.RefusalPicture("collectdisabled", TextKey.RefusalCollectDisabled);

    public Sprite MoreGames { get; } = MenuArt.MoreGamesButton();
    public IReadOnlyList<HowToPage> HowToPages { get; } = HowToArt.CreatePages();

    private readonly ConcurrentDictionary<(Sprite, Language), Sprite> _captioned = new();

    /// <summary>
    /// <paramref name="english"/> with its caption in <paramref name="game"/>'s language: made once a language,
    /// so a renderer that keeps a texture a picture uploads it once.
    /// </summary>
    public Sprite Captioned(Game game, Sprite english, TextKey caption)
    {
        var language = Texts.Current(game);
        if (language == Languages.English) return english;
        return _captioned.GetOrAdd((english, language), k => k.Item1.WithCaption(Texts.Get(game, caption)));
    }
}
