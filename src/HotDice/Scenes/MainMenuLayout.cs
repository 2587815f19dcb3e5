using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Scenes;

/// <summary>The first screen: the title and the ways into the game.</summary>
public sealed class MainMenuLayout : ISceneLayout
{
    public string Name => SceneNames.MainMenu;

    public void Build(Game game, ViewObject root)
    {
        Managers.Place(root);
        Ui.Panel(root, "background", 0, 0, Canvas.Width, Canvas.Height, Palette.Background);
        var menu = root.AddChild("menu").Add(new MenuStub());
        Ui.Label(root, "title", 90, 230, 900, 160, "HOT DICE", 130, Palette.Gold, bold: true);
        var faces = GameAssets.Instance.Skins[0].Faces;
        Ui.Picture(root, "die5", 300, 430, 200, 200, faces[4]);
        Ui.Picture(root, "die1", 580, 430, 200, 200, faces[0]);
        Ui.TextButton(root, "singleplayer", 190, 740, 700, 140, Palette.Red, "SINGLE PLAYER", 52, menu, nameof(MenuStub.SinglePlayer));
    }
}

/// <summary>Opens the game modes until the full menu is in place.</summary>
public sealed class MenuStub : Controller
{
    public void SinglePlayer()
    {
        Game.Log.Log("single player pressed");
        if (Game.HasScene(SceneNames.Game)) Game.LoadScene(SceneNames.Game);
    }
}
