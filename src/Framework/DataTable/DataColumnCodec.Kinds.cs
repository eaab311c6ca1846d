/*
 * Implements each column kind as a nested codec over a few shared helpers for counts, floats and
 * text. Reads advance the caller's reader, passed by ref, so each codec must consume exactly the
 * bytes its writer produced or every later column shifts. Writes append to the writer's current
 * row, so they belong between BeginRow and EndRow. Damaged data is reported as
 * InvalidDataException, the one type DataRowSchema.Parse catches to add the column's name.
 */
using System.Text;
using Ashveil.Engine;

namespace Ashveil.Framework.DataTable;

// The eight kinds. Ints and finite floats are little-endian, a bool is one byte 0 or 1, a text is its UTF-8
// length in 7-bit groups then the bytes, a colour is r g b a, a list is an int32 count then the elements
// (count 0 is no list). A reader refuses every byte pattern the writer never produces.
public abstract partial class DataColumnCodec
{
    /// <summary>
    /// No byte order mark, and invalid text throws in both directions instead of turning into
    /// replacement characters.
    /// </summary>
    static readonly UTF8Encoding s_Utf8 = new(false, true);

    /// <summary>
    /// The order must match DataColumnType, because Of uses the enum value as the index: Color32 is
    /// 4 and sits fifth. A new kind goes at the same position in both.
    /// </summary>
    static readonly DataColumnCodec[] s_All =
    {
        new IntCodec(), new FloatCodec(), new BoolCodec(), new StringCodec(), new Color32Codec(),
        new IntListCodec(), new FloatListCodec(), new StringListCodec(),
    };

    sealed class IntCodec : DataColumnCodec<int>
    {
        public IntCodec() : base(DataColumnType.Int, "int") { }
        public override int Read(ref DataRowReader reader) => reader.ReadInt32();
        public override void Write(DataRowWriter writer, int value) => writer.WriteInt32(value);
        /// <summary>
        /// Unboxing needs a boxed int exactly: a boxed short or long throws, and so does null. The
        /// other value kinds behave the same way.
        /// </summary>
        public override void WriteValue(DataRowWriter writer, object? value) => Write(writer, (int)value!);
    }

    sealed class FloatCodec : DataColumnCodec<float>
    {
        public FloatCodec() : base(DataColumnType.Float, "float") { }
        public override float Read(ref DataRowReader reader) => ReadFinite(ref reader);
        public override void Write(DataRowWriter writer, float value) => writer.WriteSingle(value);
        public override void WriteValue(DataRowWriter writer, object? value) => Write(writer, (float)value!);
    }

    sealed class BoolCodec : DataColumnCodec<bool>
    {
        public BoolCodec() : base(DataColumnType.Bool, "bool") { }

        public override bool Read(ref DataRowReader reader)
        {
            byte b = reader.ReadByte();
            // Taking any non-zero byte as true would let a damaged row load, and writing it back
            // would change its bytes.
            return b switch
            {
                0 => false,
                1 => true,
                _ => throw new InvalidDataException($"bool byte 0x{b:X2} is neither 0 nor 1."),
            };
        }

        public override void Write(DataRowWriter writer, bool value) => writer.WriteByte(value ? (byte)1 : (byte)0);
        public override void WriteValue(DataRowWriter writer, object? value) => Write(writer, (bool)value!);
    }

    sealed class StringCodec : DataColumnCodec<string>
    {
        public StringCodec() : base(DataColumnType.String, "string") { }
        public override string Read(ref DataRowReader reader) => ReadText(ref reader);
        public override void Write(DataRowWriter writer, string value) => WriteText(writer, value);
        /// <summary>
        /// Null is stored as length 0, so it reads back as an empty string, not as null.
        /// </summary>
        public override void WriteValue(DataRowWriter writer, object? value) => WriteText(writer, (string?)value);
    }

    sealed class Color32Codec : DataColumnCodec<Color32>
    {
        public Color32Codec() : base(DataColumnType.Color32, "Color32") { }

        public override Color32 Read(ref DataRowReader reader)
        {
            // Taking all four bytes at once makes a short row fail before any channel is used.
            var rgba = reader.ReadBytes(4);
            return new Color32(rgba[0], rgba[1], rgba[2], rgba[3]);
        }

        public override void Write(DataRowWriter writer, Color32 value)
        {
            writer.WriteByte(value.r); writer.WriteByte(value.g); writer.WriteByte(value.b); writer.WriteByte(value.a);
        }

        public override void WriteValue(DataRowWriter writer, object? value) => Write(writer, (Color32)value!);
    }

    sealed class IntListCodec : DataColumnCodec<TableList<int>?>
    {
        public IntListCodec() : base(DataColumnType.IntArray, "int[]") { }

        public override TableList<int>? Read(ref DataRowReader reader)
        {
            int count = ReadCount(ref reader, 4);
            // An empty list is read as null, so code using the row property must expect null.
            if (count == 0) return null;
            var items = new int[count];
            for (int i = 0; i < count; i++) items[i] = reader.ReadInt32();
            return TableList<int>.Wrap(items);
        }

