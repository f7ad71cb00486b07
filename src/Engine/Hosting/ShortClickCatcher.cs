using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Chordway.Engine;

/// <summary>
/// Catches mouse presses that are released again before the frame looks at the button. raylib keeps only the
/// button's latest state, so a press and release that arrive together (a touchpad tap sends both at once) leave no
/// trace; this puts a listener in front of raylib's own for the window's button events, notes every press, and passes
/// each event on unchanged.
/// </summary>
/// <remarks>
/// The window layer's functions are not exported by the raylib library, so the listener is installed through the
/// library's symbol table (Linux builds keep it). Where that cannot be read the catcher stays off and clicks work as
/// before, only taps shorter than a frame are missed; one debug line says so.
/// </remarks>
internal static unsafe class ShortClickCatcher
{
    private const int PressAction = 1;
    private const int LeftButton = 0;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static int pressed;

    /// <summary>True once the listener is in place.</summary>
    public static bool IsInstalled { get; private set; }

    /// <summary>Puts the listener in front of raylib's for the open window.</summary>
    public static void Install()
    {
        if (IsInstalled) return;
        try
        {
            if (!OperatingSystem.IsLinux() || FindRaylib() is not { } library) return;
            var symbols = ElfSymbols.Read(library.Path, "glfwSetMouseButtonCallback", "InitWindow");
            if (symbols.Count < 2 || !NativeLibrary.TryGetExport(library.Handle, "InitWindow", out var initWindow)) return;
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (initWindow - (nint)symbols["InitWindow"] + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
            if (window == 0) return;
            previous = setCallback(window, &OnMouseButton);
            IsInstalled = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException)
        {
            Log.Debug($"Short clicks are not caught: {e.Message}");
        }
        finally
        {
            if (!IsInstalled) Log.Debug("Short clicks are not caught on this platform: a tap shorter than a frame may be missed.");
        }
    }

    /// <summary>True when the left button went down since the last call (even if it is up again).</summary>
    public static bool TakePress() => Interlocked.Exchange(ref pressed, 0) != 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action == PressAction) Volatile.Write(ref pressed, 1);
        if (previous != null) previous(window, button, action, mods);
    }

    private static (string Path, nint Handle)? FindRaylib()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle)) return null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var path = line.IndexOf('/') is var at and >= 0 ? line[at..].Trim() : "";
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return (path, handle);
        }
        return null;
    }
}

/// <summary>Reads symbol values from the static symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>The values of the named symbols found (missing ones are left out).</summary>
    public static Dictionary<string, ulong> Read(string file, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[2] != (byte)'L' || bytes[3] != (byte)'F' || bytes[4] != 2 || bytes[5] != 1)
            throw new InvalidDataException($"{Path.GetFileName(file)} is not a 64-bit little-endian ELF file");
        var span = bytes.AsSpan();
        var sectionsAt = (long)U64(span, 0x28);
        int count = U16(span, 0x3C), size = U16(span, 0x3A);
        if (size != SectionHeaderSize || sectionsAt + (long)count * size > bytes.Length) throw new InvalidDataException("section table out of the file");
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var header = span.Slice((int)(sectionsAt + i * size), size);
            if (U32(header, 4) != SymbolTableType) continue;
            long offset = (long)U64(header, 24), length = (long)U64(header, 32);
            var link = (int)U32(header, 40);
            if (link >= count || offset + length > bytes.Length) throw new InvalidDataException("symbol table out of the file");
            var strings = span.Slice((int)(sectionsAt + link * size), size);
            long stringsAt = (long)U64(strings, 24), stringsLength = (long)U64(strings, 32);
            for (long s = offset; s + SymbolSize <= offset + length; s += SymbolSize)
            {
                var nameAt = stringsAt + U32(span, (int)s);
                if (nameAt >= stringsAt + stringsLength) continue;
                var end = span[(int)nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(span.Slice((int)nameAt, end));
                if (wanted.Contains(name)) found[name] = U64(span, (int)s + 8);
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
