using System.Numerics;

namespace HotDice.Platform;

/// <summary>The keys the game answers to; the host maps its keyboard onto these.</summary>
public enum Key { Space, Enter, Backspace, Escape, N, M, S, D1, D2, D3, D4, D5, D6, Up, Down, Left, Right, A, F1, PageUp, PageDown, Pause, H }

/// <summary>A field that takes typed text: letters, a step back, a move to the next field.</summary>
public interface ITextEntry
{
    void Typed(string text);
    void Erase();
    void Switch(int step);
}

/// <summary>A gamepad's buttons as the game answers them; the host maps its pads (and the stick's pushes) onto these.</summary>
public enum PadButton { Up, Down, Left, Right, A, B, X, Y, Start, LeftShoulder, RightShoulder }

/// <summary>
/// A key that presses this object's button, exactly as a tap at its centre would: through the same
/// handler and only when a tap there would reach it (shown, enabled, not under a panel). When several
/// reachable objects share a key, the highest <see cref="Order"/> wins.
/// </summary>
public sealed class KeyShortcut(Key key, int order = 0, Action? press = null, Func<bool>? when = null) : Component
{
    public Key Key { get; } = key;
    public int Order { get; } = order;
    /// <summary>
    /// What the key does instead of the click, for a gesture on the control (a double tap) that has a key of its
    /// own; it is reached under the same rule as the click.
    /// </summary>
    public Action? Press { get; } = press;
    /// <summary>When the key answers on this control at all (a second meaning the control has only at times); always when null.</summary>
    public Func<bool>? When { get; } = when;
    internal override Component CloneComponent() => new KeyShortcut(Key, Order, Press, When);
}

/// <summary>Keyboard play: shortcuts, and arrow keys that move a visible focus between the buttons a tap could reach.</summary>
public sealed class KeyboardInput(Game game)
{
    private readonly List<DrawItem> _items = new(256);


    /// <summary>The button the arrow keys last moved to; Enter presses it. Null until an arrow is used.</summary>
    public ViewObject? Focused
    {
        get => _focused;
        private set
        {
            if (_focused == value) return;
            _focused = value;
            game.ViewChanged();
        }
    }

    private ViewObject? _focused;

    internal void Reset() => _focused = null;

    /// <summary>
    /// The button the ring is to be drawn on in a frame of <paramref name="drawList"/>: the focused one while a tap
    /// at its middle would reach it, else null. A panel over it hides the ring, which comes back when the panel goes.
    /// </summary>
    public ViewObject? ShownFocus(IReadOnlyList<DrawItem> drawList)
    {
        if (_focused is not { } f) return null;
        for (int i = 0; i < drawList.Count; i++)
            if (drawList[i].Object == f)
                return HitTester.ButtonAt(drawList, Centre(drawList[i].Bounds)) == f ? f : null;
        return null;
    }

    /// <summary>Puts the ring on a button, as if the arrows had moved it there.</summary>
    internal void FocusOn(ViewObject button) => Focused = button;

    /// <summary>Whether a gamepad is connected now (set by the host): the key legend then names its buttons.</summary>
    public bool PadConnected
    {
        get => _padConnected;
        set
        {
            if (_padConnected == value) return;
            _padConnected = value;
            game.ViewChanged();
        }
    }

    private bool _padConnected;

    /// <summary>
    /// Answers a gamepad button by the key whose meaning it has, under the same rule as the keys: the D-pad moves
    /// the focus, A presses it (showing the ring first when none is up), B goes back as Esc does, Start pauses,
    /// X rolls, Y collects (even with the ring on another button), the shoulders turn the how-to pages.
    /// </summary>
    public bool Press(PadButton button) => button switch
    {
        PadButton.Up => MoveFocus(Key.Up),
        PadButton.Down => MoveFocus(Key.Down),
        PadButton.Left => MoveFocus(Key.Left),
        PadButton.Right => MoveFocus(Key.Right),
        PadButton.A => Focused is { } f && Reachable(f) ? game.Click(f) : MoveFocus(Key.Down),
        PadButton.B => PressShortcut(Key.Escape),
        PadButton.Start => PressShortcut(Key.Pause),
        PadButton.X => PressShortcut(Key.Space),
        PadButton.Y => PressShortcut(Key.Enter),
        PadButton.LeftShoulder => PressShortcut(Key.PageUp),
        PadButton.RightShoulder => PressShortcut(Key.PageDown),
        _ => false,
    };

    /// <summary>The field typed letters go to while it is open, or null: its keys then type rather than press.</summary>
    public ITextEntry? Typing { get; set; }

    /// <summary>Letters typed (the host's character input); false when no field takes them.</summary>
    public bool Type(string text)
    {
        if (Typing is not { } entry || text.Length == 0) return false;
        using (game.Enter()) entry.Typed(text);
        return true;
    }

    /// <summary>Answers one key press. True when it pressed something or moved the focus.</summary>
    public bool Press(Key key)
    {
        if (Typing is { } entry && TypingKey(entry, key)) return true;
        if (key is Key.Up or Key.Down or Key.Left or Key.Right) return MoveFocus(key);
        if (key == Key.Enter && Focused is { } f && Reachable(f)) return game.Click(f);
        return PressShortcut(key);
    }

