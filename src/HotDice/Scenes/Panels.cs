using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>The menus' full-screen panels: a dimmer that fades as one and takes every tap beneath it.</summary>
public static class Panels
{
    public static ViewObject Modal(ViewObject root, string name, Rgba? dim = null)
    {
        var panel = Ui.Panel(root, name, 0, 0, Canvas.Width, Canvas.Height, dim ?? Palette.Dim, blocksInput: true).Owner;
        panel.Add(new AlphaGroup { Alpha = 0 });
        panel.SetActive(false);
        return panel;
    }
}
