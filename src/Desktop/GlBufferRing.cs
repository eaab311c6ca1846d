using Raylib_cs;

namespace Ashveil.Desktop;

/// <summary>
/// A few vertex buffers taken in turn, each made anew when its data outgrows it: an upload into one never waits for
/// GL to finish drawing from the one before.
/// </summary>
internal sealed unsafe class GlBufferRing
{
    const int Count = 3;
    readonly uint[] m_Vbos = new uint[Count];
    readonly int[] m_Bytes = new int[Count];
    int m_At;

    /// <summary>The buffer of the last upload (0 before any).</summary>
    public uint Current => m_Vbos[m_At];

    /// <summary>
    /// Takes the next buffer and writes <paramref name="bytes"/> from <paramref name="data"/> to its start; one too small
    /// is made anew with room for <paramref name="room"/> bytes, under <paramref name="vao"/> when that is not 0.
    /// </summary>
    public uint Upload(void* data, int bytes, int room, uint vao = 0)
    {
        m_At = (m_At + 1) % Count;
        if (bytes > m_Bytes[m_At])
        {
            if (m_Vbos[m_At] != 0) Rlgl.UnloadVertexBuffer(m_Vbos[m_At]);
            if (vao != 0) Rlgl.EnableVertexArray(vao);
            m_Vbos[m_At] = Rlgl.LoadVertexBuffer(null, room, true);
            if (vao != 0) Rlgl.DisableVertexArray();
            m_Bytes[m_At] = room;
        }
        Rlgl.UpdateVertexBuffer(m_Vbos[m_At], data, bytes, 0);
        return m_Vbos[m_At];
    }

    public void Unload()
    {
        for (int i = 0; i < Count; i++)
        {
            if (m_Vbos[i] != 0) Rlgl.UnloadVertexBuffer(m_Vbos[i]);
            m_Vbos[i] = 0;
            m_Bytes[i] = 0;
        }
    }
}
