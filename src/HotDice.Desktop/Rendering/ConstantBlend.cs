using System.Runtime.InteropServices;
using Raylib_cs;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Draws scaled by a constant in the blend stage (source times the constant, nothing of what lies beneath):
/// the same multiply that blending a black veil over a picture does, so the pixels come out the very same.
/// </summary>
internal static partial class ConstantBlend
{
    private const int Zero = 0, ConstantColor = 0x8001, FuncAdd = 0x8006;

    [LibraryImport("libGL.so.1", EntryPoint = "glBlendColor")]
    private static partial void BlendColor(float r, float g, float b, float a);

    /// <summary>Until <see cref="End"/>, what is drawn is multiplied by <paramref name="keep"/>/255 and replaces what was there.</summary>
    public static void Begin(byte keep)
    {
        Rlgl.DrawRenderBatchActive();
        float k = keep / 255f;
        BlendColor(k, k, k, k);
        Rlgl.SetBlendFactors(ConstantColor, Zero, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }
}
