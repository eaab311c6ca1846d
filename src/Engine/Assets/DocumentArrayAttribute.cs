using System.Reflection;

namespace Ashveil.Engine.Assets;

/// <summary>
/// A small struct of numbers (a cell coordinate) that documents write as an array of its public fields in the
/// order they are declared, [x, y], rather than as an object.
/// </summary>
[AttributeUsage(AttributeTargets.Struct)]
public sealed class DocumentArrayAttribute : Attribute
{
    internal static FieldInfo[] FieldsOf(Type t)
    {
        var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return fields;
    }
}
