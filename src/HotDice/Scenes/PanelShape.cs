using System.Numerics;
using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>
/// Lays a tall panel out for the canvas in use. On the portrait canvas every piece stays where it is authored.
/// On a landscape one the panel's pieces are set out in blocks side by side, all at one scale, as large as the
/// canvas's height allows under the banner's band: the portrait panel fitted whole would leave its text under
/// the readable size in a short window. A box of the landscape arrangement's own shape, authored from the canvas
/// origin and hidden on the portrait canvas, stands in for the portrait box. Follows the window live.
/// </summary>
public sealed class PanelShape : Controller
{
    /// <summary>A block of pieces: the authored point <see cref="From"/> is shown at <see cref="To"/> of the landscape arrangement.</summary>
    public readonly record struct Block(Vector2 From, Vector2 To);

    /// <summary>The portrait box and the landscape one (authored at the origin, <see cref="Size"/> large).</summary>
    public ViewObject portraitBox = null!, wideBox = null!;
    /// <summary>The landscape arrangement's size, in authored units.</summary>
    public Vector2 Size;
    /// <summary>Whether the box also covers the portrait box fitted to the canvas (see <see cref="Apply"/>).</summary>
    public bool coversFitted;
    public readonly List<(ViewObject Piece, Block Block)> pieces = [];

    private Vector2 _canvas = new(-1);

    public const float Margin = 30;

    public void Place(ViewObject piece, Block block) => pieces.Add((piece, block));

    protected internal override void Start() => Game.CanvasChanged += Apply;

    protected internal override void OnDestroy()
    {
        if (IsAttached) Game.CanvasChanged -= Apply;
    }

    protected internal override void OnEnable() => Update();

    // At once when the window turns, before the next tap, and on being shown after a turn while hidden.
    protected internal override void Update()
    {
        if (Game.CanvasSize != _canvas) Apply();
    }

    private void Apply()
    {
        _canvas = Game.CanvasSize;
        bool landscape = Game.Landscape;
        portraitBox.SetActive(!landscape);
        wideBox.SetActive(landscape);
        foreach (var (piece, block) in pieces)
            Set(piece, landscape ? Landscape(block, Size, _canvas) : ViewTransform.Identity);
        if (!landscape) return;
        // The box also covers the portrait box fitted as the canvas fits it, so a panel under this one, fitted
        // so (the pause panel under the how-to pages), never shows around it.
        var shape = Landscape(new Block(Vector2.Zero, Vector2.Zero), Size, _canvas);
        var own = new CanvasRect(shape.Offset.X, shape.Offset.Y, Size.X * shape.Scale, Size.Y * shape.Scale);
        if (!coversFitted)
        {
            Set(wideBox, shape);
            return;
        }
        var p = portraitBox.Size;
        var fitted = ViewTransform.Fit(_canvas).Apply(new CanvasRect(portraitBox.Position.X - p.X / 2, Canvas.Height - portraitBox.Position.Y - p.Y / 2, p.X, p.Y));
        float left = Math.Min(own.X, fitted.X), top = Math.Min(own.Y, fitted.Y);
        float right = Math.Max(own.Right, fitted.Right), bottom = Math.Max(own.Bottom, fitted.Bottom);
        var size = new Vector2(right - left, bottom - top) / shape.Scale;
        var corner = (new Vector2(left, top) - shape.Offset) / shape.Scale;
        wideBox.Size = size;
        wideBox.Position = new Vector3(corner.X + size.X / 2, Canvas.Height - corner.Y - size.Y / 2, wideBox.Position.Z);
        Set(wideBox, shape);
    }

    private static void Set(ViewObject piece, ViewTransform transform) =>
        (piece.Get<Placement>() ?? piece.Add(new Placement())).Transform = transform;

    /// <summary>The scale of an arrangement of <paramref name="size"/> on a landscape canvas: as large as it fits under the band, never smaller than fitted.</summary>
    public static float Scale(Vector2 size, Vector2 canvas)
    {
        float fitted = ViewTransform.Fit(canvas).Scale, band = BannerBand.On(canvas);
        return Math.Max(fitted, Math.Min((canvas.Y - band - 2 * Margin) / size.Y, (canvas.X - 2 * Margin) / size.X));
    }

    /// <summary>How a block of an arrangement of <paramref name="size"/> is shown on a landscape canvas: the arrangement centred under the band.</summary>
    public static ViewTransform Landscape(Block block, Vector2 size, Vector2 canvas)
    {
        float band = BannerBand.On(canvas);
        float scale = Scale(size, canvas);
        var corner = new Vector2((canvas.X - size.X * scale) / 2, band + Math.Max(0, (canvas.Y - band - size.Y * scale) / 2));
        return new ViewTransform(corner + (block.To - block.From) * scale, scale);
    }
}
