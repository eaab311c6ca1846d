namespace Ashveil.Engine.CameraRig;

/// <summary>Fitting the view of a portrait screen to the 1125 × 2436 reference the levels were framed for.</summary>
public static class CameraFit
{
    public const int ReferenceWidth = 1125;
    public const int ReferenceHeight = 2436;

    /// <summary>
    /// Factor for every field of view: the screen's height at the reference width, rounded, over the
    /// reference height. Taller screens widen the view, squatter ones narrow it.
    /// </summary>
    public static float FovScale(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        return Mathf.RoundToInt((float)ReferenceWidth / screenWidth * screenHeight) / (float)ReferenceHeight;
    }
}
