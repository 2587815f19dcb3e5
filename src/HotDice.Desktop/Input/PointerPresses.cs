using System.Numerics;

namespace HotDice.Desktop.Input;

/// <summary>
/// Presses of the main button, each with the window point it was pressed at, in the order they came. The
/// window layer's callback fills it while it takes events in; the frame takes them all out. A fixed ring, so
/// taking input allocates nothing; past its size the oldest presses give way (no one taps that fast).
/// </summary>
public sealed class PointerPresses
{
    public const int Capacity = 64;
    private readonly Vector2[] _points = new Vector2[Capacity];
    private int _head;
    private int _count;
    private float _wheel;

    public int Count => _count;

    /// <summary>Presses dropped because the ring was full.</summary>
    public int Dropped { get; private set; }

    public void Press(Vector2 windowPoint)
    {
        if (_count == Capacity)
        {
            _head = (_head + 1) % Capacity;
            _count--;
            Dropped++;
        }
        _points[(_head + _count) % Capacity] = windowPoint;
        _count++;
    }

    public bool TryTake(out Vector2 windowPoint)
    {
        if (_count == 0)
        {
            windowPoint = default;
            return false;
        }
        windowPoint = _points[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    /// <summary>Wheel steps add up until taken: several in one frame all count.</summary>
    public void Wheel(float steps)
    {
        if (float.IsFinite(steps)) _wheel += steps;
    }

    private volatile bool _exposed;

    /// <summary>The window's content was damaged and must be drawn again.</summary>
    public void Expose() => _exposed = true;

    public bool TakeExposed()
    {
        bool e = _exposed;
        _exposed = false;
        return e;
    }

    public float TakeWheel()
    {
        float w = _wheel;
        _wheel = 0;
        return w;
    }
}
