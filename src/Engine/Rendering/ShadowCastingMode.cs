/*
 * Shadow setting held by each Renderer, which starts at On, although the enum's zero default is
 * Off.
 */
namespace Ashveil.Engine.Rendering;

public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}
