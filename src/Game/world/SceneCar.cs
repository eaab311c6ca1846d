using Ashveil.Engine;

namespace Ashveil;

/// <summary>A car roles can sit in; while they do, their overhead bars stay down.</summary>
public class SceneCar : Behaviour
{
}
