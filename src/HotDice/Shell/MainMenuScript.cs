using System.Numerics;
using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Shell;

/// <summary>
/// The main menu: opens the three modes, switches music and effects, shows the records and the dice-skin
/// store, and opens the developer page. It lives with its scene and reads the records each time it loads.
/// </summary>
public sealed class MainMenuScript : Controller
{
    public const float StoreTweenSeconds = 0.3f;
    public const float PulseScale = 0.5f;
    public const float PulseSeconds = 1f;

    /// <summary>0 = music on, 1 = music off.</summary>
    public Sprite[] musicbtnsprites = [];
    /// <summary>0 = effects on, 1 = effects off.</summary>
    public Sprite[] sfxbtnsprites = [];
    public ViewObject sfxbtn = null!;
    public ViewObject musicbtn = null!;
    /// <summary>The images that show the two buttons' icons.</summary>
    public Image sfxIcon = null!, musicIcon = null!;
    public ViewObject recordsPanel = null!;
    public TextLabel highScoreai = null!;
    public TextLabel highScore2p = null!;
    public TextLabel wins = null!;
    public TextLabel losses = null!;
    public TextLabel onlineWins = null!, onlineNote = null!;
    /// <summary>The records panel's line naming the rule set its records belong to.</summary>
    public TextLabel? recordsRules;
    public ViewObject storePanel = null!;
    public ViewObject moreGamesbtn = null!;
    /// <summary>Names the computer the versus button plays against; its button switches it.</summary>
    public TextLabel opponentCaption = null!;

    private Tween? _storeTween;

    /// <summary>The live menu, or null once its scene is gone.</summary>
    public static MainMenuScript? Instance =>
        Singleton<MainMenuScript>.Instance is { } m && !m.Owner.IsDestroyed ? m : null;

    /// <summary>The more-games button's endless pulse.</summary>
    public Tween? Pulse { get; private set; }

    private static SoundManagerScript? Sound => SoundManagerScript.Instance;

    protected internal override void Awake() => Singleton<MainMenuScript>.Register(this, survivesSceneLoads: false);

    protected internal override void Start()
    {
        var prefs = Game.Preferences;
        // From the stored keys, not the sound manager, which may not have read them yet.
        musicIcon.Sprite = musicbtnsprites[prefs.GetInt(PrefKeys.Bgm, PrefKeys.BgmDefault) == 1 ? 0 : 1];
        sfxIcon.Sprite = sfxbtnsprites[prefs.GetInt(PrefKeys.Sfx, PrefKeys.SfxDefault) == 1 ? 0 : 1];

        if (moreGamesbtn.ActiveSelf)
        {
            Pulse = Game.Tweens.ScaleTo(moreGamesbtn, new Vector2(PulseScale), PulseSeconds)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.PingPong);
            Pulse.IsPaused = !Game.HasFocus;
        }

