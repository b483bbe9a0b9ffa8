namespace Trivo.Engine.Raylib;

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// On a Linux machine without a sound card, ALSA prints a page of configuration errors while the
/// device is probed. The game falls back to silence on its own, so those messages are muted.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetErrorHandler(&Ignore); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    // The real handler is variadic; the extra arguments are never read, which the x64 calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* fmt) { }
}
