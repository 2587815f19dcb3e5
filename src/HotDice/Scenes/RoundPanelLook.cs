using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>
/// Presentation of the round-over panel: a banked round shows "BANKED!" where a farkle shows its title,
/// and the box fits the buttons it holds.
/// </summary>
public sealed class RoundPanelLook : Controller
{
    public TextLabel farkle = null!;
    public ViewObject banked = null!;
    public ViewObject unFarkle = null!;
    public ViewObject box = null!;
    public float top;
    public float shortHeight;
    public float tallHeight;

    protected internal override void OnEnable() => Update();

    protected internal override void Update()
    {
        banked.SetActive(farkle.Text.Length == 0);
        float h = unFarkle.ActiveSelf ? tallHeight : shortHeight;
        if (box.Size.Y == h) return;
        box.Size = box.Size with { Y = h };
        var p = box.Position;
        box.Position = p with { Y = Canvas.Height - (top + h / 2) };
    }
}