    /// <summary>While a field is open, its letters type (they arrive as text too) and the field's own keys edit.</summary>
    private bool TypingKey(ITextEntry entry, Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                using (game.Enter()) entry.Erase();
                return true;
            case Key.Up or Key.Down:
                using (game.Enter()) entry.Switch(key == Key.Down ? 1 : -1);
                return true;
            case Key.Enter or Key.Escape or Key.Pause or Key.F1:
                return false;
            default:
                return true;
        }
    }

    /// <summary>The reachable button with a shortcut for the key (the highest order among several), pressed.</summary>
    private bool PressShortcut(Key key)
    {
        ViewObject? best = null;
        KeyShortcut? bestShortcut = null;
        int bestOrder = int.MinValue;
        game.BuildDrawList(_items);
        foreach (var it in _items)
        {
            // An object may answer to several keys: a die to its number and to the key of its double tap.
            var components = it.Object.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var s = components[i];
                if (s is not KeyShortcut shortcut || shortcut.Key != key || shortcut.Order <= bestOrder) continue;
                if (!Reachable(it) || shortcut.When is { } when && !when()) continue;
                best = it.Object;
                bestShortcut = shortcut;
                bestOrder = shortcut.Order;
            }
        }
        if (best is null) return false;
        if (bestShortcut!.Press is not { } press) return game.Click(best);
        using (game.Enter()) press();
        return true;
    }

    private bool Reachable(ViewObject obj)
    {
        game.BuildDrawList(_items);
        foreach (var it in _items)
            if (it.Object == obj) return Reachable(it);
        return false;
    }

    // Ads are for taps only: a key press or a focus ring on an ad would be a click the player never made.
    private bool Reachable(DrawItem it) =>
        it.Object.Get<Button>() is { Interactable: true } && game.HitTest(Centre(it.Bounds)) == it.Object && !AdSurface.Contains(it.Object);

    private static Vector2 Centre(CanvasRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Moves to the nearest reachable button in the arrow's direction, or to the first one when none has focus.
    /// A button in line with the current one (their spans across the move meet) wins, from the nearest row (or
    /// column) of such, the first in reading order among several there, over one straight ahead but further; with
    /// none in line, the nearest by distance ahead plus twice the distance aside.
    /// </summary>
    private bool MoveFocus(Key arrow)
    {
        game.BuildDrawList(_items);
        var candidates = _items.Where(Reachable).ToList();
        if (candidates.Count == 0) return false;
        var current = candidates.FirstOrDefault(c => c.Object == Focused);
        if (current.Object is null)
        {
            // Reading order: top to bottom, then left to right.
            Focused = candidates.OrderBy(c => c.Bounds.Y).ThenBy(c => c.Bounds.X).First().Object;
            return true;
        }
        var from = Centre(current.Bounds);
        var dir = arrow switch { Key.Up => -Vector2.UnitY, Key.Down => Vector2.UnitY, Key.Left => -Vector2.UnitX, _ => Vector2.UnitX };
        bool vertical = dir.X == 0;
        var lined = new List<DrawItem>();
        DrawItem? nearest = null, scored = null;
        float nearestAlong = float.MaxValue, bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c.Object == current.Object) continue;
            var d = Centre(c.Bounds) - from;
            float along = Vector2.Dot(d, dir);
            // Ahead means its near edge is past the current centre, so a wide button beside is not "to the right".
            if (along <= 1 || Vector2.Dot(NearEdge(c.Bounds, dir) - from, dir) < -1) continue;
            // Straight ahead beats off to the side.
            float across = MathF.Abs(vertical ? d.X : d.Y);
            float score = along + 2 * across;
            if (score < bestScore) (bestScore, scored) = (score, c);
            if (!Overlap(c.Bounds, current.Bounds, vertical)) continue;
            lined.Add(c);
            if (along < nearestAlong) (nearestAlong, nearest) = (along, c);
        }
        if (scored is null) return false;
        DrawItem? next = null;
        if (nearest is { } first)
        {
            // The row of the nearest button in line: those in line whose span along the move meets its span.
            foreach (var c in lined)
                if (Overlap(c.Bounds, first.Bounds, !vertical) && (next is null || ReadsBefore(c.Bounds, next.Value.Bounds, vertical))) next = c;
        }
        Focused = (next ?? scored).Value.Object;
        return true;
    }

    private static Vector2 NearEdge(CanvasRect r, Vector2 dir) =>
        Centre(r) - new Vector2(dir.X * r.Width / 2, dir.Y * r.Height / 2);

    // Whether the spans across (horizontal when acrossX) of two boxes share more than half a unit.
    private static bool Overlap(CanvasRect a, CanvasRect b, bool acrossX) => acrossX
        ? Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X) > 0.5f
        : Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y) > 0.5f;

    // Reading order within a row: left to right (then top first); within a column: top to bottom (then left first).
    private static bool ReadsBefore(CanvasRect a, CanvasRect b, bool inRow) => inRow
        ? a.X < b.X - 0.5f || MathF.Abs(a.X - b.X) <= 0.5f && a.Y < b.Y
        : a.Y < b.Y - 0.5f || MathF.Abs(a.Y - b.Y) <= 0.5f && a.X < b.X;
}
