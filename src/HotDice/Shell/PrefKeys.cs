namespace HotDice.Shell;

/// <summary>Every key the game stores, with the default that stands for a key never written.</summary>
public static class PrefKeys
{
    public const string HighScore = "HighScore";
    public const string HighScore2p = "HighScore2p";
    public const string Wins = "wins";
    public const string Losses = "losses";
    public const string Bgm = "bgm";
    public const string Sfx = "sfx";
    public const string SelectedDice = "selecteddice";
    public const string ShowReviewBox = "showreviewbox";
    /// <summary>The computer of the versus match: 0 the classic one, 1 the expert.</summary>
    public const string AiOpponent = "aiopponent";
    /// <summary>The farkle-odds meter beside the roll button: 1 shown, 0 hidden.</summary>
    public const string OddsMeter = "oddsmeter";
    /// <summary>The coach's win chance on the two-sided boards: 1 shown, 0 hidden.</summary>
    public const string WinChance = "winchance";
    /// <summary>The computer's pace: 0 normal, 1 fast, 2 instant (<see cref="ComputerPace"/>).</summary>
    public const string AiPace = "aipace";
    /// <summary>The language the player picked on the menu, by its number (<see cref="Words.Language.Id"/>); unset follows the system.</summary>
    public const string Language = "language";
    /// <summary>The rule set the tables play by, as its code (<see cref="Rules.RuleSet.Code"/>); 0 or unset is the game's own.</summary>
    public const string Rules = "rules";

    /// <summary>The online matches: won, lost, and this player's best total in one.</summary>
    public const string OnlineWins = "onlinewins";
    public const string OnlineLosses = "onlinelosses";
    public const string OnlineBest = "onlinebest";

    public const int HighScoreDefault = 0;
    public const int HighScore2pDefault = 0;
    public const int WinsDefault = 0;
    public const int LossesDefault = 0;
    public const int BgmDefault = 1;
    public const int SfxDefault = 1;
    public const int SelectedDiceDefault = 0;
    public const int ShowReviewBoxDefault = 1;
    public const int AiOpponentClassic = 0;
    public const int AiOpponentExpert = 1;
    public const int AiOpponentDefault = AiOpponentClassic;
    public const int OddsMeterDefault = 1;
    public const int WinChanceDefault = 1;
    /// <summary>What a star press writes: the player has rated.</summary>
    public const int Rated = 10;

    /// <summary>
    /// The record rule: only a strictly greater total is written, compared with the stored record as it is now
    /// (another window may have raised it since this one read it). True when it was written.
    /// </summary>
    public static bool SaveRecord(HotDice.Platform.IPreferenceStore prefs, string key, int total) => prefs.SetMax(key, total);
}
