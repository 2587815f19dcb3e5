using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>
/// A line the player types into (a name, a table's code, a server's address): a tap on it starts typing, the
/// keyboard's characters go in through the filter, Backspace takes one back, Enter ends it. Its frame is lit
/// while it is typed into; the placeholder shows while it is empty and not typed into.
/// </summary>
public sealed class TypedLine : Controller, ITextEntry
{
    public TextLabel label = null!;
    public Image frame = null!;
    public Rgba idleOutline, typingOutline;
    /// <summary>The typed text's colour, and the placeholder's, paler so it never passes for something typed.</summary>
    public Rgba textColor, placeholderColor;
    public int maxLength = 16;
    /// <summary>What the typed text becomes (cleaned, upper-cased); null keeps it as typed.</summary>
    public Func<string, string>? filter;
    public string placeholder = "";
    public Action<string>? changed;

    private string _text = "";
    private bool _typing;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Show();
        }
    }

    /// <summary>The next or previous line of its panel, for Up and Down while typing.</summary>
    public Action<int>? switchTo;

    protected internal override void Start() => Show();

    /// <summary>The tap on the line: typing starts here.</summary>
    public void Focus()
    {
        _typing = true;
        Game.Keys.Typing = this;
        Show();
    }

    public void Typed(string text)
    {
        var next = _text + text;
        if (filter is not null) next = filter(next);
        if (next.Length > maxLength) next = next[..maxLength];
        if (next == _text) return;
        _text = next;
        changed?.Invoke(_text);
        Show();
    }

    public void Erase()
    {
        if (_text.Length == 0) return;
        // A character outside the basic plane is two units: both go.
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
        _text = _text[..^cut];
        changed?.Invoke(_text);
        Show();
    }

    public void Switch(int step) => switchTo?.Invoke(step);

    public void Done()
    {
        _typing = false;
        if (Game.Keys.Typing == this) Game.Keys.Typing = null;
        Show();
    }

    protected internal override void OnDisable()
    {
        if (_typing) Done();
    }

    private void Show()
    {
        var text = _text.Length == 0 && !_typing ? placeholder : _text;
        if (label.Text != text) label.Text = text;
        label.Color = _text.Length == 0 && !_typing ? placeholderColor : textColor;
        frame.Outline = _typing ? typingOutline : idleOutline;
    }
}
