/*
 * Wraps values as objects so that a state machine can keep different types in one table, with
 * typed access through Value and untyped access through GetValue and SetValue.
 */
namespace Ashveil.Framework.Fsm;

/// <summary>A named, typed value kept by a state machine (a procedure variable).</summary>
public abstract class Variable : IReference
{
    public abstract Type Type { get; }
    public abstract object? GetValue();
    public abstract void SetValue(object? value);
    public abstract void Clear();
}

public abstract class Variable<T> : Variable
{
    public T? Value { get; set; }
    public override Type Type => typeof(T);
    public override object? GetValue() => Value;
    /// <summary>
    /// A cast, not a conversion: a boxed float given to a VarInt32 throws, and so does null for a
    /// value type.
    /// </summary>
    public override void SetValue(object? value) => Value = (T?)value;
    public override void Clear() => Value = default;
    public override string ToString() => Value?.ToString() ?? "<Null>";
}

/// <summary>
/// Converting from bool builds a new object, so assigning to a variable replaces it and leaves
/// earlier holders unchanged. Converting a null VarBoolean back throws.
/// </summary>
public sealed class VarBoolean : Variable<bool> { public static implicit operator VarBoolean(bool v) => new() { Value = v }; public static implicit operator bool(VarBoolean v) => v.Value; }
public sealed class VarInt32 : Variable<int> { public static implicit operator VarInt32(int v) => new() { Value = v }; public static implicit operator int(VarInt32 v) => v.Value; }
public sealed class VarSingle : Variable<float> { public static implicit operator VarSingle(float v) => new() { Value = v }; public static implicit operator float(VarSingle v) => v.Value; }
public sealed class VarString : Variable<string> { public static implicit operator VarString(string v) => new() { Value = v }; public static implicit operator string?(VarString v) => v.Value; }
