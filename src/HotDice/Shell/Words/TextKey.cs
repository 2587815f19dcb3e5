namespace HotDice.Shell.Words;

/// <summary>
/// The name of every text a player reads: the context of its entry in each language's catalogue. English holds them
/// all and is the fallback. Texts with a number carry it as {0} (and {1}), formatted as the language writes numbers;
/// a counting text has a form for each plural category of its language, picked by <see cref="Counting"/>'s number.
/// </summary>
public enum TextKey
{
    // Main menu
    GameTitle, SinglePlayer, VsComputer, TwoPlayers, Records, DiceSkins, Classic, Expert, MoreGames, Language, LanguageCaption,
    BestScore, BestScoreNote, BestTwoPlayers, BestTwoPlayersNote, Wins, Losses, AgainstComputer, Use, Close,
    SkinClassic, SkinRuby, SkinMidnight, SkinJade, SkinCandy, SkinHighContrast,
    Continue, VsOpponent, ContinueNote, NamesTitle, NamesNote, Play,
    Statistics, StatsSingle, StatsTwo, StatGames, StatWins, StatWinShare, StatPointsPerTurn, StatFarkles, StatBestTurn, StatHotRun, StatStreak, StatBestStreak, StatCoach, ResetStatistics, ResetStatisticsAsk, StatNone,

    // Pause menu, how-to pages and the key legend
    Paused, Resume, HowToPlay, FarkleAndHotDice, Home, OddsMeterOn, OddsMeterOff, PageOf, Back, Next, KeyLegend, PadLegend,
    Pace, PaceNormal, PaceFast, PaceInstant,
    HowToScoringTitle, HowToRuns, HowToDeadFaces, HowToDiceFavoured, HowToScoring1, HowToScoring2, HowToScoring3, HowToScoring4, HowToScoring5, HowToScoring6,
    HowToSetAsideTitle, HowToSetAsideFooter, HowToSetAside1, HowToSetAside2, HowToSetAside3, HowToSetAside4, HowToSetAside5,
    HowToBankingTitle, HowToBankingFooter, HowToBanking1, HowToBanking2, HowToBanking3, HowToBanking4,
    HowToFarkleFooter, HowToFarkle1, HowToFarkle2, HowToFarkle3, HowToFarkle4,
    HowToVersusFooter, HowToVersus1, HowToVersus2, HowToVersus3, HowToVersus4, HowToVersus5,
    HowToTwoPlayerFooter, HowToTwoPlayer1, HowToTwoPlayer2, HowToTwoPlayer3, HowToTwoPlayer4,
    // The how-to pages' sentences under a rule set other than the game's own
    HowToKindsFixed, HowToPairsScore, HowToPairsNone, HowToFullRun, HowToFullRunNone, HowToRunsSingles,
    HowToDeadFacesNoPairs, HowToDeadFacesNoRun, HowToDeadFacesAlike, HowToDiceFair,
    HowToBankingAnyTitle, HowToBankAny, HowToBankOpening, HowToBankSmall, HowToFirstTo, HowToLastTurn,
    HowToVersusFirstTo, HowToVersusLastTurn,

    // The scoring reference beside the history in landscape
    RefSingle1, RefSingle5, RefThree1s, RefThreeOfAKind, RefFaceTimes100, RefEachOneMore, RefDoublesIt, RefThreePairs, RefRule, RefDiceFavoured, RefDiceFair,

    // The table every board shares
    YourScore, History, TapRoll, RoundScoreCaption, Roll, Collect, FarkleRisk, OddsDiceFavoured, OddsDiceFair, FarkleRiskNow, RiskShape, RiskNone, DiceCaps,
    RefusalRollDisabled, RefusalNoDiceSelected, RefusalCollectDisabled,
    RoundOver, Banked, NextRound, UnFarkleVideo, RoundScore, Farkle, RoundNumber,
    GameOver, NewHighScore, YourScoreIs, PlayAgain,
    AdsNotAvailable, AdsFailed, UnFarkled,

    // Rating prompt
    EnjoyingHotDice, TapAStar, NotNow, RateUs, ThankYou,

