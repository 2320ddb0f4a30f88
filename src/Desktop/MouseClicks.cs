using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SalonDay.Desktop;

/// <summary>
/// Counts left-button presses as the window system delivers them. raylib keeps only the button's
/// state after each poll, so a click whose press and release arrive in the same poll (a quick tap,
/// or a synthetic click) would leave no trace. GLFW (inside raylib's library, not exported) keeps its
/// callbacks in the window record; we find raylib's mouse-button callback there by its neighbours'
/// fingerprint and chain ours in front of it. If the record does not look as expected nothing is
/// touched and quick clicks fall back to raylib's own state.
/// </summary>
static unsafe class MouseClicks
{
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _next;
    static int _presses;

    public static bool Hooked { get; private set; }

    [DllImport("libc.so.6")] static extern nuint malloc_usable_size(nint block);

    /// <summary>Left presses since the last call.</summary>
    public static int TakePresses() => Interlocked.Exchange(ref _presses, 0);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0 && action == 1) Interlocked.Increment(ref _presses);
        if (_next != null) _next(window, button, action, mods);
    }

    /// <summary>Installs the counter on the current window; returns why not, or null.</summary>
    public static string Install()
    {
        Hooked = false;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "no window handle";
        var (lo, hi) = LibraryRange();
        if (lo == 0) return "raylib's library not found in the process map";
        bool InLib(nint p) => p >= lo && p < hi;

        // GLFW 3.4's callbacks, in order: pos size close refresh focus iconify maximize fbsize scale
        // mouseButton cursorPos cursorEnter scroll key char charmods drop. raylib sets the input ones
        // and drop, never charmods.
        const int Slots = 17, MouseSlot = 9, ScanBytes = 4096;
        // look only inside the record's own heap block: past it lies memory that is not GLFW's
        long block;
        try { block = (long)malloc_usable_size(window); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "cannot tell the window record's size"; }
        if (block < Slots * sizeof(nint)) return "window record not recognised (too small)";
        var slots = (nint*)window;
        int found = -1, matches = 0;
        for (int i = 0; i + Slots <= Math.Min(ScanBytes, block) / sizeof(nint); i++)
        {
            var s = slots + i;
            bool ok = s[15] == 0 && InLib(s[16]);
            for (int k = 9; ok && k <= 14; k++) ok = InLib(s[k]);
            for (int k = 0; ok && k < 9; k++) ok = s[k] == 0 || InLib(s[k]);
            if (!ok) continue;
            matches++;
            found = i;
        }
        if (matches != 1) return $"window record not recognised ({matches} candidates)";
        var slot = slots + found + MouseSlot;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> mine = &OnMouseButton;
        if (*slot == (nint)mine) { Hooked = true; return null; }
        _next = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)*slot;
        Interlocked.Exchange(ref _presses, 0);
        *slot = (nint)mine;
        Hooked = true;
        return null;
    }

    static (nint lo, nint hi) LibraryRange()
    {
        nint lo = 0, hi = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                if (!line.Contains("libraylib", StringComparison.Ordinal)) continue;
                var range = line.AsSpan(0, line.IndexOf(' '));
                int dash = range.IndexOf('-');
                var a = (nint)long.Parse(range[..dash], NumberStyles.HexNumber);
                var b = (nint)long.Parse(range[(dash + 1)..], NumberStyles.HexNumber);
                if (lo == 0 || a < lo) lo = a;
                if (b > hi) hi = b;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (lo, hi);
    }
}
