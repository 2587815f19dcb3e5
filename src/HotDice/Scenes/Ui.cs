/*
 * Turns wireframe rectangles into scene objects and names the colours the screens share. The
 * helpers that take a rectangle go through Node, which creates the child and converts the
 * coordinates, and then attach an image, a label or a button to the object it returns. The button
 * helpers also bind the press to a controller's handler, given by its name as a string. IconOf
 * relies on how IconButton arranges its objects, so those two have to change together.
 */
using System.Numerics;
using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>
/// Layout helpers that take rectangles as the wireframes draw them: canvas units, top-left origin, y down.
/// </summary>
public static class Ui
{
    public static ViewObject Node(ViewObject parent, string name, float x, float y, float w, float h)
    {
        var node = parent.AddChild(name);
        node.Size = new Vector2(w, h);
        // Position is the centre of the rectangle with y measured upwards, so the top-left corner
        // moves by half the size and y is flipped against the canvas height. For x 100, y 40, w
        // 200, h 60 the centre is (200, Canvas.Height - 70). The parent's own place is not taken
        // into account.
        node.Position = new Vector3(x + w / 2, Canvas.Height - (y + h / 2), 0);
        return node;
    }

    public static Image Panel(ViewObject parent, string name, float x, float y, float w, float h, Rgba color, float radius = 0, bool blocksInput = false)
    {
        var node = Node(parent, name, x, y, w, h);
        return node.Add(new Image { Color = color, CornerRadius = radius, BlocksInput = blocksInput });
    }

    public static Image Picture(ViewObject parent, string name, float x, float y, float w, float h, Sprite? sprite)
    {
        var node = Node(parent, name, x, y, w, h);
        return node.Add(new Image { Sprite = sprite });
    }

    public static TextLabel Label(ViewObject parent, string name, float x, float y, float w, float h, string text, float size,
        Rgba color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var node = Node(parent, name, x, y, w, h);
        return node.Add(new TextLabel { Text = text, FontSize = size, Color = color, Bold = bold, Align = align });
    }

    /// <summary>A coloured, rounded button with a caption, bound to a controller's handler.</summary>
    public static ViewObject TextButton(ViewObject parent, string name, float x, float y, float w, float h, Rgba color, string caption,
        float fontSize, Controller target, string handler, Rgba? textColor = null)
    {
        var node = Node(parent, name, x, y, w, h);
        // The radius stops at 28: a button 40 high gets 20 and fully round ends, one 90 high gets
        // 28 and keeps straight sides.
        node.Add(new Image { Color = color, CornerRadius = Math.Min(h / 2, 28) });
        node.Add(new Button()).Bind(target, handler);
        var label = node.AddChild("caption");
        // The caption takes the button's full size but is given no position, so it stays wherever
        // a new child is placed.
        label.Size = node.Size;
        label.Add(new TextLabel { Text = caption, FontSize = fontSize, Color = textColor ?? Palette.Cream, Bold = true });
        return node;
    }

    /// <summary>A button drawn as a picture.</summary>
    public static ViewObject IconButton(ViewObject parent, string name, float x, float y, float w, float h, Sprite? sprite, Controller target, string handler,
        Rgba? background = null)
    {
        var node = Node(parent, name, x, y, w, h);
        if (background is { } bg)
        {
            node.Add(new Image { Color = bg, CornerRadius = 18 });
            // IconOf finds the picture by this child's name. Under another name it would fall back
            // to the button's own image, which here is the coloured background.
            var icon = node.AddChild("icon");
            icon.Size = node.Size * 0.7f;
            icon.Add(new Image { Sprite = sprite });
        }
        else
        {
            // Without a background the picture sits on the button itself, which is the image
            // IconOf returns when there is no icon child.
            node.Add(new Image { Sprite = sprite });
        }
        node.Add(new Button()).Bind(target, handler);
        return node;
    }

    /// <summary>The image that shows a button's picture (its icon child when it has a background).</summary>
    public static Image IconOf(ViewObject button) => button.FindChild("icon")?.Get<Image>() ?? button.Require<Image>();
}

/// <summary>The game's colours, high contrast on the felt.</summary>
public static class Palette
{
    public static readonly Rgba Felt = Rgba.FromBytes(0x1a, 0x5c, 0x3a);
    public static readonly Rgba FeltDark = Rgba.FromBytes(0x0f, 0x40, 0x28);
    public static readonly Rgba Background = Rgba.FromBytes(0x0e, 0x3b, 0x26);
    public static readonly Rgba Wood = Rgba.FromBytes(0x4a, 0x2a, 0x18);
    public static readonly Rgba WoodDark = Rgba.FromBytes(0x3d, 0x26, 0x1a);
    public static readonly Rgba Cream = Rgba.FromBytes(0xf5, 0xef, 0xe0);
    public static readonly Rgba Gold = Rgba.FromBytes(0xf2, 0xc2, 0x3a);
    public static readonly Rgba Red = Rgba.FromBytes(0xcf, 0x3e, 0x2a);
    public static readonly Rgba Blue = Rgba.FromBytes(0x2b, 0x7b, 0xd0);
    public static readonly Rgba Amber = Rgba.FromBytes(0xe8, 0xa1, 0x2c);
    public static readonly Rgba Ink = Rgba.FromBytes(0x22, 0x22, 0x22);
    /// <summary>
    /// Black at 60 percent opacity, given as fractions from 0 to 1 where the colours around it are
    /// given as bytes.
    /// </summary>
    public static readonly Rgba Dim = new(0, 0, 0, 0.6f);
    /// <summary>Banked, on a light panel.</summary>
    public static readonly Rgba BankedInk = Rgba.FromBytes(0x1f, 0x8a, 0x3c);
    public static readonly Rgba Banner = Rgba.FromBytes(0x26, 0x26, 0x30);
    /// <summary>Banked points.</summary>
    public static readonly Rgba Green = Table.RoundColors.Banked;
    /// <summary>A farkled round.</summary>
    public static readonly Rgba FarkleRed = Table.RoundColors.Farkle;
}
