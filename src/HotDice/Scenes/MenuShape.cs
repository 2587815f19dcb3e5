using System.Numerics;
using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>
/// Lays the main menu out for the canvas in use. On the portrait canvas every piece stays where it is authored.
/// On a landscape one the menu takes the width in two columns, the title and its dice on the left and the
/// buttons on the right, both at one scale, as large as the canvas's height allows: fitted whole and centred, the
/// portrait column would leave a short window's buttons too narrow for their captions. The background and the
/// banner's band are fitted as in every menu; a panel over the whole screen is centred as large as its box fits
/// under the band, and never smaller than fitted (its dimmer spanning the canvas). Follows the window live.
/// </summary>
public sealed class MenuShape : RootShape
{
    /// <summary>Where a piece of the menu goes on a landscape canvas.</summary>
    public enum Region { Title, Buttons }

    // The authored extents of the two columns (canvas units, y down): the title and dice over the buttons.
    public const float TitleLeft = 90, TitleTop = 230, TitleWidth = 900, TitleHeight = 400;
    public const float ButtonsLeft = 60, ButtonsTop = 690, ButtonsWidth = 980, ButtonsHeight = 1160;
    /// <summary>Pieces authored above this line belong to the title's column.</summary>
    public const float ButtonsLine = 660;
    public const float Gap = 120, Margin = 30;

    private readonly Dictionary<ViewObject, (Placement Placement, Region Region)> _placed = [];
    private readonly HashSet<ViewObject> _fitted = [];
    private readonly List<(Placement Placement, CanvasRect Box)> _panels = [];

    /// <summary>
    /// How a region's authored pieces are shown on a landscape canvas of <paramref name="canvas"/>: both columns at
    /// one scale, the buttons' column filling the height under the banner's band, the two centred side by side.
    /// </summary>
    public static ViewTransform Landscape(Region region, Vector2 canvas)
    {
        float band = BannerBand.On(canvas);
        float scale = Math.Min((canvas.Y - band - 2 * Margin) / ButtonsHeight, (canvas.X - 2 * Margin - Gap) / (TitleWidth + ButtonsWidth));
        float left = (canvas.X - (TitleWidth + Gap + ButtonsWidth) * scale) / 2;
        float top = band + (canvas.Y - band - ButtonsHeight * scale) / 2;
        return region == Region.Title
            ? new ViewTransform(new Vector2(left - TitleLeft * scale, top + (ButtonsHeight - TitleHeight) / 2 * scale - TitleTop * scale), scale)
            : new ViewTransform(new Vector2(left + (TitleWidth + Gap) * scale - ButtonsLeft * scale, top - ButtonsTop * scale), scale);
    }

    protected override void Apply(Vector2 canvas)
    {
        foreach (var child in root.Children) Sort(child);
        bool landscape = Game.Landscape;
        foreach (var (_, (placement, region)) in _placed)
            placement.Transform = landscape ? Landscape(region, canvas) : ViewTransform.Identity;
        foreach (var (placement, box) in _panels)
            placement.Transform = landscape ? Panel(box, canvas) : ViewTransform.Identity;
    }

    /// <summary>A panel whose box is <paramref name="box"/> (authored) on a landscape canvas: centred, as large as the box fits under the band.</summary>
    public static ViewTransform Panel(CanvasRect box, Vector2 canvas)
    {
        var fitted = ViewTransform.Fit(canvas);
        float band = BannerBand.On(fitted);
        float scale = Math.Min((canvas.Y - band - 2 * Margin) / box.Height, (canvas.X - 2 * Margin) / box.Width);
        if (scale <= fitted.Scale) return fitted;
        float top = band + (canvas.Y - band - box.Height * scale) / 2;
        return new ViewTransform(new Vector2((canvas.X - box.Width * scale) / 2 - box.X * scale, top - box.Y * scale), scale);
    }

    private void Sort(ViewObject node)
    {
        if (node.IsDestroyed || _placed.ContainsKey(node) || _fitted.Contains(node)) return;
        var size = node.Size;
        // What spans the canvas's width (the background, the band, the panels) is fitted as in every menu.
        if (size.X >= Canvas.Width)
        {
            _fitted.Add(node);
            if (size.Y >= Canvas.Height && node.FindChild("box") is { } box)
            {
                var placement = node.Get<Placement>() ?? node.Add(new Placement());
                placement.Spans = true;
                var b = box.Size;
                _panels.Add((placement, new CanvasRect(box.Position.X - b.X / 2, Canvas.Height - box.Position.Y - b.Y / 2, b.X, b.Y)));
            }
            return;
        }
        if (size == Vector2.Zero)
        {
            foreach (var child in node.Children) Sort(child);
            return;
        }
        float top = Canvas.Height - node.Position.Y - size.Y / 2;
        _placed[node] = (node.Get<Placement>() ?? node.Add(new Placement()), top < ButtonsLine ? Region.Title : Region.Buttons);
    }
}