    // Match record: chart and dice stats
    TotalAfterEachRound, Rounds, DiceStats, DiceStatsSubtitle, SeenExpected, Dice, DiceStatsRule,

    // Versus the computer
    You, Ai, YourTurn, Round, PlayerScore, AiScore, Human, AiFarkle, HumanFarkle, YouWon, YouLost,
    NoDiceToSetAside, SeeResult, AisTurn, MatchDecided, AiIsPlaying, AiPlaysNext,

    // Two players
    P1, P2, P1sTurn, P2sTurn, P1Won, P2Won, P1Farkle, P2Farkle, Player1Score, Player2Score,
    UnFarkle, ExtraSix, Double, PowerUpHint,

    // Online
    NamedLine, TurnOf, WaitingFor, ClaimWin, MatchStopped, ReactNice, ReactGoodLuck, ReactWow, ReactOops, OnlineRecord,
    PlayOnline, HostTable, JoinTable, YourName, TableCodeCaption, ServerCaption, OnlineUnavailable, OnlineNeedName, OnlineNeedServer,
    OnlineBadCode, OnlineConnecting, OnlineWaitingForFriend, OnlineAddress, OnlineFailed, TypeHere, OnlineRecordNote,
    ServerNoneHere, OnlineLooking, OnlineFoundCaption, FoundTableRow,
    OnlineWithPowerUps, OnlineNoPowerUps, OnlineHostedBy, OnlineAcceptJoin,

    // The coach: win chance, hint, review
    WinChanceOn, WinChanceOff, YourWinChance, SideWinChance, BothWinChance, Hint, Percent, TurnsLeft,
    ExpertBank, ExpertRollOn, YourBestWinChance, BestVsClassicBank, BestVsClassicRollOn, HintYours, HowToBanking5, HowToTwoPlayer5,
    Review, ReviewBack, HintsUsedInMatch, NoDecisions, AccuracyOne, AccuracyEach, AccuracyNote, AccuracyShareNote,
    NoHintsUsed, HintsUsed, CostliestCaption, EveryDecisionBest, EveryDecisionCaption, EveryDecisionPage, BestDecision,
    DecisionRound, DecisionOfSide, BankedWith, BankedWithHotDice, RolledOn, RolledHotDiceOn,
    ExpertBanks, ExpertRollsOn, ExpertKeepsAndBanks, ExpertKeepsAndRolls, FacesJoined, CostChance, CostTurns,
    BestVsClassicBanks, BestVsClassicRollsOn, BestVsClassicKeepsAndBanks, BestVsClassicKeepsAndRolls, AccuracyNoteVsClassic, EveryDecisionBestVsClassic,
    ShortRound, ShortBanked, ShortBankedHotDice, ShortRolled, SideFigure, DecisionVersus, DecisionCost, LinesBack, LinesNext,

    // The house ad's banner across the top of the window
    AdBannerLine, AdBannerPlay, AdBannerTag,

    // The rules page, the boards' caption of the set they play by, the records' set
    Rules, RulesReset, RulesTable, RulesHouse,
    RuleTarget, RuleOpening, RuleBankMinimum, RuleThreePairs, RuleStraights, RuleKinds, RuleLastTurn, RuleDice,
    RuleTargetNote, RuleOpeningNote, RuleBankMinimumNote, RuleThreePairsNote, RuleStraightsNote, RuleKindsNote, RuleLastTurnNote, RuleDiceNote,
    RuleNone, RuleOff, RuleOn, StraightsAll, StraightsFull, KindsDoubling, DiceFavoured, DiceFair,
    RulesCaption, LastTurnCaption, RecordsRules,
    RefBankFrom, RefBankAny, RefOpenThen, RefOpen, RefFirstTo, RefLastTurnAt,
}

/// <summary>Which number of a counting text picks its form; a catalogue's translator comment "counts {N}" may pick another.</summary>
public static class Counting
{
    public static int Argument(TextKey key) => key switch
    {
        // "{0} OF {1} DECISIONS": the noun goes with the total; "BANKED {0}, {1} DICE LEFT": with the dice.
        TextKey.AccuracyNote or TextKey.AccuracyNoteVsClassic or TextKey.ShortBanked or TextKey.BankedWith => 1,
        _ => 0,
    };
}
