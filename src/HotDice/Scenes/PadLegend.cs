using System.Numerics;
using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>The key legend's line about the gamepad, shown while one is connected; without it the key legend takes its room.</summary>
public sealed class PadLegend : Controller
{
    public static string Text => Shell.Words.Texts.Get(Shell.Words.TextKey.PadLegend);

    public ViewObject line = null!;
    /// <summary>The key legend, and its place with the pad's lines under it and alone.</summary>
    public ViewObject? keys;
    public (Vector3 Position, Vector2 Size) keysWithPad, keysAlone;

    protected internal override void OnEnable() => Update();

    protected internal override void Update()
    {
        bool pad = Game.Keys.PadConnected;
        line.SetActive(pad);
        if (keys is null) return;
        var (position, size) = pad ? keysWithPad : keysAlone;
        keys.Position = position;
        keys.Size = size;
    }
}
