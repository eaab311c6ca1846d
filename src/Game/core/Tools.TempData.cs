namespace Ashveil;

public static partial class Tools
{
    /// <summary>Fills the lookup caches the drop helpers read (placeholder until the drop helpers land).</summary>
    public static void InitTempData() { }
}
