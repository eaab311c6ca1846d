namespace Ashveil.Engine.Assets;

using Ashveil.Engine.Scene;

/// <summary>
/// Copies a template's prototype into a document being built, without waking it and keeping its names:
/// the copy wakes with the scene it ends up in. Same copying rules as Instantiate.
/// </summary>
internal static class TemplateCloner
{
    public static GameObject CloneUnwoken(GameObject src, Scene? scene) => Cloner.CloneUnwoken(src, scene);
}
