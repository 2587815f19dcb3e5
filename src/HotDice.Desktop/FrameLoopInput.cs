using System.Numerics;
using HotDice.Desktop.Input;
using HotDice.Desktop.Rendering;
using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop;

/// <summary>A frame's input: taps, the wheel, keys, the pad, scripted clicks and the autoplayer, in that order.</summary>
internal sealed class FrameInput(FrameLoopParts parts, Action invalidate)
{
    private readonly Game _game = parts.Game;
    private readonly List<DrawItem> _hits = new(256);
    private readonly PadStick _stick = new();

    /// <summary>True after the autoplayer began a new game; the slow-frame report reads and clears it.</summary>
    public bool Restarted { get; set; }

    public void Take(int frame, Letterbox box, float realDelta)
    {
        var presses = parts.Presses;
        if (parts.EveryPress)
        {
            while (presses.TryTake(out var at)) Tap(box, at);
            if (presses.TakeExposed()) invalidate();
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Tap(box, Raylib.GetMousePosition());
        }
        float wheel = parts.EveryPress ? presses.TakeWheel() : Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            // Wheel up shows what is above: the content moves down.
            _game.ScrollViewAt(box.ToCanvas(Raylib.GetMousePosition()), _hits)?.ScrollBy(-wheel * 60f);
        }
        // Every key pressed since the last frame, in order; raylib queues them.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (Windowing.WindowKeeper.IsFullscreenKey((KeyboardKey)k, Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))
            {
                parts.Window.ToggleFullscreen();
                invalidate();
                continue;
            }
            if (KeyMap.From((KeyboardKey)k) is not { } key) continue;
            bool taken = _game.Keys.Press(key);
            if (parts.Log.Echo) parts.Log.Log($"key {key} on {(taken && _game.LastClicked is { } o ? o.Name : "nothing")}");
        }
        // The letters those keys typed, for a name being written.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _game.Keys.Type(char.ConvertFromUtf32(c));
        var clicks = parts.Options.Clicks;
        for (int i = 0; i < clicks.Count; i++)
            if (clicks[i].Frame == frame) _game.ClickAt(clicks[i].CanvasPoint, _hits);
        if (parts.AutoPlayer is { } auto)
        {
            if (auto.DoneLooking(_game))
            {
                auto.Restart(_game);
                Restarted = true;
            }
            else auto.Act(_game);
        }
        TakePad(realDelta);
    }

    /// <summary>A press goes to the button under the point where it was pressed, whatever the pointer did since.</summary>
    private void Tap(Letterbox box, Vector2 windowPoint)
    {
        var p = box.ToCanvas(windowPoint);
        if (!box.OnCanvas(p)) return;
        bool taken = _game.ClickAt(p, _hits);
        if (parts.Log.Echo) parts.Log.Log($"tap at {p.X:F0},{p.Y:F0} on {(taken && _game.LastClicked is { } o ? o.Name : "nothing")}");
    }

    /// <summary>The first pad's buttons and its left stick, through the same presses as the keys.</summary>
    private void TakePad(float realDelta)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected != _game.Keys.PadConnected)
        {
            _game.Keys.PadConnected = connected;
            parts.Log.Log(connected ? $"pad: connected ({Raylib.GetGamepadName_(0)})" : "pad: disconnected");
        }
        if (!connected) return;
        foreach (var (raylibButton, button) in PadMap.Buttons)
            if (Raylib.IsGamepadButtonPressed(0, raylibButton)) PressPad(button);
        if (_stick.Update(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY), realDelta) is { } push)
            PressPad(push);
    }

    private void PressPad(PadButton button)
    {
        bool taken = _game.Keys.Press(button);
        if (parts.Log.Echo) parts.Log.Log($"pad {button} on {(taken && _game.LastClicked is { } o ? o.Name : "nothing")}");
    }
}
