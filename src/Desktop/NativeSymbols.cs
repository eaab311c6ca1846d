using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ashveil.Desktop;

/// <summary>
/// Finds functions of the window library that Raylib links in but does not export (its GLFW), by reading
/// the symbol table of the loaded libraylib.so. The address is trusted only when two exported functions
/// agree on where the library was loaded, so a different build of the file is refused, not guessed at.
/// </summary>
internal static class NativeSymbols
{
    public static IntPtr FindInRaylib(string symbol, out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) { why = "this platform has no event hook"; return IntPtr.Zero; }
        try
        {
            string? path = LoadedPath("libraylib.so");
            if (path == null) { why = "libraylib.so is not loaded"; return IntPtr.Zero; }
            if (!NativeLibrary.TryLoad(path, out var handle)) { why = "libraylib.so cannot be opened"; return IntPtr.Zero; }
            try
            {
                var table = ReadSymbols(File.ReadAllBytes(path), symbol, nameof(Raylib.InitWindow), nameof(Raylib.CloseWindow));
                if (table == null) { why = "libraylib.so has no symbol table"; return IntPtr.Zero; }
                if (!table.TryGetValue(symbol, out long wanted) || wanted == 0) { why = $"libraylib.so has no {symbol}"; return IntPtr.Zero; }
                long baseA = (long)NativeLibrary.GetExport(handle, nameof(Raylib.InitWindow)) - table[nameof(Raylib.InitWindow)];
                long baseB = (long)NativeLibrary.GetExport(handle, nameof(Raylib.CloseWindow)) - table[nameof(Raylib.CloseWindow)];
                if (baseA != baseB) { why = "libraylib.so on disk differs from the one loaded"; return IntPtr.Zero; }
                return (IntPtr)(baseA + wanted);
            }
            finally { NativeLibrary.Free(handle); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or KeyNotFoundException or ArgumentException)
        {
            why = e.Message;
            return IntPtr.Zero;
        }
    }

    /// <summary>The file a loaded library came from, read from the process's memory map.</summary>
    static string? LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line.Substring(slash);
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }

    /// <summary>Values of the named symbols from an ELF64 little-endian file's .symtab, or null when it has none.</summary>
    static Dictionary<string, long>? ReadSymbols(byte[] elf, params string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return null;
        var span = elf.AsSpan();
        long shoff = BinaryPrimitives.ReadInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var found = new Dictionary<string, long>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice((int)(shoff + (long)i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            long offset = BinaryPrimitives.ReadInt64LittleEndian(sh[0x18..]);
            long size = BinaryPrimitives.ReadInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = BinaryPrimitives.ReadInt64LittleEndian(sh[0x38..]);
            var strSh = span.Slice((int)(shoff + (long)link * shentsize), 64);
            long strOffset = BinaryPrimitives.ReadInt64LittleEndian(strSh[0x18..]);
            for (long at = offset; at + entsize <= offset + size; at += entsize)
            {
                var sym = span.Slice((int)at, (int)entsize);
                int nameAt = (int)(strOffset + BinaryPrimitives.ReadUInt32LittleEndian(sym));
                int end = span[nameAt..].IndexOf((byte)0);
                var name = span.Slice(nameAt, end);
                foreach (var wanted in names)
                    if (name.Length == wanted.Length && System.Text.Encoding.ASCII.GetString(name) == wanted && (sym[4] & 0xF) == 2) // STT_FUNC
                        found[wanted] = BinaryPrimitives.ReadInt64LittleEndian(sym[8..]);
            }
            return found;
        }
        return null;
    }
}
