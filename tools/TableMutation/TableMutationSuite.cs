/*
 * Damages compiled table files in repeatable ways and classifies what the table manager makes of
 * each mutant. The constructor keeps every file beside a FieldMap of its offsets; Cases deals out
 * table, kind and seed, Mutate turns one such case into bytes, and Run passes them to Judge, which
 * loads them and compares the result with the mutant. The stored files and maps are shared by all
 * cases and must stay unchanged, so Mutate edits a copy. WithManifest decides whether a load is
 * also given the manifest of the undamaged files.
 */
using System.Buffers.Binary;
using Ashveil.Framework;
using Ashveil.Framework.DataTable;
using Ashveil.TableCompiler;

using Random = System.Random;

namespace Ashveil.TableMutation;

/// <summary>
/// Seeded mutants of the game's table files, each loaded through the table manager the game uses and
/// judged by what came out. A loaded table must write back to exactly the mutant's bytes: then every byte
/// was read as the writer means it. Anything else must be refused, naming the table and the row.
/// </summary>
public sealed class TableMutationSuite
{
    /// <summary>
    /// Any of these makes a text undecodable wherever it lands, so the mutation need not know where
    /// characters begin.
    /// </summary>
    static readonly byte[] s_NeverUtf8 = { 0xC0, 0xC1, 0xF5, 0xF8, 0xFB, 0xFE, 0xFF };

    /// <summary>
    /// Holds the arrays it is given, without copying them. Its keys match those of m_Maps, and each
    /// map's offsets fit exactly these bytes.
    /// </summary>
    readonly Dictionary<string, byte[]> m_Files = new(StringComparer.Ordinal);
    readonly Dictionary<string, FieldMap> m_Maps = new(StringComparer.Ordinal);

    public TableMutationSuite(IReadOnlyDictionary<string, byte[]> files)
    {
        foreach (var (name, bytes) in files)
        {
            m_Files[name] = bytes;
            // The walk throws InvalidDataException when a file is already damaged, so a suite
            // exists only for files whose records could be walked.
            m_Maps[name] = FieldMap.Of(bytes, SchemaOf(name));
        }
        // The order comes from DataTableNames, not from the dictionary, because Cases picks tables
        // by index and a seeded run must give the same cases again.
        Tables = DataTableExtension.DataTableNames.Where(m_Files.ContainsKey).ToArray();
    }

    /// <summary>The tables the game loads, compiled from their sources in a folder (content/tables).</summary>
    public static TableMutationSuite FromSources(string folder)
    {
        var files = new Dictionary<string, byte[]>();
        foreach (string name in DataTableExtension.DataTableNames)
        {
            var result = Compiler.Compile(name, File.ReadAllText(Path.Combine(folder, name + ".tsv")));
            // One table that fails to compile stops the whole suite, since its mutants would have
            // no sound file to start from.
            if (!result.Ok) throw new InvalidDataException($"{name}: {string.Join("; ", result.Errors)}");
            files[name] = result.Bytes!;
        }
        return new TableMutationSuite(files);
    }

