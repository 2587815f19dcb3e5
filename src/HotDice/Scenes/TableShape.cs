using System.Numerics;
using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>
/// Lays a board's pieces out for the canvas in use. On the portrait canvas every piece stays where it is
/// authored. On a landscape one the table takes the width: the felt and the rows on the left with ROLL and
/// COLLECT beside the rows, and on the right the header's totals, the odds meter, the history and a short
/// scoring reference. Pieces are sorted into these regions by where they are authored, so any board (and
/// anything added to one) follows without knowing the shape. Panels over the whole screen are the portrait
/// canvas fitted and centred in the table's own area, so they lie over the table at one size and place whatever
/// the window's proportions, and what must stay in sight beside them (the pause button, the "?", the turn's
/// caption, the history) is laid out clear of them. The layout follows the window live, both ways.
/// </summary>
public sealed class TableShape : RootShape
{
    /// <summary>
    /// Where pieces go. <see cref="Region.PortraitOnly"/> pieces are not shown on a landscape canvas at all;
    /// <see cref="Region.LandscapeTable"/> pieces only on a landscape one, moved with the table.
    /// <see cref="Region.Pause"/> is the pause button, at the header's right end, outside the panels' column;
    /// <see cref="Region.Screen"/> pieces are shown as the menus are, the portrait canvas fitted to the whole
    /// canvas (the banner's band, under the ad that is fitted so). A panel over the whole screen lies under the
    /// pause button, clear of it, unless it declares <see cref="Region.OverPause"/> (the pause panel and what opens
    /// from it): it then covers the table whole in both shapes.
    /// </summary>
    public enum Region { Header, Table, History, Odds, Roll, Collect, Reference, PortraitOnly, LandscapeTable, Pause, Screen, OverPause }

    /// <summary>The landscape-only scoring reference, authored from the canvas origin.</summary>
    public ViewObject reference = null!;

    // Authored edges between the regions (canvas units, y down).
    public const float HeaderBottom = 262, RowsBottom = 1490, SideLeft = 540, HistoryTop = 900, HistoryBottom = 1625;
    public const float OddsTop = 1560, OddsBottom = 1645;

