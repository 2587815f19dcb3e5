using System.Numerics;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>
/// The language list over the main menu: a title, a button a language, CLOSE. Tall canvas: one column. Wide canvas:
/// two columns side by side, as the dice skins stand, so the names keep a readable size in a short window.
/// </summary>
public static class LanguageListLayout
{
    public const float BoxLeft = 110, BoxTop = 190, BoxWidth = 860;
    public const float EntryLeft = 140, EntryWidth = 800, EntriesTop = 350, EntriesRoom = 1240, MaxPitch = 124, EntryGap = 16;
    public const float CloseWidth = 500, CloseHeight = 120, NameSize = 44;
    public const float WidePad = 40, WideGap = 60, WideEntriesTop = 150;

    /// <summary>The distance from one entry's top to the next: as roomy as a list of ten, closer for more.</summary>
    public static float Pitch(int count) => Math.Min(MaxPitch, EntriesRoom / Math.Max(1, count));

    public static void Build(ViewObject root, LanguageList list)
    {
        int count = Languages.All.Count;
        var panel = Panels.Modal(root, "languagePanel");
        list.panel = panel;
        // The one in use as the game buttons are, gold with dark letters; the others as the menu's other controls.
        (list.markedFill, list.markedInk, list.plainFill, list.plainInk) = (Palette.Gold, Palette.Ink, Palette.WoodDark, Palette.Cream);
        float pitch = Pitch(count), height = pitch - EntryGap;
        float closeTop = EntriesTop + count * pitch + 14;
        var box = Ui.Panel(panel, "box", BoxLeft, BoxTop, BoxWidth, closeTop + CloseHeight + 30 - BoxTop, Palette.Cream, 44).Owner;
        int rows = (count + 1) / 2;
        var wideSize = new Vector2(2 * WidePad + 2 * EntryWidth + WideGap, WideEntriesTop + rows * pitch + 14 + CloseHeight + 30);
        var wide = Ui.Panel(panel, "widebox", 0, 0, wideSize.X, wideSize.Y, Palette.Cream, 44).Owner;
        wide.SetActive(false);
        var shape = panel.Add(new PanelShape { portraitBox = box, wideBox = wide, Size = wideSize });
        var title = Ui.Label(panel, "title", EntryLeft, BoxTop + 30, EntryWidth, 110, Texts.Get(TextKey.LanguageCaption), 72, Palette.Ink, bold: true).Owner;
        shape.Place(title, new(new Vector2(EntryLeft, BoxTop + 30), new Vector2((wideSize.X - EntryWidth) / 2, 25)));
        list.entries = new ViewObject[count];
        for (int i = 0; i < count; i++)
        {
            float top = EntriesTop + i * pitch;
            // Named when the list opens, each in its own words.
            var entry = Ui.TextButton(panel, LanguageList.EntryPrefix + i, EntryLeft, top, EntryWidth, height, Palette.WoodDark, "", NameSize, list, nameof(LanguageList.Pick));
            list.entries[i] = entry;
            shape.Place(entry, new(new Vector2(EntryLeft, top),
                new Vector2(WidePad + i / rows * (EntryWidth + WideGap), WideEntriesTop + i % rows * pitch)));
        }
        float closeLeft = (Canvas.Width - CloseWidth) / 2;
        var close = Ui.TextButton(panel, "closelanguages", closeLeft, closeTop, CloseWidth, CloseHeight, Palette.WoodDark, Texts.Get(TextKey.Close), 52,
            list, nameof(LanguageList.Close));
        close.Add(new KeyShortcut(Key.Escape));
        shape.Place(close, new(new Vector2(closeLeft, closeTop), new Vector2((wideSize.X - CloseWidth) / 2, WideEntriesTop + rows * pitch + 14)));
    }
}
