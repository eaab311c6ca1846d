using Ashveil.Framework;

namespace Ashveil.TableMutation;

/// <summary>
/// Where the length fields and texts of a well-formed table file sit, found by walking it with its schema,
/// so a mutation can aim at them rather than at random bytes.
/// </summary>
public sealed class FieldMap
{
    /// <summary>Each row record: where its length field sits and where its bytes start.</summary>
    public List<(int LengthAt, int Start, int Length)> Records { get; } = new();

    /// <summary>Offsets of int32 length fields: row lengths and list counts.</summary>
    public List<int> Int32Lengths { get; } = new();

    /// <summary>String length prefixes in 7-bit groups: where each starts and how many bytes it takes.</summary>
    public List<(int At, int Size)> TextLengths { get; } = new();

    /// <summary>The bytes of non-empty texts.</summary>
    public List<(int At, int Length)> Texts { get; } = new();

    public static FieldMap Of(byte[] file, DataRowSchema schema)
    {
        var map = new FieldMap();
        int position = 0, index = 0;
        while (position < file.Length)
        {
            int lengthAt = position;
            if (!DataTableFormat.TryReadRecord(file, ref position, index++, out int start, out int length, out string error))
                throw new InvalidDataException($"the table to mutate is itself damaged: {error}");
            map.Int32Lengths.Add(lengthAt);
            map.Records.Add((lengthAt, start, length));
            var reader = new DataRowReader(file.AsSpan(start, length));
            reader.ReadInt32();
            foreach (var column in schema.Columns) map.Walk(ref reader, start, column.Type);
        }
        return map;
    }

    void Walk(ref DataRowReader reader, int start, DataColumnType type)
    {
        switch (type)
        {
            case DataColumnType.Int:
            case DataColumnType.Float:
            case DataColumnType.Color32: reader.ReadBytes(4); break;
            case DataColumnType.Bool: reader.ReadByte(); break;
            case DataColumnType.String: Text(ref reader, start); break;
            case DataColumnType.IntArray:
            case DataColumnType.FloatArray:
            case DataColumnType.StringArray:
                Int32Lengths.Add(start + reader.Position);
                int count = reader.ReadInt32();
                for (int i = 0; i < count; i++)
                {
                    if (type == DataColumnType.StringArray) Text(ref reader, start);
                    else reader.ReadBytes(4);
                }
                break;
        }
    }

    void Text(ref DataRowReader reader, int start)
    {
        int at = start + reader.Position;
        int length = reader.Read7BitLength();
        TextLengths.Add((at, start + reader.Position - at));
        if (length > 0) Texts.Add((start + reader.Position, length));
        reader.ReadBytes(length);
    }
}
