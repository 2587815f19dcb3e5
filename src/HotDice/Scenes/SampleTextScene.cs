using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>Not for players: one text, large and alone, so a test can look at how its letters are drawn.</summary>
public sealed class SampleTextScene(string text) : ISceneLayout
{
    public const string SceneName = "SampleText";
    public const float Top = 760, Height = 400;

    public string Name => SceneName;

    public void Build(Game game, ViewObject root)
    {
        Ui.Panel(root, "background", 0, 0, Canvas.Width, Canvas.Height, Rgba.FromBytes(0, 0, 0));
        Ui.Label(root, "sample", 40, Top, Canvas.Width - 80, Height, text, 200, Rgba.White, bold: true);
    }
}
