namespace HotDice.Desktop;

/// <summary>The game time a frame is given for the real time since the one before.</summary>
internal static class FrameDelta
{
    /// <summary>
    /// A stall is cut to <see cref="DesktopHost.MaxFrameDelta"/>. An idle sleep is given in full: the loop slept
    /// only because nothing was due sooner. A sleep in the background is time away, not game time: given it, a
    /// restored game would leap ahead (a computer's delayed choice firing before its dice land).
    /// </summary>
    public static float For(float realDelta, double slept, bool sleptInBackground, bool scripted)
    {
        if (scripted) return DesktopHost.ScriptedFrameDelta;
        float most = DesktopHost.MaxFrameDelta + (sleptInBackground ? 0f : (float)slept);
        return float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, most) : 0f;
    }
}
