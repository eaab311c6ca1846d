/*
 * Turns a valid JSON file into a damaged one, repeatably, so that tests can check how a loader
 * answers broken input. Mutate copies the bytes and picks the faults, and Apply carries each one
 * out in place on the shared list, so a later fault works on what the earlier ones left. Some
 * faults cut, flip or repeat raw bytes anywhere, while others scan for quotes, numbers or colons
 * to land where JSON gives the bytes a meaning. No parser is used, because the list may already be
 * broken JSON.
 */
using System.Text;

using Random = System.Random;

namespace Ashveil.Tests.Mutation;

/// <summary>
/// Seeded damage for text files: the same seed always gives the same mutant, so a failing case is kept by its
/// seed alone. Each mutant has one to three faults drawn from the kinds below.
/// </summary>
static class Mutator
{
    /// <summary>
    /// Faults are drawn by their place in this list, so adding, removing or reordering members can
    /// give a kept seed another mutant. The names also appear in failure messages.
    /// </summary>
    public enum Fault
    {
        BitFlip, Truncate, InsertBytes, DeleteSpan, DuplicateSpan, InvalidUtf8, LoneSurrogate,
        NonFiniteNumber, HugeNumber, WrongKind, DeepNesting,
    }

    static readonly Fault[] s_Faults = Enum.GetValues<Fault>();

