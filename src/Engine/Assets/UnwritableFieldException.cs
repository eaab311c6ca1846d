namespace Ashveil.Engine.Assets;

/// <summary>
/// A component was to be written with a saved field of a kind no document holds; the message names the object,
/// the component, the field and its type. Writing stops rather than leave the field out.
/// </summary>
public sealed class UnwritableFieldException : InvalidOperationException
{
    public UnwritableFieldException(string message) : base(message) { }
}
