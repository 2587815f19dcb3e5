using System.Runtime.InteropServices;

namespace HotDice.Desktop.Audio;

/// <summary>
/// Asks ALSA for its default playback device before the audio library is started: where there is none, the
/// game goes silent without starting the audio library's threads at all, which costs start-up time and can
/// hold up exit while they wind down.
/// </summary>
internal static unsafe class AlsaProbe
{
    private const int Playback = 0, NonBlock = 1, EBusy = 16;

    /// <summary>False only when ALSA is there and says it has no default device; anything unclear is left to the audio library.</summary>
    public static bool MayHaveDevice(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)
            || !NativeLibrary.TryGetExport(lib, "snd_pcm_open", out var open)
            || !NativeLibrary.TryGetExport(lib, "snd_pcm_close", out var close)
            || !NativeLibrary.TryGetExport(lib, "snd_strerror", out var strerror))
            return true;
        nint pcm = 0;
        var name = Marshal.StringToCoTaskMemUTF8("default");
        int rc;
        try
        {
            rc = ((delegate* unmanaged[Cdecl]<nint*, nint, int, int, int>)open)(&pcm, name, Playback, NonBlock);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
        if (rc == 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(pcm);
            return true;
        }
        // Busy means a device is there, held by someone else: the audio library may still share it.
        if (rc == -EBusy) return true;
        why = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<int, nint>)strerror)(rc)) ?? $"error {rc}";
        return false;
    }
}
