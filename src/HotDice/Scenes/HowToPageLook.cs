using HotDice.Platform;
using HotDice.Shell.Art;

namespace HotDice.Scenes;

/// <summary>
/// Presentation of the how-to panel: the words of whichever page picture the pause menu shows, so the
/// controller only ever turns pictures, as its pages are defined.
/// </summary>
public sealed class HowToPageLook : Controller
{
    public Image picture = null!;
    public TextLabel title = null!;
    public TextLabel pageNumber = null!;
    public TextLabel footer = null!;
    public TextLabel[] rows = [];
    public IReadOnlyList<HowToPage> pages = [];
    private Sprite? _shown;

    protected internal override void OnEnable() => Update();

    protected internal override void Update()
    {
        if (picture.Sprite == _shown) return;
        _shown = picture.Sprite;
        int index = -1;
        for (int i = 0; i < pages.Count; i++)
            if (pages[i].Picture == _shown) index = i;
        var page = index >= 0 ? pages[index] : null;
        title.Text = page?.Title ?? "";
        pageNumber.Text = index >= 0 ? $"PAGE {index + 1} OF {pages.Count}" : "";
        footer.Text = page?.Footer ?? "";
        for (int r = 0; r < rows.Length; r++)
            rows[r].Text = page is not null && r < page.Rows.Count ? page.Rows[r].Text : "";
    }
}
