using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>
/// The pause panel of a game screen (resume, home, how to play) and the paged how-to viewer. Pausing only
/// shows a panel: the time scale is left alone and the game goes on underneath.
/// </summary>
public sealed class PauseMenuScript : Controller
{
    /// <summary>Where <see cref="HowToPlay2"/> opens and where previous wraps to from the first page.</summary>
    public const int SecondStart = 3;
    /// <summary>The page of what scores: the card a board's "?" opens straight over the game.</summary>
    public const int ScoringPage = 0;

    public ViewObject pauseMenuPanel = null!;
    public ViewObject howToPanel = null!;
    public Image howToImage = null!;
    public Sprite[] howToSprites = [];
    public int currentHow;
    public string _androidGameId = "";

    private static SoundManagerScript? Sound => SoundManagerScript.Instance;

    protected internal override void Awake()
    {
        // Page 3 is used directly, so a shorter list is a fault of the layout: say so at load.
        if (howToSprites.Length <= SecondStart)
            throw new InvalidOperationException($"{nameof(PauseMenuScript)} needs at least {SecondStart + 1} how-to pages, got {howToSprites.Length}.");
        InitializeAds();
    }

    public void InitializeAds() => Game.Log.Log(_androidGameId);

    protected internal override void Start() => pauseMenuPanel.SetActive(false);

    public void PauseButton()
    {
        Click();
        pauseMenuPanel.SetActive(true);
        var group = pauseMenuPanel.Require<AlphaGroup>();
        StartTask(DoFade(group, group.Alpha, 1));
    }

    public void ResumeButton()
    {
        Click();
        var group = pauseMenuPanel.Require<AlphaGroup>();
        StartTask(DoFade(group, group.Alpha, 0));
    }

    public void HomeButton()
    {
        Click();
        Game.LoadScene(SceneNames.MainMenu);
    }

    public void HowToPlay()
    {
        Click();
        OpenHowTo(0);
    }

    public void HowToPlay2()
    {
        Click();
        OpenHowTo(SecondStart);
    }

    /// <summary>Opens the scoring page over the game, without the pause panel, so closing it returns to play.</summary>
    public void ScoringCard()
    {
        Click();
        OpenHowTo(ScoringPage);
        _card = true;
    }

    // Whether the page shown was opened as the scoring card (by the "?" or its key), which that key closes again.
    private bool _card;

    /// <summary>Whether the page shown is the scoring card, which the card's key (F1) closes as it opened it.</summary>
    public bool ShowingCard => _card && howToPanel.ActiveSelf;

    private void OpenHowTo(int page)
    {
        _card = false;
        howToPanel.SetActive(true);
        var group = howToPanel.Require<AlphaGroup>();
        StartTask(DoFade(group, group.Alpha, 1));
        Show(page);
    }

    public void HowToPlayNext()
    {
        Click();
        Show(currentHow < howToSprites.Length - 1 ? currentHow + 1 : 0);
    }

    public void HowToPlayPrevious()
    {
        Click();
        Show(currentHow > 0 ? currentHow - 1 : SecondStart);
    }

    public void HowToClose()
    {
        Click();
        _card = false;
        var group = howToPanel.Require<AlphaGroup>();
        StartTask(DoFade3(group, group.Alpha, 0));
    }

    /// <summary>The 0.25 s fade; a group at exactly 0 hides the pause panel.</summary>
    public IEnumerator<Wait?> DoFade(AlphaGroup canvGroup, float start, float end) => PanelFade.Run(Game, canvGroup, start, end, pauseMenuPanel);

    /// <summary>The same fade; a group at exactly 0 hides the how-to panel.</summary>
    public IEnumerator<Wait?> DoFade3(AlphaGroup canvGroup, float start, float end) => PanelFade.Run(Game, canvGroup, start, end, howToPanel);

    private void Show(int page)
    {
        currentHow = page;
        howToImage.Sprite = howToSprites[page];
    }

    private static void Click() => Sound?.ClickSound();
}
