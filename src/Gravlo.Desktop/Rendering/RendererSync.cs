using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gravlo.Desktop.Rendering;

/// <summary>
/// Waits for the graphics driver to finish what was sent so far. A software renderer queues every picture switched
/// away from (a render texture, then another) as a batch of its own and keeps each batch's memory for later use, so
/// a run of small pictures drawn one after another, each queued while the last is still drawn, leaves the driver
/// holding a batch apiece that later grows to the size of a whole 3D view. Waiting after such a run lets the next
/// pictures reuse the finished batches. The window library's loader keeps GL's entry points in exported variables.
/// </summary>
internal static unsafe class RendererSync
{
    static delegate* unmanaged<void> _finish;
    static bool _looked;

    public static void Finish()
    {
        if (!_looked)
        {
            _looked = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) && NativeLibrary.TryGetExport(lib, "glad_glFinish", out var slot))
                _finish = (delegate* unmanaged<void>)*(IntPtr*)slot;
        }
        if (_finish == null) return;
        Rlgl.DrawRenderBatchActive();
        _finish();
    }
}
