namespace Trivo.Engine.Raylib;

using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

/// <summary>
/// Every press and release of the left mouse button as the window library hands them to raylib, in
/// order, with where the pointer was. raylib itself keeps only the button's state at the end of each
/// frame's event poll, so a press and a release that both arrive between two frames (a quick tap on a
/// busy machine) would leave no trace. raylib has the window library built in without exporting it;
/// its functions are found by name in the library's symbol table, and the button callback is chained
/// in front of raylib's own, which still runs for every event.
/// </summary>
internal static unsafe class ButtonEvents
{
    internal readonly record struct Press(bool Down, Vector2 Position);

    private const int LeftButton = 0;
    private const int ActionRelease = 0, ActionPress = 1;

    private static readonly Queue<Press> _events = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    /// <summary>True once the callback is in place; false where the library's symbols could not be found.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the callback in front of raylib's, once the window is open. False (and polling stays) when it cannot.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux() || FindLibrary() is not { } path) return false;
            var symbols = ElfSymbols.Read(path, "PollInputEvents", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 3) return false;
            var handle = NativeLibrary.Load(path);
            if (!NativeLibrary.TryGetExport(handle, "PollInputEvents", out var exported)) return false;
            nint bias = exported - (nint)symbols["PollInputEvents"];
            var currentContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint window = currentContext();
            if (window == 0) return false;
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
            _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)ours);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or DllNotFoundException or InvalidDataException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Takes the presses and releases since the last call, oldest first.</summary>
    public static bool TryTake(out Press press) => _events.TryDequeue(out press);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // raylib first, so the position and state it keeps are this event's.
        if (_previous != null) _previous(window, button, action, mods);
        if (button != LeftButton || action is not (ActionPress or ActionRelease)) return;
        _events.Enqueue(new Press(action == ActionPress, RL.GetMousePosition()));
    }

    /// <summary>The raylib library this process loaded, from the process's memory map.</summary>
    private static string? FindLibrary()
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int at = line.IndexOf('/');
            if (at < 0) continue;
            string path = line[at..];
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Values of named symbols in the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] elf = File.ReadAllBytes(path);
        var span = elf.AsSpan();
        if (elf.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int s = 0; s < sectionCount; s++)
        {
            var header = Slice(span, sectionsAt + (ulong)(s * sectionSize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong entry = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (entry < 24 || link >= sectionCount) continue;
            var strings = Slice(span, sectionsAt + (ulong)(link * sectionSize), 64);
            var table = Slice(span, BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]));
            for (ulong e = 0; e + entry <= size; e += entry)
            {
                var symbol = Slice(span, at + e, 24);
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (name <= 0 || name >= table.Length) continue;
                var rest = table[name..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string text = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (!wanted.Contains(text)) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value != 0) found.TryAdd(text, value);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, ulong at, ulong length)
    {
        if (at > (ulong)span.Length || length > (ulong)span.Length - at) throw new InvalidDataException("ELF section outside the file");
        return span.Slice((int)at, (int)length);
    }
}
