using HotDice.Desktop.Rendering;
using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop;

/// <summary>Between frames: sleeps until something is due when nothing changes, and gives the game the time asleep.</summary>
internal sealed class FrameRest(FrameLoopParts parts)
{
    /// <summary>
    /// The longest an idle frame sleeps, whatever the game says is due: the periodic refresh. Everything that
    /// moves on its own says when (the game's timers, the ads, the audio), so a shorter cap would only wake the
    /// process to find nothing to do.
    /// </summary>
    public const double MaxIdleSeconds = FrameChangeDetector.RefreshSeconds;

    /// <summary>The longest a hidden window's loop sleeps: showing it again wakes it at once, so this only bounds a stray wait.</summary>
    public const double MaxHiddenIdleSeconds = 5;

    /// <summary>Frames that change nothing before the loop sleeps: a controller may answer a change a frame later.</summary>
    public const int QuietFramesBeforeSleep = 3;

    /// <summary>A pad is read by polling, not by events that end a sleep: with one connected, idle frames wake often enough to feel it.</summary>
    public const double MaxIdleWithPadSeconds = 1.0 / 30;

    private readonly Game _game = parts.Game;
    private readonly FramePacer _pacer = parts.Pacer;
    private readonly HostOptions _options = parts.Options;
    private int _quiet;
    private long _lastVersion = -1;
    private double _slept;
    private bool _sleptInBackground;
    // Real seconds since this frame's start that the game was already given on waking from an idle sleep.
    private double _givenOnWaking;
    private float _gameSecondsOnWaking;

    /// <summary>This frame's game step and sound step: after a sleep the game already had the time asleep, and its step is the rest of it.</summary>
    public (float Dt, float AudioDt) Delta(float realDelta)
    {
        float dt = FrameDelta.For((float)(realDelta - _givenOnWaking), _givenOnWaking > 0 ? 0 : _slept, _sleptInBackground, _options.Scripted);
        float audioDt = dt + _gameSecondsOnWaking;
        (_givenOnWaking, _gameSecondsOnWaking) = (0, 0);
        return (dt, audioDt);
    }

    /// <summary>After a frame that showed nothing new: sleep until something is due, or just take in input. Whether it slept.</summary>
    public bool Rest(bool draw)
    {
        _slept = 0;
        if (draw || _game.ViewVersion != _lastVersion || parts.Changes.Moving) _quiet = 0;
        else _quiet++;
        _lastVersion = _game.ViewVersion;
        if (draw) return false;
        double idle = _options.Scripted || parts.AutoPlayer is not null || _quiet < QuietFramesBeforeSleep ? 0 : IdleSeconds();
        if (idle > _pacer.Period && parts.Waiter is { } waiter)
        {
            // Nothing moves and nothing is due before then: sleep in the window layer until input or the deadline.
            waiter.Wait(idle);
            _slept = idle;
            _sleptInBackground = _game.InBackground;
            StepOverSleep();
        }
        else
        {
            // Nothing new to show: keep the picture on screen and only take in input.
            Raylib.PollInputEvents();
        }
        return _slept != 0;
    }

    /// <summary>
    /// The time asleep passes in the game as the sleep ends, before the press that ended it is taken in: so each
    /// press comes at the game time it was made. Taken in first and stepped after, a press woke into the clock of
    /// before the sleep, and the step that followed gave a turn started by it the whole sleep in one frame (the
    /// computer looked at its throw before a die had landed) and put the sleep between two taps of a double tap.
    /// A sleep in the background is no game time at all.
    /// </summary>
    private void StepOverSleep()
    {
        if (_sleptInBackground || _options.Scripted) return;
        double sinceStart = _pacer.WorkSeconds;
        float asleep = FrameDelta.For((float)sinceStart, _slept, sleptInBackground: false, scripted: false);
        _game.Step(asleep);
        (_givenOnWaking, _gameSecondsOnWaking) = (sinceStart, asleep);
    }

    private double MaxIdle() =>
        _game.InBackground && !_game.Fading ? MaxHiddenIdleSeconds : _game.Keys.PadConnected ? MaxIdleWithPadSeconds : MaxIdleSeconds;

    /// <summary>How long the loop may sleep: until the game, the ads or the audio next need a frame.</summary>
    private double IdleSeconds() =>
        Math.Min(Math.Min(MaxIdle(), _game.SecondsUntilNextWork()),
            Math.Min(parts.Ads.SecondsUntilNextEvent(), parts.Audio.SecondsUntilAttention()));
}
