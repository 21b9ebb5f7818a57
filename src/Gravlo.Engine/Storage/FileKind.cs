using System.Runtime.InteropServices;

namespace Gravlo.Engine.Storage;

/// <summary>
/// Tells a regular file from the other things a path can name. Opening a named pipe waits for a writer and a device
/// may never end, so saved data and screenshots look before they read or replace anything.
/// </summary>
public static class FileKind
{
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    const uint TypeMask = 0xF000;

    /// <summary>
    /// What <paramref name="path"/> is when it exists and is not a regular file ("a folder", "a named pipe (FIFO)",
    /// "a device", "a socket"); null when it is a regular file or nothing is there.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux() || !File.Exists(path)) return null;
        var mode = Mode(path);
        if (mode is not { } m) return null;
        return (m & TypeMask) switch
        {
            0x8000 => null,
            0x1000 => "a named pipe (FIFO)",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            _ => "not a plain file",
        };
    }

    // st_mode sits after st_dev, st_ino and st_nlink on x86-64, and after st_dev and st_ino on 64-bit Arm.
    static uint? Mode(string path)
    {
        var offset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (offset < 0) return null;
        var buffer = new byte[256];
        try
        {
            if (Stat(path, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return BitConverter.ToUInt32(buffer, offset);
    }
}
