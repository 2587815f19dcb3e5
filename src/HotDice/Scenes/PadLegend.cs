using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>The key legend's line about the gamepad, shown while one is connected.</summary>
public sealed class PadLegend : Controller
{
    public static string Text => Shell.Words.Texts.Get(Shell.Words.TextKey.PadLegend);

    public ViewObject line = null!;

    protected internal override void OnEnable() => Update();

    protected internal override void Update() => line.SetActive(Game.Keys.PadConnected);
}
