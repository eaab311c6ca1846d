namespace Ashveil.Engine.Rendering;

/// <summary>An off-screen colour and depth target a camera can draw into, and the UI can show.</summary>
public sealed class RenderTexture : EngineObject
{
    int m_Width, m_Height;

    public RenderTexture(int width, int height, int depth = 24)
    {
        m_Width = Math.Max(1, width);
        m_Height = Math.Max(1, height);
        this.depth = depth;
        name = "RenderTexture";
    }

    public int width { get => m_Width; set { m_Width = Math.Max(1, value); version++; } }
    public int height { get => m_Height; set { m_Height = Math.Max(1, value); version++; } }
    public int depth { get; set; }

    /// <summary>Bumped when the size changes so the backend rebuilds its target.</summary>
    internal int version;
    /// <summary>The backend's own target object.</summary>
    internal object? nativeHandle;
    internal int nativeVersion = -1;

    /// <summary>Drops the GPU target; it is built again on next use.</summary>
    public void Release() => version++;
}