    /// <summary>
    /// The bare numbers overflow float, and 1e400 overflows double as well. 3.4028236e38 lies just
    /// far enough above the largest float to round to infinity. The quoted ones are strings where a
    /// number is due.
    /// </summary>
    static readonly string[] s_NonFinite = { "1e39", "-3.5e38", "1e400", "-1e400", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "3.4028236e38" };
    /// <summary>
    /// Not all are large: besides values one past either end of int and one past 64 bits, there are
    /// a fraction, a negative zero and 1e-400, which underflows to zero in a double.
    /// </summary>
    static readonly string[] s_Huge = { "-1", "2147483648", "-2147483649", "99999999999999999999", "-0", "0.5", "1e-400" };
    static readonly string[] s_Kinds = { "0", "\"x\"", "\"\"", "[]", "{}", "null", "true", "[1,\"a\",{}]", "{\"a\":1}" };
    static readonly byte[][] s_BadUtf8 = { new byte[] { 0xFF }, new byte[] { 0xC3 }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xF4, 0x90, 0x80, 0x80 }, new byte[] { 0x80 }, new byte[] { 0xE2, 0x82 } };
    /// <summary>
    /// The doubled backslash puts a plain ASCII JSON escape in the file, so the bytes stay valid
    /// UTF-8 and the fault shows only when the string is unescaped.
    /// </summary>
    static readonly string[] s_Surrogates = { "\\uD800", "\\uDC00", "\\uDBFF\\u0041", "\\uD83D" };
    const string Punctuation = "{}[]\",:\\ 0-e.a\n";

    /// <summary>The mutant of <paramref name="original"/> for a seed, and what was done (for the failure message).</summary>
    public static byte[] Mutate(byte[] original, int seed, out string what)
    {
        // All draws come from this one generator, so adding, dropping or reordering a draw, or
        // resizing a table above, changes what kept seeds produce.
        var random = new Random(seed);
        var bytes = new List<byte>(original);
        var done = new StringBuilder();
        int faults = 1 + random.Next(3);
        for (int n = 0; n < faults; n++)
        {
            var fault = s_Faults[random.Next(s_Faults.Length)];
            if (done.Length > 0) done.Append(", ");
            done.Append(fault);
            Apply(fault, bytes, random);
        }
        what = done.ToString();
        return bytes.ToArray();
    }

    static void Apply(Fault fault, List<byte> b, Random r)
    {
        // The end of the list counts as a position, hence Count + 1.
        int At() => b.Count == 0 ? 0 : r.Next(b.Count + 1);
        switch (fault)
        {
            case Fault.BitFlip:
                if (b.Count == 0) return;
                // One to three flips; two may hit the same bit and cancel out, so a mutant can
                // equal its original.
                for (int k = 1 + r.Next(3); k > 0; k--) { int i = r.Next(b.Count); b[i] ^= (byte)(1 << r.Next(8)); }
                return;
            case Fault.Truncate:
                // The cut falls before an existing byte, so at least one goes, and a cut at 0
                // leaves an empty file.
                if (b.Count > 0) { int cutAt = r.Next(b.Count); b.RemoveRange(cutAt, b.Count - cutAt); }
                return;
            case Fault.InsertBytes:
            {
                int at = At();
                int len = 1 + r.Next(4);
                var ins = new byte[len];
                for (int i = 0; i < len; i++) ins[i] = r.Next(3) == 0 ? (byte)r.Next(256) : (byte)Punctuation[r.Next(Punctuation.Length)];
                b.InsertRange(at, ins);
                return;
            }
            case Fault.DeleteSpan:
            {
                if (b.Count == 0) return;
                int at = r.Next(b.Count);
                // The length is clamped to the bytes left: with 100 bytes, at 90 and a draw of 40,
                // only 10 go.
                b.RemoveRange(at, Math.Min(b.Count - at, 1 + r.Next(Math.Min(64, b.Count))));
                return;
            }
            case Fault.DuplicateSpan:
            {
                if (b.Count == 0) return;
                int at = r.Next(b.Count);
                int len = Math.Min(b.Count - at, 1 + r.Next(128));
                var span = b.GetRange(at, len);
                // GetRange made a copy, so the span may be inserted even inside itself.
                b.InsertRange(At(), span);
                return;
            }
            case Fault.InvalidUtf8:
                b.InsertRange(InsideString(b, r), s_BadUtf8[r.Next(s_BadUtf8.Length)]);
                return;
            case Fault.LoneSurrogate:
                b.InsertRange(InsideString(b, r), Encoding.ASCII.GetBytes(s_Surrogates[r.Next(s_Surrogates.Length)]));
                return;
            case Fault.NonFiniteNumber:
                ReplaceNumber(b, r, s_NonFinite[r.Next(s_NonFinite.Length)]);
                return;
            case Fault.HugeNumber:
                ReplaceNumber(b, r, s_Huge[r.Next(s_Huge.Length)]);
                return;
            case Fault.WrongKind:
                ReplaceValue(b, r, s_Kinds[r.Next(s_Kinds.Length)]);
                return;
            case Fault.DeepNesting:
            {
                // Depths are 10 to 69, around the default limit of 64 in System.Text.Json, or 200
                // to 5199, far beyond it.
                int depth = r.Next(2) == 0 ? 10 + r.Next(60) : 200 + r.Next(5000);
                bool arrays = r.Next(2) == 0;
                var sb = new StringBuilder();
                for (int i = 0; i < depth; i++) sb.Append(arrays ? "[" : "{\"a\":");
                sb.Append('1');
                for (int i = 0; i < depth; i++) sb.Append(arrays ? ']' : '}');
                ReplaceValue(b, r, sb.ToString());
                return;
            }
        }
    }

    /// <summary>A position just after an opening quote, or anywhere when there is none.</summary>
    static int InsideString(List<byte> b, Random r)
    {
        var quotes = new List<int>();
        // Closing and escaped quotes count too, so the position may also fall between tokens.
        for (int i = 0; i < b.Count; i++) if (b[i] == (byte)'"') quotes.Add(i + 1);
        return quotes.Count == 0 ? r.Next(b.Count + 1) : quotes[r.Next(quotes.Count)];
    }

    static void ReplaceNumber(List<byte> b, Random r, string with)
    {
        var starts = new List<int>();
        // Only the first byte of a run counts, so -12.5 is one candidate. Digits within names and
        // texts qualify too.
        for (int i = 0; i < b.Count; i++)
            if ((b[i] is >= (byte)'0' and <= (byte)'9' || b[i] == (byte)'-') && (i == 0 || !IsNumberByte(b[i - 1]))) starts.Add(i);
        if (starts.Count == 0) { b.InsertRange(r.Next(b.Count + 1), Encoding.ASCII.GetBytes(with)); return; }
        int at = starts[r.Next(starts.Count)];
        int end = at;
        while (end < b.Count && IsNumberByte(b[end])) end++;
        b.RemoveRange(at, end - at);
        b.InsertRange(at, Encoding.ASCII.GetBytes(with));
    }

    static bool IsNumberByte(byte c) => c is >= (byte)'0' and <= (byte)'9' || c is (byte)'-' or (byte)'+' or (byte)'.' or (byte)'e' or (byte)'E';

    /// <summary>Replaces the value after a ':' (up to the next ',' or closing bracket at the same depth) with other JSON.</summary>
    static void ReplaceValue(List<byte> b, Random r, string with)
    {
        var colons = new List<int>();
        for (int i = 0; i < b.Count; i++) if (b[i] == (byte)':') colons.Add(i + 1);
        if (colons.Count == 0) { b.InsertRange(r.Next(b.Count + 1), Encoding.ASCII.GetBytes(with)); return; }
        int at = colons[r.Next(colons.Count)];
        // Depth is relative to the value: after the first colon of {"a":[1,{"b":2}],"c":3} the
        // comma inside the array is passed at depth 1, and the scan stops at the one before "c".
        int end = at, depth = 0;
        bool inString = false;
        for (; end < b.Count; end++)
        {
            byte c = b[end];
            // Brackets and commas inside a string are ignored, and a backslash skips the next byte
            // so that an escaped quote does not end the string.
            if (inString) { if (c == (byte)'\\') end++; else if (c == (byte)'"') inString = false; continue; }
            if (c == (byte)'"') inString = true;
            else if (c is (byte)'{' or (byte)'[') depth++;
            else if (c is (byte)'}' or (byte)']') { if (depth == 0) break; depth--; }
            else if (c == (byte)',' && depth == 0) break;
        }
        // A backslash as the last byte inside a string carries end to Count + 1, hence the Min. A
        // value that never closes is removed up to the end of the file.
        b.RemoveRange(at, Math.Min(end, b.Count) - at);
        b.InsertRange(at, Encoding.ASCII.GetBytes(with));
    }

    /// <summary>How many cases each loader runs: a few hundred per commit, more from the long-run command.</summary>
    public static int Cases => int.TryParse(Environment.GetEnvironmentVariable("EMBERTIDE_MUTATION_CASES"), out int n) && n > 0 ? n : 300;

    /// <summary>The first seed; the long run may start elsewhere to try new mutants.</summary>
    public static int FirstSeed => int.TryParse(Environment.GetEnvironmentVariable("EMBERTIDE_MUTATION_SEED"), out int n) ? n : 1;
}
