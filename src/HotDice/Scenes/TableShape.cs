using System.Numerics;
using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>
/// Lays a board's pieces out for the canvas in use. On the portrait canvas every piece stays where it is
/// authored. On a landscape one the table takes the width: the felt and the rows on the left with ROLL and
/// COLLECT beside the rows, and on the right the header's totals, the odds meter, the history and a short
/// scoring reference. Pieces are sorted into these regions by where they are authored, so any board (and
/// anything added to one) follows without knowing the shape; panels over the whole screen are left to the
/// canvas's own fitting, centred. The layout follows the window live, both ways.
/// </summary>
public sealed class TableShape : Controller
{
    /// <summary>
    /// Where pieces go. <see cref="Region.PortraitOnly"/> pieces are not shown on a landscape canvas at all;
    /// <see cref="Region.LandscapeTable"/> pieces only on a landscape one, moved with the table.
    /// </summary>
    public enum Region { Header, Table, History, Odds, Roll, Collect, Reference, PortraitOnly, LandscapeTable }

    /// <summary>The scene's root, whose pieces are laid out.</summary>
    public ViewObject root = null!;
    /// <summary>The landscape-only scoring reference, authored from the canvas origin.</summary>
    public ViewObject reference = null!;

    // Authored edges between the regions (canvas units, y down).
    public const float HeaderBottom = 262, RowsBottom = 1490, SideLeft = 540, HistoryTop = 900, HistoryBottom = 1625;
    public const float OddsTop = 1560, OddsBottom = 1645;

    /// <summary>How far a landscape toast is moved from where the portrait canvas puts it: its foot 10 units over the canvas's.</summary>
    public const float ToastFootShift = Canvas.LandscapeHeight - 10 - (Canvas.Height - ToastBoard.BottomMargin);

    protected internal override void OnDestroy()
    {
        if (!IsAttached) return;
        Game.CanvasChanged -= Apply;
        Game.ToastView = null;
    }

    private readonly Dictionary<ViewObject, (Placement Placement, Region Region)> _placed = [];
    private Vector2 _canvas;
    private int _children = -1;

    protected internal override void Start()
    {
        Game.CanvasChanged += Apply;
        Apply();
    }

    protected internal override void Update()
    {
        if (Game.CanvasSize != _canvas || root.Children.Count != _children) Apply();
    }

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
        var centre = new Vector2((canvas.X - Canvas.LandscapeWidth) / 2f, (canvas.Y - Canvas.LandscapeHeight) / 2f);
        var shift = region switch
        {
            // Felt on top, the rows under it: the two keep their authored places to each other.
            Region.Table or Region.LandscapeTable => new Vector2(20, -190),
            // ROLL beside the rows' top, COLLECT under it, both in reach of the dice.
            Region.Roll => new Vector2(560, -840),
            Region.Collect => new Vector2(40, -600),
            Region.Header => new Vector2(1140, 0),
            // The odds of the next throw under the totals.
            Region.Odds => new Vector2(1400, -1285),
            Region.History => new Vector2(600, -560),
            Region.Reference => new Vector2(1700, 420),
            Region.PortraitOnly => Away,
            _ => Vector2.Zero,
        };
        return shift + centre;
    }

    /// <summary>Far off every canvas: a piece not shown in this layout is neither drawn nor tapped.</summary>
    private static readonly Vector2 Away = new(-100 * Canvas.LandscapeWidth, 0);

    /// <summary>Where a region's pieces are shown on a portrait canvas: where they are authored.</summary>
    public static Vector2 PortraitShift(Region region) => region == Region.LandscapeTable ? Away : Vector2.Zero;

    private void Apply()
    {
        _canvas = Game.CanvasSize;
        _children = root.Children.Count;
        foreach (var child in root.Children) Sort(child);
        bool landscape = Game.Landscape;
        foreach (var (_, (placement, region)) in _placed)
            placement.Transform = new ViewTransform(landscape ? LandscapeShift(region, _canvas) : PortraitShift(region), 1f);
        reference.SetActive(landscape);
        // Toasts at the foot of the right-hand side, clear of the buttons on the left.
        Game.ToastView = landscape ? new ViewTransform(LandscapeShift(Region.Header, _canvas) + new Vector2(0, ToastFootShift), 1f) : null;
    }

    /// <summary>Gives a piece its region, once; groups without a size of their own are sorted by their children.</summary>
    private void Sort(ViewObject node)
    {
        if (node.IsDestroyed || _placed.ContainsKey(node)) return;
        var size = node.Size;
        if (size.X >= Canvas.Width && size.Y >= Canvas.Height) return;
        if (size == Vector2.Zero)
        {
            foreach (var child in node.Children) Sort(child);
            return;
        }
        var region = node == reference ? Region.Reference
            : node.Get<TableRegion>()?.Region ?? RegionOf(new Vector2(node.Position.X, Canvas.Height - node.Position.Y));
        _placed[node] = (node.Get<Placement>() ?? node.Add(new Placement()), region);
    }
}
