using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>Every panel's fade, menus and boards alike: 0.25 s of game time, one step a frame, the first at once.</summary>
public static class PanelFade
{
    public const float Seconds = 0.25f;

    /// <summary>Moves the group's alpha from start to end; after each step, a group at exactly 0 hides <paramref name="hides"/>.</summary>
    public static IEnumerator<Wait?> Run(Game game, AlphaGroup group, float start, float end, ViewObject hides)
    {
        float counter = 0;
        while (true)
        {
            counter += game.Clock.DeltaTime;
            group.Alpha = start + Math.Clamp(counter / Seconds, 0f, 1f) * (end - start);
            if (group.Alpha == 0f) hides.SetActive(false);
            yield return Wait.NextFrame;
            if (counter >= Seconds) yield break;
        }
    }
}