    /// <summary>content/tables of the checkout above a folder.</summary>
    public static string FindSources(string from)
    {
        // Climbs from the given folder itself towards the root until a folder holds the solution
        // file; dir ends as null when none does.
        var dir = new DirectoryInfo(from);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "EmberTide.slnx"))) dir = dir.Parent;
        return dir == null
            ? throw new DirectoryNotFoundException($"no EmberTide.slnx above {from}")
            : Path.Combine(dir.FullName, "content", "tables");
    }

    public IReadOnlyList<string> Tables { get; }

    /// <summary>
    /// Loads are checked against the manifest of the unmutated files, as the game's start-up does; off, the
    /// rows' reader is judged alone.
    /// </summary>
    public bool WithManifest { get; set; } = true;

    byte[]? m_Manifest;

    /// <summary>
    /// Built on first use from the stored files and then kept, so a mutant is compared with what
    /// the build would have written, never with itself.
    /// </summary>
    byte[] Manifest => m_Manifest ??= System.Text.Encoding.UTF8.GetBytes(TableManifest.Write(
        m_Files.Select(f => new KeyValuePair<string, byte[]>(f.Key + "." + DataTableExtension.DataTableAssetExtension, f.Value))));

    /// <summary>
    /// Hands out the stored array itself. Writing to it would change the start of later mutants and
    /// leave the field map wrong.
    /// </summary>
    public byte[] FileOf(string table) => m_Files[table];

    /// <summary>The <paramref name="count"/> cases of a run: tables and kinds in turn, each with its own seed.</summary>
    public IEnumerable<MutationCase> Cases(int count, int seed, MutationKind? only = null)
    {
        // The table changes with every case and the kind after each full round of tables: with 3
        // tables, case 7 takes table 1 and kind 2 (7 / 3). Its seed under run seed 1 is 100003 + 7
        // = 100010. Runs with neighbouring seeds share no case seed until a run passes 100003
        // cases, and overflow simply wraps. Tables must not be empty, as its count is a divisor.
        var kinds = only is { } k ? new[] { k } : Enum.GetValues<MutationKind>();
        for (int i = 0; i < count; i++)
            yield return new MutationCase(Tables[i % Tables.Count], kinds[i / Tables.Count % kinds.Length], unchecked(seed * 100_003 + i));
    }

    /// <summary>
    /// The same case gives the same bytes as long as the stored file and the sequence of random
    /// draws stay the same. Adding, removing or reordering a draw, including those in the case
    /// guards, changes what a recorded seed produces. Offsets come from the map of the undamaged
    /// file, so each branch must use them before its own edits shift them.
    /// </summary>
    public byte[] Mutate(MutationCase c)
    {
        var random = new Random(c.Seed);
        var bytes = new List<byte>(m_Files[c.Table]);
        var map = m_Maps[c.Table];
        switch (c.Kind)
        {
            case MutationKind.BitFlip when bytes.Count > 0:
                // Draws one to four flips. Two may hit the same bit and cancel out, so a mutant
                // can equal its file, which Judge reports as LoadedUnchanged.
                for (int n = random.Next(1, 5); n > 0; n--) bytes[random.Next(bytes.Count)] ^= (byte)(1 << random.Next(8));
                break;
            case MutationKind.Truncate when bytes.Count > 0:
                // The new length is below the old one, so at least one byte goes, and the result
                // may be empty.
                bytes = bytes.GetRange(0, random.Next(bytes.Count));
                break;
            // The coin toss in the guard splits this kind in two: on a miss, control moves to the
            // next DeleteBytes case, which ignores row boundaries.
            case MutationKind.DeleteBytes when map.Records.Count > 0 && random.Next(2) == 0:
                {
                    // Inside one row, its length made to match: the framing holds and the columns must notice.
                    var (lengthAt, start, length) = map.Records[random.Next(map.Records.Count)];
                    if (length == 0) goto default;
                    int at = start + random.Next(length);
                    // Clamped so the cut stays inside the row: with start 100, length 10 and at
                    // 107, no more than 3 bytes go.
                    int n = Math.Min(random.Next(1, 9), start + length - at);
                    bytes.RemoveRange(at, n);
                    // The length field lies before the removed bytes, so its offset still holds.
                    SetInt32(bytes, lengthAt, length - n);
                    break;
                }
            case MutationKind.DeleteBytes when bytes.Count > 0:
                {
                    int at = random.Next(bytes.Count);
                    // Here the length fields are left alone, so the cut usually puts the framing
                    // out of step as well.
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 9), bytes.Count - at));
                    break;
                }
            case MutationKind.InsertBytes when map.Records.Count > 0 && random.Next(2) == 0:
                {
                    // Into one row (often at its end), its length made to match.
                    var (lengthAt, start, length) = map.Records[random.Next(map.Records.Count)];
                    // Bytes added at the very end follow the last column. A reader that ignored
                    // them would load the table, and the write-back in Judge would then come out
                    // shorter than the mutant.
                    int at = random.Next(2) == 0 ? start + length : start + random.Next(length + 1);
                    var junk = new byte[random.Next(1, 9)];
                    random.NextBytes(junk);
                    bytes.InsertRange(at, junk);
                    SetInt32(bytes, lengthAt, length + junk.Length);
                    break;
                }
            case MutationKind.HugeLength when map.Int32Lengths.Count + map.TextLengths.Count > 0:
                {
                    // One draw covers both lists, int32 fields first: with 10 of those and 5 text
                    // lengths, pick 12 means text length 2.
                    int pick = random.Next(map.Int32Lengths.Count + map.TextLengths.Count);
                    int huge = random.Next(4) switch
                    {
                        0 => int.MaxValue,
                        1 => 0x40000000,
                        2 => 0x7FFFFFF0,
                        _ => bytes.Count + random.Next(1, 100_000),
                    };
                    // An int32 field is overwritten in place, but a text length may grow from one
                    // byte to five. The row's own length field is not adjusted for that, so the
                    // row no longer ends where its length says.
                    if (pick < map.Int32Lengths.Count) SetInt32(bytes, map.Int32Lengths[pick], huge);
                    else Splice(bytes, map.TextLengths[pick - map.Int32Lengths.Count], SevenBit((uint)huge));
                    break;
                }
            case MutationKind.NegativeLength when map.Int32Lengths.Count + map.TextLengths.Count > 0:
                {
                    int pick = random.Next(map.Int32Lengths.Count + map.TextLengths.Count);
                    // The last arm yields -2 or lower, so it never repeats the -1 of the first.
                    // Text lengths have no sign, so theirs gets the top bit set instead.
                    if (pick < map.Int32Lengths.Count)
                        SetInt32(bytes, map.Int32Lengths[pick], random.Next(3) switch { 0 => -1, 1 => int.MinValue, _ => -random.Next(2, int.MaxValue) });
                    else Splice(bytes, map.TextLengths[pick - map.Int32Lengths.Count], SevenBit(0x80000000u | (uint)random.Next()));
                    break;
                }
            case MutationKind.InvalidUtf8 when map.Texts.Count > 0:
                {
                    var (at, length) = map.Texts[random.Next(map.Texts.Count)];
                    if (length >= 3 && random.Next(2) == 0)
                    {
                        // Leaves room for three bytes inside the text: a length of 5 allows
                        // offsets 0 to 2, and the last byte written is then at most offset 4.
                        int p = at + random.Next(length - 2);
                        // U+D800 to U+DFFF, which UTF-8 may not carry.
                        bytes[p] = 0xED;
                        // The second byte falls in A0 to BF. After ED, a byte from 80 to 9F would
                        // start a valid character, so the 0xA0 is what makes the sequence illegal.
                        bytes[p + 1] = (byte)(0xA0 | random.Next(0x20));
                        bytes[p + 2] = (byte)(0x80 | random.Next(0x40));
                    }
                    else bytes[at + random.Next(length)] = s_NeverUtf8[random.Next(s_NeverUtf8.Length)];
                    break;
                }
            case MutationKind.ValueByte when map.Records.Exists(r => r.Length > 4):
                {
                    // A record of 4 bytes holds nothing but its id, so it offers no value to
                    // change.
                    var rows = map.Records.FindAll(r => r.Length > 4);
                    var (_, start, length) = rows[random.Next(rows.Count)];
                    int at = start + 4 + random.Next(length - 4); // past the id
                    // Adding 1 to 255 modulo 256 always gives a different byte, for example 250 +
                    // 10 becomes 4. The byte hit may belong to a list count or a text length
                    // inside the row, not just to a plain value.
                    bytes[at] = (byte)(bytes[at] + random.Next(1, 256));
                    break;
                }
            case MutationKind.DropRow when map.Records.Count > 0:
                {
                    var (lengthAt, start, length) = map.Records[random.Next(map.Records.Count)];
                    // Takes the length field along with the row's bytes, so the remaining records
                    // still follow one another and the reader alone may rightly accept the file.
                    bytes.RemoveRange(lengthAt, start + length - lengthAt);
                    break;
                }
            case MutationKind.SwapRows when map.Records.Count > 1:
                {
                    // Stops one short of the last record so that a later one remains to swap with:
                    // of 5 records, a = 1 leaves 2, 3 or 4 as the second.
                    int a = random.Next(map.Records.Count - 1);
                    var first = map.Records[a];
                    var second = map.Records[a + 1 + random.Next(map.Records.Count - a - 1)];
                    var one = bytes.GetRange(first.LengthAt, first.Start + first.Length - first.LengthAt);
                    var two = bytes.GetRange(second.LengthAt, second.Start + second.Length - second.LengthAt);
                    // The later record is replaced first. Records can differ in size, and starting
                    // with the earlier one would shift the bytes that second.LengthAt points to.
                    bytes.RemoveRange(second.LengthAt, two.Count);
                    bytes.InsertRange(second.LengthAt, one);
                    bytes.RemoveRange(first.LengthAt, one.Count);
                    bytes.InsertRange(first.LengthAt, two);
                    break;
                }
            case MutationKind.EmptyRow when map.Records.Count > 0:
                {
                    var (lengthAt, start, length) = map.Records[random.Next(map.Records.Count)];
                    // Keeps the length field and sets it to 0, so the row is framed correctly but
                    // lacks even its id.
                    bytes.RemoveRange(start, length);
                    SetInt32(bytes, lengthAt, 0);
                    break;
                }
            case MutationKind.CutAtRow when map.Records.Count > 0:
                // Keeps the records before the chosen one; choosing the first leaves an empty
                // file.
                bytes = bytes.GetRange(0, map.Records[random.Next(map.Records.Count)].LengthAt);
                break;
            // Also works on an empty file: the position can then only be 0, and the junk becomes
            // the whole mutant.
            default:
                {
                    // Inserted bytes, and every kind that finds nothing to aim at (the empty tables).
                    int at = random.Next(bytes.Count + 1);
                    var junk = new byte[random.Next(1, 9)];
                    random.NextBytes(junk);
                    bytes.InsertRange(at, junk);
                    break;
                }
        }
        return bytes.ToArray();
    }

    /// <summary>Loads the mutant of a case through a fresh table manager and judges the outcome.</summary>
    public MutationResult Run(MutationCase c) => Judge(c) with { WithManifest = WithManifest };

    /// <summary>
    /// The checks run in a fixed order, and the first that applies names the outcome: escaped
    /// exception, memory, number of answers, refusal, missing table, then write-back. Excess memory
    /// is therefore reported even when the table was properly refused.
    /// </summary>
    MutationResult Judge(MutationCase c)
    {
        byte[] mutant = Mutate(c);
        // The loader's manifest and the manager's manifest name both follow WithManifest and have
        // to change together.
        var loader = new OneAssetLoader(DataTableExtension.GetDataTableAssetName(c.Table), mutant, WithManifest ? Manifest : null);
        var manager = new DataTableManager(loader);
        if (WithManifest) manager.ManifestAssetName = DataTableExtension.ManifestAssetName;
        string? failure = null;
        int answers = 0;
        // Subscribed before the load because OneAssetLoader calls back before it returns. Both
        // events add to one counter, so silence gives 0 and a success followed by a failure gives
        // 2.
        manager.LoadDataTableSuccess += (_, _) => answers++;
        manager.LoadDataTableFailure += (_, e) => { answers++; failure = e.ErrorMessage; };

        // Taken after the mutant and the manifest exist, so their cost is not charged to the load.
        // It counts what this thread allocates, whether or not it is collected later.
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            manager.LoadDataTable(c.Table, DataTableLoadType.Binary, null);
        }
        catch (Exception e)
        {
            return new MutationResult(c, MutationOutcome.ExceptionEscaped, $"{e.GetType().Name}: {e.Message}", 0);
        }
        // Judged below against 1 MiB plus 64 bytes per byte of the mutant: a file of 1000 bytes
        // may cost 1048576 + 64000 = 1112576.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var rowType = DataTableExtension.GetDataRowType(DataTableExtension.DataRowClassPrefixName + c.Table)!;
        // Fetched before the outcome is known, because a refusal also has to show that no table
        // was left behind.
        var table = manager.GetDataTable(rowType);
        // Rows, strings and lists cost a bounded multiple of the bytes they come from.
        if (allocated > (1 << 20) + 64L * mutant.Length)
            return new MutationResult(c, MutationOutcome.MemoryUnbounded, $"{allocated} bytes for a file of {mutant.Length}", allocated);
        if (answers != 1)
            return new MutationResult(c, MutationOutcome.Unanswered, $"{answers} answers", allocated);
        if (failure != null)
        {
            // The manifest names the file and what differs; the reader names the row.
            bool named = failure.Contains($"Data table '{c.Table}'", StringComparison.Ordinal)
                         && (failure.Contains("row ", StringComparison.Ordinal)
                             || failure.Contains($"{DataTableExtension.GetDataTableAssetName(c.Table)} does not match the table manifest", StringComparison.Ordinal));
            // A good message is not enough: if the table can still be fetched, the refusal counts
            // as bad and the detail says so.
            return named && table == null
                ? new MutationResult(c, MutationOutcome.Refused, failure, allocated)
                : new MutationResult(c, MutationOutcome.BadRefusal, failure + (table != null ? " (the table was kept)" : ""), allocated);
        }
        if (table == null) return new MutationResult(c, MutationOutcome.Unanswered, "success without a table", allocated);

        var writer = new DataRowWriter();
        var schema = SchemaOf(c.Table);
        // Rows are written in the order the table enumerates them, and the comparison is byte for
        // byte, so a table that reordered its rows would count as changed.
        foreach (DataRowBase row in (System.Collections.IEnumerable)table) schema.WriteRow(writer, row);
        byte[] written = writer.ToArray();
        if (!written.AsSpan().SequenceEqual(mutant))
        {
            // The offset of the first difference. If the output merely stops early, it is the
            // output's length: 100 matching bytes of 120 give "byte 100 of 120".
            int at = written.AsSpan().CommonPrefixLength(mutant);
            return new MutationResult(c, MutationOutcome.SilentChange, $"{table.Count} rows write back differently from byte {at} of {mutant.Length}", allocated);
        }
        // The mutant was read faithfully either way; this tells a mutation that changed nothing
        // from one that made another well-formed table.
        bool same = mutant.AsSpan().SequenceEqual(m_Files[c.Table]);
        return new MutationResult(c, same ? MutationOutcome.LoadedUnchanged : MutationOutcome.LoadedAsIntended, $"{table.Count} rows", allocated);
    }

    /// <summary>
    /// Expects the name of a table that has a row record; the lookup result is used without a null
    /// check.
    /// </summary>
    static DataRowSchema SchemaOf(string table)
        => DataRowSchema.Of(DataTableExtension.GetDataRowType(DataTableExtension.DataRowClassPrefixName + table)!)!;

    /// <summary>
    /// Overwrites four bytes in place, so the list keeps its size and other offsets stay valid. All
    /// four positions must already exist.
    /// </summary>
    static void SetInt32(List<byte> bytes, int at, int value)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, value);
        for (int i = 0; i < 4; i++) bytes[at + i] = four[i];
    }

    /// <summary>
    /// The replacement may differ in size from the field, so every later offset in the map is stale
    /// afterwards.
    /// </summary>
    static void Splice(List<byte> bytes, (int At, int Size) field, byte[] replacement)
    {
        bytes.RemoveRange(field.At, field.Size);
        bytes.InsertRange(field.At, replacement);
    }

    // A value with its top bit set takes five groups and reads as "beyond int".
    static byte[] SevenBit(uint value)
    {
        var groups = new List<byte>();
        // Emits the low seven bits first and sets the top bit while more follow: 300 becomes AC
        // 02. A value below 128, zero included, takes one byte.
        while (value >= 0x80) { groups.Add((byte)(value | 0x80)); value >>= 7; }
        groups.Add((byte)value);
        return groups.ToArray();
    }

    /// <summary>
    /// Stands between the manager and real assets: it knows the mutant and, if given, the manifest,
    /// and reports failure for any other name. Callbacks run inside LoadAsset on the caller's
    /// thread, which lets Judge read the outcome and the allocation count as soon as the load
    /// returns.
    /// </summary>
    sealed class OneAssetLoader : IDataTableAssetLoader
    {
        readonly string m_Name;
        readonly byte[] m_Bytes;
        readonly byte[]? m_Manifest;
        public OneAssetLoader(string name, byte[] bytes, byte[]? manifest) { m_Name = name; m_Bytes = bytes; m_Manifest = manifest; }

        public void LoadAsset(string assetName, int priority, Action<byte[]> onLoaded, Action<string> onFailed)
        {
            if (assetName == m_Name) onLoaded(m_Bytes);
            else if (m_Manifest != null && assetName == DataTableExtension.ManifestAssetName) onLoaded(m_Manifest);
            else onFailed($"no asset '{assetName}'");
        }
    }
}
