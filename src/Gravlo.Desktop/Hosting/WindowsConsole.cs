using System.Runtime.InteropServices;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// The Windows build is a windowed program, so started from Explorer it opens no console. Started from a terminal it
/// borrows that terminal's console, so <c>--version</c>, <c>--help</c>, a bad flag and the log still show there.
/// </summary>
static partial class WindowsConsole
{
    const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    /// <summary>Call before anything is written; does nothing off Windows or without a parent console.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            AttachConsole(AttachParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No console to borrow; the log in the data folder has everything.
        }
    }
}
