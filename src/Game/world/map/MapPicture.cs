/*
 * Builds a material around the picture once, on waking, and hands it to the mesh renderer on the
 * same object, with shadows off.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Draws its object's mesh with a picture, unlit: the world map's painted background.</summary>
public class MapPicture : Behaviour
{
    /// <summary>
    /// Read only in Awake, so a later change does not reach the material.
    /// </summary>
    public Texture2D? m_Texture;

    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            Log.Warning("Map picture '{0}' has no renderer to draw on.", gameObject.name);
            return;
        }
        if (m_Texture == null) Log.Warning("Map picture '{0}' has no picture; it is drawn plain.", gameObject.name);
        // Replaces the material instead of editing the old one, which other renderers may share.
        renderer.sharedMaterial = new Material(Color.white) { mainTexture = m_Texture, unlit = true };
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        renderer.receiveShadows = false;
    }
}
