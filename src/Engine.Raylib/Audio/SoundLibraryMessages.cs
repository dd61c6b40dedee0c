using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib.Audio;

/// <summary>
/// The Linux sound library writes a dozen lines to stderr for every device it fails to open, a
/// machine without a sound card's normal case; while opening the device they are dropped, unless
/// the run asks for details. Where the library is absent there is nothing to quiet.
/// </summary>
internal static unsafe partial class SoundLibraryMessages
{
    private const string Library = "libasound.so.2";

    /// <summary>Drops the library's messages until the result is disposed, which gives them their usual place again.</summary>
    public static IDisposable Quiet()
    {
        try
        {
            _ = SetErrorHandler(&Drop);
            return new Restore();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Restore(installed: false);
        }
    }

    // the library calls it with a format and its arguments after these; they are not read
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }

    // a null handler is the library's own, which writes to stderr
    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    private sealed class Restore(bool installed = true) : IDisposable
    {
        public void Dispose()
        {
            if (installed) _ = SetErrorHandler(null);
        }
    }
}
