using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velkas.Engine.Backends;

/// <summary>
/// The ALSA library writes every failed step of its device search to stderr; while the sound device is looked for,
/// its messages go nowhere. Where the library is missing nothing changes.
/// </summary>
internal static unsafe class AlsaErrors
{
    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // the library's handler takes printf-style arguments after these; a handler that reads none may ignore them
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    /// <summary>Sends ALSA's messages nowhere; false where there is no ALSA library.</summary>
    public static bool silence() => set(&ignore);

    /// <summary>ALSA's own handler again.</summary>
    public static void restore() => set(null);

    private static bool set(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            snd_lib_error_set_handler(handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
