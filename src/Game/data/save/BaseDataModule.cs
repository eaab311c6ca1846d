namespace Ashveil;

/// <summary>A save module: one part of the saved record, written as its own JSON text.</summary>
public abstract class BaseDataModule
{
    /// <summary>Puts the module into its starting state (no saved data).</summary>
    public abstract void InitDefault();

    /// <summary>Replaces the module's state with the one in the JSON text.</summary>
    public abstract void SetDataJson(string info);

    /// <summary>The module's state as JSON text.</summary>
    public abstract string GetDataJson();
}

/// <summary>A module's registry key: its type and a name (empty for every save module).</summary>
public readonly struct TypeNamePair : IEquatable<TypeNamePair>
{
    readonly Type? m_Type;
    readonly string m_Name;

    public TypeNamePair(Type type) : this(type, string.Empty) { }

    public TypeNamePair(Type type, string? name)
    {
        m_Type = type ?? throw new ArgumentException("Type is invalid.");
        m_Name = name ?? string.Empty;
    }

    public Type Type => m_Type ?? throw new InvalidOperationException("Type is invalid.");
    public string Name => m_Name ?? string.Empty;

    public override string ToString()
    {
        if (m_Type == null) throw new InvalidOperationException("Type is invalid.");
        return string.IsNullOrEmpty(m_Name) ? m_Type.FullName! : $"{m_Type.FullName}.{m_Name}";
    }

    public override int GetHashCode() => (m_Type?.GetHashCode() ?? 0) ^ Name.GetHashCode();
    public override bool Equals(object? obj) => obj is TypeNamePair p && Equals(p);
    public bool Equals(TypeNamePair other) => m_Type == other.m_Type && Name == other.Name;
    public static bool operator ==(TypeNamePair a, TypeNamePair b) => a.Equals(b);
    public static bool operator !=(TypeNamePair a, TypeNamePair b) => !a.Equals(b);
}
