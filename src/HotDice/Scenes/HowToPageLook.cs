using HotDice.Platform;
using HotDice.Shell.Art;
using HotDice.Shell.Words;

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
        title.Text = page is null ? "" : Texts.Get(page.TitleKey);
        pageNumber.Text = index >= 0 ? Texts.Format(TextKey.PageOf, index + 1, pages.Count) : "";
        footer.Text = page is null ? "" : Texts.Get(page.FooterKey);
        float top = picture.Owner.Position.Y + picture.Owner.Size.Y / 2;
        for (int r = 0; r < rows.Length; r++)
        {
            bool used = page is not null && r < page.Rows.Count;
            rows[r].Text = used ? Texts.Get(page!.Rows[r].Key) : "";
            if (!used) continue;
            // Each sentence beside its picture: the rows spread over the column by their count.
            var node = rows[r].Owner;
            node.Size = node.Size with { Y = page!.RowPitch };
            node.Position = node.Position with { Y = top - page.RowCentre(r) };
        }
    }
}
