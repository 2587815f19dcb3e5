using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Shell.Art;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>
/// Presentation of the how-to panel: the words of whichever page picture the pause menu shows, so the
/// controller only ever turns pictures, as its pages are defined. The words follow the rule set the screen
/// plays by, and the language.
/// </summary>
public sealed class HowToPageLook : Controller
{
    public Image picture = null!;
    public TextLabel title = null!;
    public TextLabel pageNumber = null!;
    public TextLabel footer = null!;
    public TextLabel[] rows = [];
    public IReadOnlyList<HowToPage> pages = [];
    /// <summary>The set the screen plays by; without one, the set the player chose (the menu's pages).</summary>
    public Func<RuleSet>? rules;
    private (Sprite? Picture, RuleSet? Rules, Language? Language) _shown;
    // The chosen set read back from its stored code only when the code changes: a page left open allocates nothing.
    private (int Code, RuleSet Rules) _chosen = (0, RuleSet.Default);

    protected internal override void OnEnable() => Update();

    protected internal override void Update()
    {
        var set = rules?.Invoke() ?? Chosen();
        var language = Texts.Current(Game);
        var key = (picture.Sprite, set, language);
        if (key == _shown) return;
        _shown = key;
        int index = -1;
        for (int i = 0; i < pages.Count; i++)
            if (pages[i].Picture == picture.Sprite) index = i;
        var words = index >= 0 ? HowToWords.Of(language, pages[index], set) : null;
        title.Text = words?.Title ?? "";
        pageNumber.Text = index >= 0 ? Texts.Format(Game, TextKey.PageOf, index + 1, pages.Count) : "";
        footer.Text = words?.Footer ?? "";
        float top = picture.Owner.Position.Y + picture.Owner.Size.Y / 2;
        for (int r = 0; r < rows.Length; r++)
        {
            bool used = words is not null && r < words.Rows.Count;
            rows[r].Text = used ? words!.Rows[r] : "";
            if (!used) continue;
            // Each sentence beside its picture: the rows spread over the column by their count.
            var page = pages[index];
            var node = rows[r].Owner;
            node.Size = node.Size with { Y = page.RowPitch };
            node.Position = node.Position with { Y = top - page.RowCentre(r) };
        }
    }

    private RuleSet Chosen()
    {
        int code = Game.Preferences.GetInt(PrefKeys.Rules, 0);
        if (code != _chosen.Code) _chosen = (code, HouseRules.Read(Game.Preferences));
        return _chosen.Rules;
    }
}
