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
    static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, void> handler);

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

    // ALSA's handler takes a printf format and then its arguments. On the 64-bit Linux conventions the game runs on,
    // a variadic call passes whole-number and pointer arguments exactly where fixed ones would go, so the first four
    // are read as fixed parameters (ALSA's messages take at most a few strings and numbers).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format, nint a0, nint a1, nint a2, nint a3)
    {
        if (Log.MinimumLevel > LogLevel.Debug) return;
        var where = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} ({Marshal.PtrToStringUTF8((nint)function)})";
        ReadOnlySpan<nint> args = [a0, a1, a2, a3];
        var message = FormatPrintf(Marshal.PtrToStringUTF8((nint)format) ?? "", args, static p => Marshal.PtrToStringUTF8(p));
        Log.Library("alsa", $"{where} {message}{(err != 0 ? $" (error {err})" : "")}");
    }

    /// <summary>
    /// Fills a C format with whole-number and string arguments (%s, %d, %i, %u, %x, %X, %c, %p, %%, with the length
    /// letters l, ll, h, z). A conversion it cannot read (a floating-point one, or past the arguments given) is
    /// left as written and so is everything after it, so a line is never filled with the wrong values.
    /// </summary>
    public static string FormatPrintf(string format, ReadOnlySpan<nint> args, Func<nint, string?> readString)
    {
        var sb = new System.Text.StringBuilder(format.Length + 32);
        var next = 0;
        for (var i = 0; i < format.Length; i++)
        {
            var c = format[i];
            if (c != '%' || i + 1 >= format.Length)
            {
                sb.Append(c);
                continue;
            }
            if (format[i + 1] == '%')
            {
                sb.Append('%');
                i++;
                continue;
            }
            // Flags, width and precision are skipped; the length letters decide how wide a number is.
            var j = i + 1;
            while (j < format.Length && "-+ #0123456789.".Contains(format[j])) j++;
            var longs = 0;
            var shorts = 0;
            while (j < format.Length && "lhzjt".Contains(format[j]))
            {
                if (format[j] == 'h') shorts++;
                else longs++;
                j++;
            }
            if (j >= format.Length || next >= args.Length || !"sdiuxXcp".Contains(format[j]))
            {
                sb.Append(format, i, format.Length - i);
                break;
            }
            var raw = args[next++];
            var wide = longs > 0 || format[j] == 'p';
            var value = (long)raw;
            switch (format[j])
            {
                case 's': sb.Append(raw == 0 ? "(null)" : readString(raw) ?? "(null)"); break;
                case 'c': sb.Append((char)(byte)raw); break;
                case 'p': sb.Append("0x").Append(((ulong)value).ToString("x", System.Globalization.CultureInfo.InvariantCulture)); break;
                case 'd' or 'i':
                    var signed = wide ? value : shorts == 1 ? (short)value : shorts > 1 ? (sbyte)value : (int)value;
                    sb.Append(signed.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default:
                    var unsigned = wide ? (ulong)value : shorts == 1 ? (ushort)value : shorts > 1 ? (byte)value : (uint)value;
                    sb.Append(format[j] switch
                    {
                        'x' => unsigned.ToString("x", System.Globalization.CultureInfo.InvariantCulture),
                        'X' => unsigned.ToString("X", System.Globalization.CultureInfo.InvariantCulture),
                        _ => unsigned.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    });
                    break;
            }
            i = j;
        }
        return sb.ToString();
    }
}
