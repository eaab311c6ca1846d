namespace Ashveil.Engine.Assets;

/// <summary>Base of the loaded asset kinds that are not plain bytes or text.</summary>
public abstract class Asset
{
    protected Asset(string path) => this.path = path ?? string.Empty;

    /// <summary>The asset's path as "Assets/..." (empty for assets built in code).</summary>
    public string path { get; }

    /// <summary>File name without extension.</summary>
    public string name => Path.GetFileNameWithoutExtension(path);

    public override string ToString() => $"{GetType().Name} '{path}'";
}
