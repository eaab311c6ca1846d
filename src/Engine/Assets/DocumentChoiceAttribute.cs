namespace Ashveil.Engine.Assets;

/// <summary>
/// A text field that names one member of <see cref="Choices"/> (any case), or is empty. A document naming anything
/// else is told at load, naming the file and the field, and the field keeps its value, rather than when the name
/// is first used.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DocumentChoiceAttribute : Attribute
{
    public readonly Type Choices;

    public DocumentChoiceAttribute(Type choices) => Choices = choices;

    internal bool Allows(string? text)
        => string.IsNullOrEmpty(text)
           || text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse(Choices, text, true, out var v) && Enum.IsDefined(Choices, v!);
}
