using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>The key legend's line about the gamepad, shown while one is connected.</summary>
public sealed class PadLegend : Controller
{
    public const string Text = "PAD: D-pad move · A press · B back · Start pause · X roll · Y collect · LB/RB pages";

    public ViewObject line = null!;

    protected internal override void OnEnable() => Update();

    protected internal override void Update() => line.SetActive(Game.Keys.PadConnected);
}
