using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Ashveil.Engine.Animation;

/// <summary>
/// Hints to the processor to start loading a rig's data a few rigs ahead of the one being posed. A crowd's
/// animators, layers, poses and bones sit all over the heap, and each is read once a frame: without a hint every
/// first read of each waits for memory. A hint never faults and changes nothing the program sees; where the
/// processor has no such instruction it does nothing.
/// </summary>
internal static class CachePrefetch
{
    const int Line = 64;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int bytes = Line)
    {
        if (o is null || !Sse.IsSupported) return;
        byte* p = *(byte**)Unsafe.AsPointer(ref o);
        for (int at = 0; at < bytes; at += Line) Sse.Prefetch0(p + at);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Array<T>(T[]? a, int count)
    {
        if (a is null || count <= 0 || !Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(a));
        int bytes = Math.Min(count, a.Length) * Unsafe.SizeOf<T>();
        for (int at = 0; at < bytes; at += Line) Sse.Prefetch0(p + at);
    }
}