        public override void Write(DataRowWriter writer, TableList<int>? value) => WriteValue(writer, value);

        public override void WriteValue(DataRowWriter writer, object? value)
        {
            // Accepts an int[] as well as a TableList, so the table compiler can pass plain
            // arrays. Null and an empty list both write a count of 0 and cannot be told apart
            // afterwards.
            var list = (IReadOnlyList<int>?)value;
            writer.WriteInt32(list?.Count ?? 0);
            if (list != null) for (int i = 0; i < list.Count; i++) writer.WriteInt32(list[i]);
        }
    }

    sealed class FloatListCodec : DataColumnCodec<TableList<float>?>
    {
        public FloatListCodec() : base(DataColumnType.FloatArray, "float[]") { }

        public override TableList<float>? Read(ref DataRowReader reader)
        {
            int count = ReadCount(ref reader, 4);
            if (count == 0) return null;
            var items = new float[count];
            // One NaN or infinite element fails the whole list.
            for (int i = 0; i < count; i++) items[i] = ReadFinite(ref reader);
            return TableList<float>.Wrap(items);
        }

        public override void Write(DataRowWriter writer, TableList<float>? value) => WriteValue(writer, value);

        public override void WriteValue(DataRowWriter writer, object? value)
        {
            var list = (IReadOnlyList<float>?)value;
            writer.WriteInt32(list?.Count ?? 0);
            if (list != null) for (int i = 0; i < list.Count; i++) writer.WriteSingle(list[i]);
        }
    }

    sealed class StringListCodec : DataColumnCodec<TableList<string>?>
    {
        public StringListCodec() : base(DataColumnType.StringArray, "string[]") { }

        public override TableList<string>? Read(ref DataRowReader reader)
        {
            // The smallest text is a single byte, the length 0 of an empty string, so three empty
            // strings need only 3 bytes. Longer elements are checked one by one in ReadText.
            int count = ReadCount(ref reader, 1);
            if (count == 0) return null;
            var items = new string[count];
            for (int i = 0; i < count; i++) items[i] = ReadText(ref reader);
            return TableList<string>.Wrap(items);
        }

        public override void Write(DataRowWriter writer, TableList<string>? value) => WriteValue(writer, value);

        public override void WriteValue(DataRowWriter writer, object? value)
        {
            var list = (IReadOnlyList<string>?)value;
            writer.WriteInt32(list?.Count ?? 0);
            // A null element is written as empty text, which keeps the count and the elements in
            // step.
            if (list != null) for (int i = 0; i < list.Count; i++) WriteText(writer, list[i]);
        }
    }

    // The count is checked against the bytes left before anything is allocated, so a damaged count
    // fails its table instead of asking for gigabytes.
    static int ReadCount(ref DataRowReader reader, int smallestElement)
    {
        int count = reader.ReadInt32();
        if (count < 0) throw new InvalidDataException($"negative list count {count}.");
        // The product is taken as long because it can overflow an int: 1073741824 elements of 4
        // bytes would wrap to 0 and pass. With 10 bytes left, 3 ints need 12 and are refused.
        if ((long)count * smallestElement > reader.Remaining)
            throw new InvalidDataException($"list count {count} is larger than the {reader.Remaining} bytes left in the row.");
        return count;
    }

    // The compiler refuses infinite and NaN cells, so one in a file is damage.
    static float ReadFinite(ref DataRowReader reader)
    {
        float value = reader.ReadSingle();
        return float.IsFinite(value) ? value : throw new InvalidDataException($"the float {value} is not a finite number.");
    }

    static string ReadText(ref DataRowReader reader)
    {
        int length = reader.Read7BitLength();
        if (length == 0) return string.Empty;
        // Checked before ReadBytes, which would also throw, so that the message gives the length
        // and the bytes left.
        if (length > reader.Remaining)
            throw new InvalidDataException($"string length {length} runs past the end of the row ({reader.Remaining} bytes left).");
        var bytes = reader.ReadBytes(length);
        try
        {
            return s_Utf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            // DecoderFallbackException is an ArgumentException, which Parse does not catch;
            // converting it lets the error name its column.
            throw new InvalidDataException("the text is not valid UTF-8.");
        }
    }

    static void WriteText(DataRowWriter writer, string? text)
    {
        text ??= string.Empty;
        // The prefix counts bytes, not characters: "é" is one character but 2 bytes. An unpaired
        // surrogate throws here, before anything of this text is written.
        int length = s_Utf8.GetByteCount(text);
        // A length below 128 takes one byte; 200 takes two, 0xC8 then 0x01.
        writer.Write7BitLength(length);
        if (length == 0) return;
        byte[] bytes = s_Utf8.GetBytes(text);
        writer.WriteBytes(bytes);
    }
}