        ShowRecords();
        ShowOpponent();
    }

    /// <summary>The records of the rule set now chosen, and its name over them.</summary>
    public void ShowRecords()
    {
        var prefs = Game.Preferences;
        var rules = HouseRules.Read(prefs);
        int Read(string key, int fallback) => prefs.GetInt(HouseRules.RecordKey(key, rules), fallback);
        highScore2p.Text = Texts.Number(Game, Read(PrefKeys.HighScore2p, PrefKeys.HighScore2pDefault));
        highScoreai.Text = Texts.Number(Game, Read(PrefKeys.HighScore, PrefKeys.HighScoreDefault));
        wins.Text = Texts.Number(Game, Read(PrefKeys.Wins, PrefKeys.WinsDefault));
        losses.Text = Texts.Number(Game, Read(PrefKeys.Losses, PrefKeys.LossesDefault));
        // Online matches keep their records under the table's set, as every mode does.
        onlineWins.Text = Texts.Number(Game, Read(PrefKeys.OnlineWins, 0));
        onlineNote.Text = Texts.Format(Game, TextKey.OnlineRecordNote, Read(PrefKeys.OnlineLosses, 0), Read(PrefKeys.OnlineBest, 0));
        if (recordsRules is { } label) label.Text = Texts.Format(Game, TextKey.RecordsRules, RuleWords.Name(Game, rules));
    }

    /// <summary>Behind another window the pulse rests where it is, so a menu nobody looks at costs no frames.</summary>
    protected internal override void OnApplicationFocus(bool focused)
    {
        if (Pulse is { } pulse) pulse.IsPaused = !focused;
    }

    /// <summary>Switches the versus computer between the classic one and the expert, remembered for next time.</summary>
    public void ToggleOpponent()
    {
        Click();
        bool expert = Game.Preferences.GetInt(PrefKeys.AiOpponent, PrefKeys.AiOpponentDefault) == PrefKeys.AiOpponentExpert;
        Game.Preferences.SetInt(PrefKeys.AiOpponent, expert ? PrefKeys.AiOpponentClassic : PrefKeys.AiOpponentExpert);
        ShowOpponent();
    }

    private void ShowOpponent() =>
        opponentCaption.Text = Game.Preferences.GetInt(PrefKeys.AiOpponent, PrefKeys.AiOpponentDefault) == PrefKeys.AiOpponentExpert ? Texts.Get(TextKey.Expert) : Texts.Get(TextKey.Classic);

    /// <summary>The newest game kept in progress, which CONTINUE carries on; null when there is none.</summary>
    public SavedMatch? kept;

    /// <summary>What a kept game is, as its CONTINUE line says it: the mode (and computer) and the totals.</summary>
    public static string Describe(Game game, SavedMatch kept)
    {
        var mode = kept.Mode switch
        {
            SavedMode.Single => Texts.Get(game, TextKey.SinglePlayer),
            SavedMode.Versus => Texts.Format(game, TextKey.VsOpponent, Texts.Get(game, kept.Expert ? TextKey.Expert : TextKey.Classic)),
            _ => Texts.Get(game, TextKey.TwoPlayers),
        };
        return mode + " · " + kept.Totals(n => Texts.Number(game, n));
    }

    /// <summary>CONTINUE: the kept game's board opens at the start of the turn it was kept at.</summary>
    public void Continue()
    {
        Click();
        if (kept is not { } game) return;
        Game.Log.Log("continue pressed");
        var scene = game.Mode switch
        {
            SavedMode.Single => SceneNames.Game,
            SavedMode.Versus => SceneNames.AiGame,
            _ => SceneNames.TwoPlayerGame,
        };
        if (!Game.HasScene(scene)) return;
        Game.ClassState<KeptGameRequest>().Pending = game;
        Game.LoadScene(scene);
    }

    public void SinglePlayer()
    {
        Click();
        Game.Log.Log("single player pressed");
        Game.ClassState<OwnNameDue>().Due = true;
        Open(SceneNames.Game);
    }

    public void VersusAi()
    {
        Click();
        Game.Log.Log("versus computer pressed");
        Game.ClassState<OwnNameDue>().Due = true;
        Open(SceneNames.AiGame);
    }

    public void VersusHuman()
    {
        Click();
        Game.Log.Log("two players pressed");
        Game.ClassState<NamesDue>().Due = true;
        Open(SceneNames.TwoPlayerGame);
    }

    private void Open(string scene)
    {
        // A mode whose scene this build does not have yet leaves the menu as it is.
        if (Game.HasScene(scene)) Game.LoadScene(scene);
        else Game.Log.Log($"no scene '{scene}' in this build");
    }

    public void MusicBtn()
    {
        Click();
        if (Sound is not { } sound) return;
        musicIcon.Sprite = musicbtnsprites[sound.musicEnabled ? 1 : 0];
        sound.MusicOnOff();
    }

    public void SfxBtn()
    {
        Click();
        if (Sound is not { } sound) return;
        sfxIcon.Sprite = sfxbtnsprites[sound.sfxEnabled ? 1 : 0];
        sound.SoundEffectsOnOff();
    }

    public void OpenRecordsPanel()
    {
        Click();
        recordsPanel.SetActive(true);
        StartTask(DoFade(recordsPanel.Require<AlphaGroup>(), 0, 1));
    }

    public void CloseRecordsPanel()
    {
        Click();
        StartTask(DoFade(recordsPanel.Require<AlphaGroup>(), 1, 0));
    }

    /// <summary>The records panel's 0.25 s fade; it hides the records panel when the alpha reaches 0.</summary>
    public IEnumerator<Wait?> DoFade(AlphaGroup group, float start, float end) => PanelFade.Run(Game, group, start, end, recordsPanel);

    public ViewObject statsPanel = null!, statsConfirm = null!;
    /// <summary>The statistics' figures: a row a figure, a column a group (single, Classic, Expert, two players).</summary>
    public TextLabel[][] statCells = [];

    /// <summary>STATISTICS on the records: the figures as the preferences hold them now (another window's games too).</summary>
    public void OpenStatistics()
    {
        Click();
        ShowStatistics();
        statsPanel.SetActive(true);
        statsPanel.Require<AlphaGroup>().Alpha = 1;
    }

    public void CloseStatistics()
    {
        Click();
        statsPanel.SetActive(false);
    }

    public void AskResetStatistics()
    {
        Click();
        statsConfirm.SetActive(true);
        statsConfirm.Require<AlphaGroup>().Alpha = 1;
    }

    public void CancelResetStatistics()
    {
        Click();
        statsConfirm.SetActive(false);
    }

    /// <summary>The confirmation's RESET: the game's own rules' statistics go; the records stay.</summary>
    public void ResetStatistics()
    {
        Click();
        Statistics.Reset(Game.Preferences, Rules.RuleSet.Default);
        Game.Log.Log("statistics reset");
        statsConfirm.SetActive(false);
        ShowStatistics();
    }

    private void ShowStatistics()
    {
        var groups = Enum.GetValues<StatGroup>();
        for (int c = 0; c < groups.Length; c++)
        {
            var f = Statistics.Read(Game.Preferences, groups[c], Rules.RuleSet.Default);
            // The single player wins nothing and two players' wins are nobody's: those figures stay empty.
            bool winnable = groups[c] is StatGroup.Classic or StatGroup.Expert;
            string none = Texts.Get(TextKey.StatNone);
            string Share(double? v) => v is { } x ? Texts.Format(TextKey.Percent, (int)Math.Round(100 * x)) : none;
            string[] cells =
            [
                Texts.Number(Game, f.Games),
                winnable ? Texts.Number(Game, f.Wins) : none,
                winnable ? Share(f.WinShare) : none,
                f.PointsPerTurn is { } ppt ? Texts.Number(Game, (int)Math.Round(ppt)) : none,
                Share(f.FarkleShare),
                f.Games > 0 ? Texts.Number(Game, f.BestTurn) : none,
                f.Games > 0 ? Texts.Number(Game, f.HotRun) : none,
                winnable ? Texts.Number(Game, f.Streak) : none,
                winnable ? Texts.Number(Game, f.BestStreak) : none,
                Share(f.CoachAccuracy),
            ];
            for (int r = 0; r < cells.Length && r < statCells.Length; r++)
                if (c < statCells[r].Length) statCells[r][c].Text = cells[r];
        }
    }

    public void OpenStorePanel()
    {
        Click();
        storePanel.SetActive(true);
        // A close still running would hide the panel the player has just opened again.
        _storeTween?.Kill();
        _storeTween = Game.Tweens.Fade(storePanel.Require<AlphaGroup>(), 1f, StoreTweenSeconds).SetEase(Ease.InCirc);
    }

    public void CloseStorePanel()
    {
        Click();
        _storeTween?.Kill();
        _storeTween = Game.Tweens.Fade(storePanel.Require<AlphaGroup>(), 0f, StoreTweenSeconds)
            .SetEase(Ease.InCirc)
            .OnComplete(() => storePanel.SetActive(false));
    }

    public void ShowMoreGames()
    {
        Click();
        var url = Game.Services.Settings.MoreGamesUrl();
        // Nothing waits for or checks the result; a build without the setting opens nothing.
        if (url.Length > 0) Game.Services.Urls.Open(url);
        else Game.Log.Log("no developer page address in the build settings");
    }

    private static void Click() => Sound?.ClickSound();
}
