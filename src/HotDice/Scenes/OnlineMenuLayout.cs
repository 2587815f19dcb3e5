using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>The PLAY ONLINE panel over the main menu: the name, HOST A TABLE with its code, JOIN by a code, the server.</summary>
public static class OnlineMenuLayout
{
    public static OnlineMenuScript Build(ViewObject root)
    {
        var panel = Panels.Modal(root, "onlinePanel");
        var menu = panel.Add(new OnlineMenuScript { panel = panel });
        Ui.Panel(panel, "box", 100, 280, 880, 1370, Palette.Cream, 44);
        Ui.Label(panel, "title", 120, 305, 840, 100, Texts.Get(TextKey.PlayOnline), 72, Palette.Ink, bold: true);

        menu.nameLine = Line(panel, menu, "name", 420, Texts.Get(TextKey.YourName), 52, nameof(OnlineMenuScript.FocusName));
        menu.hostbtn = Ui.TextButton(panel, "hostbtn", 160, 620, 760, 120, Palette.Gold, Texts.Get(TextKey.HostTable), 48, menu,
            nameof(OnlineMenuScript.HostTable), Palette.Ink);
        menu.tableCode = Ui.Label(panel, "tablecode", 120, 745, 840, 90, "", 80, Palette.BankedInk, bold: true);
        menu.address = Ui.Label(panel, "address", 120, 832, 840, 44, "", 32, Palette.Ink);
        menu.tableRules = Ui.Label(panel, "tablerules", 120, 874, 840, 44, "", 30, Palette.Ink.WithAlpha(0.8f), bold: true);

        menu.codeLine = Line(panel, menu, "code", 920, Texts.Get(TextKey.TableCodeCaption), 60, nameof(OnlineMenuScript.FocusCode));
        menu.joinbtn = Ui.TextButton(panel, "joinbtn", 160, 1120, 760, 120, Palette.Gold, Texts.Get(TextKey.JoinTable), 48, menu,
            nameof(OnlineMenuScript.JoinTable), Palette.Ink);
        menu.serverLine = Line(panel, menu, "server", 1250, Texts.Get(TextKey.ServerCaption), 32, nameof(OnlineMenuScript.FocusServer));
        menu.status = Ui.Label(panel, "onlinestatus", 120, 1420, 840, 60, "", 36, Palette.Red, bold: true);
        Ui.TextButton(panel, "closeonline", 290, 1495, 500, 120, Palette.WoodDark, Texts.Get(TextKey.Close), 48, menu, nameof(OnlineMenuScript.Close))
            .Add(new KeyShortcut(Key.Escape));
        return menu;
    }

    /// <summary>A caption over a line to type into; a tap on the line starts the typing.</summary>
    private static TypedLine Line(ViewObject panel, OnlineMenuScript menu, string name, float top, string caption, float size, string focus)
    {
        Ui.Label(panel, name + "caption", 160, top, 760, 50, caption, 36, Palette.Ink.WithAlpha(0.7f), bold: true, align: TextAlign.Left);
        var field = Ui.Panel(panel, name + "line", 160, top + 55, 760, 100, Palette.Ink.WithAlpha(0.08f), 20);
        field.Outline = Palette.Ink.WithAlpha(0.4f);
        field.Owner.Add(new Button()).Bind(menu, focus);
        var label = Ui.Label(field.Owner, "text", 180, top + 55, 720, 100, "", size, Palette.Ink, bold: true, align: TextAlign.Left);
        return field.Owner.Add(new TypedLine
        {
            label = label, frame = field, placeholder = Texts.Get(TextKey.TypeHere),
            idleOutline = Palette.Ink.WithAlpha(0.4f), typingOutline = Palette.Blue,
            textColor = Palette.Ink, placeholderColor = Palette.Ink.WithAlpha(0.45f),
        });
    }
}
