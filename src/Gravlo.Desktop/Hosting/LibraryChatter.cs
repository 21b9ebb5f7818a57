using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gravlo.Engine;
using Raylib_cs;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// Sends what Raylib (window, graphics, sound) and the ALSA sound library print about themselves to the log at debug
/// level, instead of the terminal: on a machine without a sound card they fill a screen with lines the player can do
/// nothing about, and the game already says what matters ("no audio device; running silent").
/// </summary>
public static unsafe class LibraryChatter
{
    static bool _installed;

    /// <summary>Hears each of Raylib's lines (its level and unformatted text) whatever the log keeps; null when unused.</summary>
    internal static Action<TraceLogLevel, string>? Watch { get; set; }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>Installs both handlers once; before the window or the sound device opens.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        // Raylib drops lines below its own level before they reach the callback: its info lines and up come
        // through (its own debug and trace lines are many and say little), and the log decides from there.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylib);
        try
        {
            SetAlsaErrorHandler(&OnAlsa);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library, so no ALSA chatter either.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnRaylib(int level, sbyte* text, sbyte* args)
    {
        Watch?.Invoke((TraceLogLevel)level, Marshal.PtrToStringUTF8((nint)text) ?? "");
        if (Log.MinimumLevel > LogLevel.Debug) return;
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        var tag = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => "warning: ",
            TraceLogLevel.Error or TraceLogLevel.Fatal => "error: ",
            _ => "",
        };
        Log.Library("raylib", tag + message);
    }

    // ALSA's handler takes a printf format and its arguments; the arguments cannot be read here, so the format is
    // logged as it is, with where it came from.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        if (Log.MinimumLevel > LogLevel.Debug) return;
        var where = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} ({Marshal.PtrToStringUTF8((nint)function)})";
        Log.Library("alsa", $"{where} {Marshal.PtrToStringUTF8((nint)format)}{(err != 0 ? $" (error {err})" : "")}");
    }
}
