using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>The PLAY ONLINE panel over the main menu: the name, HOST A TABLE with its code, the tables found here, JOIN by a code, the server.</summary>
public static class OnlineMenuLayout
{
    /// <summary>The found tables' rows: the first few the local network answers with.</summary>
    public const int FoundRows = 3;

    /// <summary>The panel's box, authored; the landscape menu centres the panel by it.</summary>
    public static readonly CanvasRect Box = new(100, 140, 880, 1650);

    public static OnlineMenuScript Build(ViewObject root)
    {
        var panel = Panels.Modal(root, "onlinePanel");
        var menu = panel.Add(new OnlineMenuScript { panel = panel });
        Ui.Panel(panel, "box", Box.X, Box.Y, Box.Width, Box.Height, Palette.Cream, 44);
        Ui.Label(panel, "title", 120, 160, 840, 100, Texts.Get(TextKey.PlayOnline), 72, Palette.Ink, bold: true);

        menu.nameLine = Line(panel, menu, "name", 270, Texts.Get(TextKey.YourName), 52, nameof(OnlineMenuScript.FocusName));
        menu.hostbtn = Ui.TextButton(panel, "hostbtn", 160, 450, 760, 120, Palette.Gold, Texts.Get(TextKey.HostTable), 48, menu,
            nameof(OnlineMenuScript.HostTable), Palette.Ink);
        menu.tableCode = Ui.Label(panel, "tablecode", 120, 575, 840, 85, "", 80, Palette.BankedInk, bold: true);
        menu.address = Ui.Label(panel, "address", 120, 660, 840, 42, "", 30, Palette.Ink);
        menu.tableRules = Ui.Label(panel, "tablerules", 120, 700, 840, 42, "", 30, Palette.Ink.WithAlpha(0.8f), bold: true);

        // The tables the local network answers with, each a tap from joining.
        menu.foundNote = Ui.Label(panel, "foundnote", 160, 745, 760, 50, "", 32, Palette.Ink.WithAlpha(0.7f), bold: true, align: TextAlign.Left);
        menu.found = new ViewObject[FoundRows];
        for (int i = 0; i < FoundRows; i++)
        {
            menu.found[i] = Ui.TextButton(panel, "found" + i, 160, 800 + i * 95, 760, 85, Palette.Blue, "", 40, menu,
                OnlineMenuScript.FoundHandlers[i]);
            menu.found[i].SetActive(false);
        }

        menu.codeLine = Line(panel, menu, "code", 1095, Texts.Get(TextKey.TableCodeCaption), 60, nameof(OnlineMenuScript.FocusCode));
        menu.joinbtn = Ui.TextButton(panel, "joinbtn", 160, 1270, 760, 120, Palette.Gold, Texts.Get(TextKey.JoinTable), 48, menu,
            nameof(OnlineMenuScript.JoinTable), Palette.Ink);
        menu.serverLine = Line(panel, menu, "server", 1405, Texts.Get(TextKey.ServerCaption), 32, nameof(OnlineMenuScript.FocusServer));
        // An empty server line is this network: the game serves the table itself, or finds the friend's.
        menu.serverLine.placeholder = Texts.Get(TextKey.ServerNoneHere);
        menu.status = Ui.Label(panel, "onlinestatus", 120, 1570, 840, 60, "", 36, Palette.Red, bold: true);
        Ui.TextButton(panel, "closeonline", 290, 1645, 500, 120, Palette.WoodDark, Texts.Get(TextKey.Close), 48, menu, nameof(OnlineMenuScript.Close))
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
