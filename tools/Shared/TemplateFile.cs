using Ashveil.Engine;

namespace Ashveil.ContentTools;

/// <summary>Writes a built object as a document and says where, as every content builder reports its output.</summary>
public static class TemplateFile
{
    /// <summary>Writes the object's document and destroys the object, which only existed to be written.</summary>
    public static void Write(string path, GameObject go)
    {
        Write(path, DocumentWriter.Write(go) + "\n");
        EngineObject.DestroyImmediate(go);
    }

    public static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        Console.WriteLine(path);
    }
}
