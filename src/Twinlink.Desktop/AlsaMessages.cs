using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Twinlink.Desktop;

/// <summary>
/// Keeps ALSA's own error printing off the terminal. When there is no sound card, miniaudio tries
/// ALSA's devices one after another and the library prints dozens of lines about each; the game
/// already says in one log line that it runs silent.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The same soname miniaudio opens, so both share one copy of the library and its handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint library))
            return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler))
            return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler type is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
