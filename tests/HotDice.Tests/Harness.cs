using HotDice.Platform;

namespace HotDice.Tests;

/// <summary>Drives a game on a virtual clock: frames of a sixtieth of a second unless told otherwise.</summary>
public static class Harness
{
    public const float Frame = 1f / 60f;

    public static void Advance(this Game game, float seconds, float frame = Frame)
    {
        int frames = (int)Math.Ceiling(seconds / frame - 1e-6);
        for (int i = 0; i < frames; i++) game.Step(frame);
    }

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public static void AdvanceUntil(this Game game, Func<bool> condition, float limitSeconds = 10f, string? what = null)
    {
        for (float t = 0; t < limitSeconds; t += Frame)
        {
            if (condition()) return;
            game.Step(Frame);
        }
        Assert.Fail($"Not reached within {limitSeconds} s of game time: {what ?? "condition"}");
    }

    public static void Click(this Game game, string name) =>
        Assert.True(game.Click(game.Require(name)), $"'{name}' did not take the click");

    /// <summary>A scene built from a lambda, for engine tests.</summary>
    public sealed class LambdaScene(string name, Action<Game, ViewObject> build) : ISceneLayout
    {
        public string Name => name;
        public void Build(Game game, ViewObject root) => build(game, root);
    }
}
