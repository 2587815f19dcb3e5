using HotDice.Platform;
using HotDice.Shell.Art;
using HotDice.Shell.Audio;

namespace HotDice.Scenes;

/// <summary>
/// The pictures and sounds the layouts bind. They are immutable, so every game in the process shares
/// one set, made on first use.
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

    public Sprite RollDisabled { get; } = UiArt.RefusalPicture("rolldisabled", "Take back the dice marked ? to roll");
    public Sprite NoDiceSelected { get; } = UiArt.RefusalPicture("nodiceselected", "Set aside at least one scoring die to roll");
    public Sprite CollectDisabled { get; } = UiArt.RefusalPicture("collectdisabled", "A round needs 300 points to collect");

    public Sprite MoreGames { get; } = MenuArt.MoreGamesButton();
    public IReadOnlyList<HowToPage> HowToPages { get; } = HowToArt.CreatePages();
}