    /// <summary>How far a landscape toast is moved from where the portrait canvas puts it: its foot 10 units over the canvas's.</summary>
    public const float ToastFootShift = Canvas.LandscapeHeight - 10 - (Canvas.Height - ToastBoard.BottomMargin);

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (IsAttached) Game.ToastView = null;
    }

    private readonly Dictionary<ViewObject, (Placement Placement, Region Region)> _placed = [];
    // Sorted without a region of the table: the panels over the whole screen, and pieces shown as the menus are.
    private readonly HashSet<ViewObject> _sorted = [];
    // The panels under the pause button, kept clear of it; those over it (the pause panel, the how-to pages)
    // cover the table whole in both shapes and keep the canvas's own fitting, larger on a squarer window.
    private readonly List<Placement> _panels = [];
    private readonly List<Placement> _over = [];

    /// <summary>The panels over the whole screen that lie over the pause button, as they declared it.</summary>
    internal IEnumerable<ViewObject> PanelsOverPause => _over.Select(p => p.Owner);

    /// <summary>The panels over the whole screen that lie under the pause button.</summary>
    internal IEnumerable<ViewObject> PanelsUnderPause => _panels.Select(p => p.Owner);

    /// <summary>The region of a piece authored with its centre at <paramref name="c"/>.</summary>
    public static Region RegionOf(Vector2 c)
    {
        if (c.X < SideLeft && c.Y >= OddsTop && c.Y < OddsBottom) return Region.Odds;
        if (c.Y < HeaderBottom) return Region.Header;
        if (c.X >= SideLeft && c.Y >= HistoryTop && c.Y < HistoryBottom) return Region.History;
        if (c.Y < RowsBottom) return Region.Table;
        return c.X < SideLeft ? Region.Roll : Region.Collect;
    }

    /// <summary>
    /// Where a region's authored pieces are shown on a landscape canvas of <paramref name="canvas"/>, the layout
    /// centred in it. The moves are whole canvas units at the authored size: nothing is scaled.
    /// </summary>
    public static Vector2 LandscapeShift(Region region, Vector2 canvas)
    {
        var shift = region switch
        {
            // Felt on top, the rows under it: the two keep their authored places to each other.
            Region.Table or Region.LandscapeTable => new Vector2(20, -190),
            // ROLL beside the rows' top, COLLECT under it, both in reach of the dice.
            Region.Roll => new Vector2(560, -840),
            Region.Collect => new Vector2(40, -600),
            // The totals and the sound switches from the right pane's left edge; the pause button, which is
            // drawn over the panels, after them at the right end, where no panel reaches.
            Region.Header => new Vector2(1010, 0),
            Region.Pause => new Vector2(2030, 0),
            // The history at the right, beside the panels' column, so the round just played stays in sight
            // over a round-over panel; the odds of the next throw over it; the reference between the two sides.
            Region.History => new Vector2(1140, -560),
            Region.Odds => new Vector2(1640, -1285),
            Region.Reference => new Vector2(1120, 420),
            Region.PortraitOnly => Away,
            _ => Vector2.Zero,
        };
        return shift + Centring(canvas);
    }

    /// <summary>How far the landscape layout, authored on the smallest landscape canvas, is moved to be centred on <paramref name="canvas"/>.</summary>
    private static Vector2 Centring(Vector2 canvas) => new((canvas.X - Canvas.LandscapeWidth) / 2f, (canvas.Y - Canvas.LandscapeHeight) / 2f);

    /// <summary>
    /// How the screen's panels are shown on a landscape canvas of <paramref name="canvas"/>: the portrait canvas
    /// fitted into the table's area, centred. On a canvas as tall as the table's this is the canvas's own fitting;
    /// on a squarer one the panels keep their size beside the table rather than grow over it.
    /// </summary>
    public static ViewTransform PanelFit(Vector2 canvas)
    {
        var area = new Vector2(Math.Min(canvas.X, Canvas.LandscapeWidth), Math.Min(canvas.Y, Canvas.LandscapeHeight));
        var fit = ViewTransform.Fit(area);
        return fit with { Offset = fit.Offset + (canvas - area) / 2f };
    }

    /// <summary>The right pane's middle, where toasts are centred on a landscape canvas.</summary>
    public const float RightPaneMiddle = 1655;

    /// <summary>Far off every canvas: a piece not shown in this layout is neither drawn nor tapped.</summary>
    private static readonly Vector2 Away = new(-100 * Canvas.LandscapeWidth, 0);

    /// <summary>Where a region's pieces are shown on a portrait canvas: where they are authored.</summary>
    public static Vector2 PortraitShift(Region region) => region == Region.LandscapeTable ? Away : Vector2.Zero;

    protected override void Apply(Vector2 canvas)
    {
        foreach (var child in root.Children) Sort(child);
        bool landscape = Game.Landscape;
        foreach (var (_, (placement, region)) in _placed)
            placement.Transform = new ViewTransform(landscape ? LandscapeShift(region, canvas) : PortraitShift(region), 1f);
        var panels = landscape ? PanelFit(canvas) : ViewTransform.Fit(canvas);
        foreach (var placement in _panels) placement.Transform = panels;
        foreach (var placement in _over) placement.Transform = ViewTransform.Fit(canvas);
        reference.SetActive(landscape);
        // Toasts at the foot of the right-hand side, clear of the buttons on the left.
        Game.ToastView = landscape ? new ViewTransform(Centring(canvas) + new Vector2(RightPaneMiddle - Canvas.Width / 2f, ToastFootShift), 1f) : null;
    }

    /// <summary>Gives a piece its region, once; groups without a size of their own are sorted by their children.</summary>
    private void Sort(ViewObject node)
    {
        if (node.IsDestroyed || _placed.ContainsKey(node) || _sorted.Contains(node)) return;
        var size = node.Size;
        if (size.X >= Canvas.Width && size.Y >= Canvas.Height)
        {
            _sorted.Add(node);
            var fit = node.Get<Placement>() ?? node.Add(new Placement());
            fit.Spans = true;
            (node.Get<TableRegion>()?.Region == Region.OverPause ? _over : _panels).Add(fit);
            return;
        }
        if (size == Vector2.Zero)
        {
            foreach (var child in node.Children) Sort(child);
            return;
        }
        var region = node == reference ? Region.Reference
            : node.Get<TableRegion>()?.Region ?? RegionOf(new Vector2(node.Position.X, Canvas.Height - node.Position.Y));
        if (region == Region.Screen)
        {
            _sorted.Add(node);
            return;
        }
        _placed[node] = (node.Get<Placement>() ?? node.Add(new Placement()), region);
    }
}
