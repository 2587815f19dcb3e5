using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Shell;

/// <summary>
/// The LANGUAGE control's list: every language in its own name, the one in use marked. A pick is remembered and the
/// menu is built again in it before the next frame; the one in use, or CLOSE (Esc, the pad's B), leaves it as it was.
/// </summary>
public sealed class LanguageList : Controller
{
    /// <summary>The entries' names: this and the language's place in the list ("language3").</summary>
    public const string EntryPrefix = "language";

    public ViewObject panel = null!;
    /// <summary>A button a language, in the order of <see cref="Languages.All"/>.</summary>
    public ViewObject[] entries = [];
    /// <summary>The fill and ink that mark the language in use, and those of the others.</summary>
    public Rgba markedFill, markedInk, plainFill, plainInk;

    private static SoundManagerScript? Sound => SoundManagerScript.Instance;

    public void Open()
    {
        Sound?.ClickSound();
        Show();
        panel.SetActive(true);
        StartTask(PanelFade.Run(Game, panel.Require<AlphaGroup>(), 0, 1, panel));
    }

    public void Close()
    {
        Sound?.ClickSound();
        StartTask(PanelFade.Run(Game, panel.Require<AlphaGroup>(), 1, 0, panel));
    }

    /// <summary>An entry: its language from now on, the menu drawn again in it.</summary>
    public void Pick()
    {
        if (IndexOf(Game.LastClicked?.Name) is not { } i || i >= Languages.All.Count) return;
        var language = Languages.All[i];
        if (language == Texts.Current(Game))
        {
            Close();
            return;
        }
        Sound?.ClickSound();
        LanguageChoice.Pick(Game, language);
        Game.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>The place in the list an entry's name stands for ("language3" is the fourth), or null.</summary>
    public static int? IndexOf(string? name) =>
        name is not null && name.StartsWith(EntryPrefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(EntryPrefix.Length), out var i) && i >= 0 ? i : null;

    /// <summary>The names, read when the list opens: a catalogue is read only once its language's name is wanted.</summary>
    private void Show()
    {
        var current = Texts.Current(Game);
        for (int i = 0; i < entries.Length && i < Languages.All.Count; i++)
        {
            var language = Languages.All[i];
            bool inUse = language == current;
            var caption = entries[i].RequireChild("caption").Require<TextLabel>();
            caption.Text = Languages.OwnName(language);
            caption.Color = inUse ? markedInk : plainInk;
            entries[i].Require<Image>().Color = inUse ? markedFill : plainFill;
        }
    }
}
