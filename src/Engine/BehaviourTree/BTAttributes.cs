namespace Ashveil.Engine.BehaviourTree;

/// <summary>Offers a method of an agent type to its trees, under its own name or <see cref="Name"/>.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class BTMethodAttribute : Attribute
{
    public BTMethodAttribute(string? name = null) { Name = name; }
    public string? Name { get; }
}

/// <summary>Offers a field or property of an agent type to its trees for reading and writing.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class BTPropertyAttribute : Attribute
{
    public BTPropertyAttribute(string? name = null) { Name = name; }
    public string? Name { get; }
}
