using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Ashveil.Engine;

/// <summary>
/// Hints to the processor to start loading an object a few turns before it is read. A crowd's per-frame objects
/// sit all over the heap and each is read once a frame, so without a hint every first read waits for memory.
/// A hint never faults and changes nothing the program sees; where the processor has no such instruction it does
/// nothing.
/// </summary>
public static class CacheHint
{
    const int Line = 64;
    const uint MaxWhole = 1024;

    /// <summary>The object's first <paramref name="bytes"/> (its header and the fields laid out first).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int bytes = Line)
    {
        if (o is null || !Sse.IsSupported) return;
        byte* p = *(byte**)Unsafe.AsPointer(ref o);
        for (int at = 0; at < bytes; at += Line) Sse.Prefetch0(p + at);
    }

    /// <summary>
    /// The whole object, sized from its type's record (the runtime's base size, the second word of the method
    /// table). Only for an object whose header is already near: reading the size loads it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Whole(object? o)
    {
        if (o is null || !Sse.IsSupported) return;
        byte* p = *(byte**)Unsafe.AsPointer(ref o);
        // A big object gets only its first lines: more than the processor keeps in flight would stall the caller.
        uint bytes = Math.Min(*(uint*)(*(byte**)p + 4), MaxWhole);
        // A reference points just past the object's header word, so the object ends a word short of base size from
        // it; the first line was asked for with the header.
        for (uint at = Line; at < bytes; at += Line) Sse.Prefetch0(p + at);
    }

    /// <summary>The first <paramref name="bytes"/> of a value in place (an array's element, a record).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Value<T>(ref readonly T at, int bytes = Line) where T : struct
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.AsRef(in at));
        for (int k = 0; k < bytes; k += Line) Sse.Prefetch0(p + k);
    }

    /// <summary>
    /// Every line a value in place spans, from the line it starts in to the one it ends in: objects are not laid on
    /// line boundaries, so a block of fields read together may start mid-line.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Block<T>(ref readonly T at) where T : struct
    {
        if (!Sse.IsSupported) return;
        nuint p = (nuint)Unsafe.AsPointer(ref Unsafe.AsRef(in at));
        nuint end = p + (nuint)Unsafe.SizeOf<T>();
        for (nuint line = p & ~(nuint)(Line - 1); line < end; line += Line) Sse.Prefetch0((void*)line);
    }

    /// <summary>
    /// The first <paramref name="count"/> elements of an array the caller knows holds at least that many: the array's
    /// length is not read, so a cold array costs no wait here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Elements<T>(T[]? a, int count)
    {
        if (a is null || count <= 0 || !Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(a));
        int bytes = count * Unsafe.SizeOf<T>();
        for (int at = 0; at < bytes; at += Line) Sse.Prefetch0(p + at);
    }

    /// <summary>The first <paramref name="count"/> elements of an array.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Array<T>(T[]? a, int count)
    {
        if (a is null || count <= 0 || !Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(a));
        int bytes = Math.Min(count, a.Length) * Unsafe.SizeOf<T>();
        for (int at = 0; at < bytes; at += Line) Sse.Prefetch0(p + at);
    }
}
