using System.Numerics;
using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>
/// A layout of a scene's root that follows the window live: laid out again whenever the canvas changes size or
/// the root gains or loses a piece (a panel built after the scene), never on a frame where neither moved.
/// </summary>
public abstract class RootShape : Controller
{
    /// <summary>The scene's root, whose pieces are laid out.</summary>
    public ViewObject root = null!;

    private Vector2 _laidOutFor;
    private int _children = -1;

    protected internal override void Start()
    {
        Game.CanvasChanged += LayOut;
        LayOut();
    }

    protected internal override void OnDestroy()
    {
        if (IsAttached) Game.CanvasChanged -= LayOut;
    }

    protected internal override void Update()
    {
        if (Game.CanvasSize != _laidOutFor || root.Children.Count != _children) LayOut();
    }

    /// <summary>Lays the root's pieces out for <paramref name="canvas"/>, the canvas in use.</summary>
    protected abstract void Apply(Vector2 canvas);

    private void LayOut()
    {
        _laidOutFor = Game.CanvasSize;
        _children = root.Children.Count;
        Apply(_laidOutFor);
    }
}
