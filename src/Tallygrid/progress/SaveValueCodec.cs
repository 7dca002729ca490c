/*
 * Turns a typed value into tagged bytes and back; SaveMan encodes before it seals a value and
 * decodes after it opens one. Encode takes the tag from the static type T, writes it as the first
 * byte and then the payload. TryDecode works out the tag for its own T and reads on only when the
 * first byte matches. Arrays carry a 32-bit count before their elements, so the read helpers must
 * mirror the write helpers field for field. No state is kept between calls.
 */
using System.Text;

namespace Tallygrid.Progress;

/// <summary>
/// The bytes of a stored value: a type tag, then the value in little-endian binary, so every storable
/// type round-trips exactly (floats bit for bit).
/// </summary>
public static class SaveValueCodec
{
    /// <summary>
    /// These numbers are the first byte of stored values, so renumbering one makes existing saves
    /// fail to decode. Zero stays free because TagOf returns it for a type without a tag.
    /// </summary>
    private const byte Bool = 1, Int = 2, Long = 3, ULong = 4, Float = 5, Str = 6, IntArray = 7,
        IntJagged = 8, BoolJagged = 9, FloatJagged = 10, StringJagged = 11;

    public static bool IsStorable(Type t) => TagOf(t) != 0;

    /// <summary>
    /// Compares exact types, with no conversion between them. An int array and a list of int share
    /// tag 7, so a value saved as one loads as the other.
    /// </summary>
    private static byte TagOf(Type t)
    {
        if (t == typeof(bool)) return Bool;
        if (t == typeof(int)) return Int;
        if (t == typeof(long)) return Long;
        if (t == typeof(ulong)) return ULong;
        if (t == typeof(float)) return Float;
        if (t == typeof(string)) return Str;
        if (t == typeof(int[]) || t == typeof(List<int>)) return IntArray;
        if (t == typeof(int[][])) return IntJagged;
        if (t == typeof(bool[][])) return BoolJagged;
        if (t == typeof(float[][])) return FloatJagged;
        if (t == typeof(string[][])) return StringJagged;
        return 0;
    }

    /// <summary>
    /// The int 5 becomes 02 05 00 00 00; the string "ab" becomes 06 02 61 62, where 02 is the
    /// length prefix BinaryWriter adds. A type without a tag throws before anything is written.
    /// </summary>
    public static byte[] Encode<T>(T value)
    {
        byte tag = TagOf(typeof(T));
        if (tag == 0)
            throw new ArgumentException($"The save store cannot hold values of type {typeof(T).Name}.");
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(tag);
        switch (value)
        {
            case bool b: w.Write(b); break;
            case int i: w.Write(i); break;
            case long l: w.Write(l); break;
            case ulong u: w.Write(u); break;
            case float f: w.Write(f); break;
            case string s: w.Write(s); break;
            case int[] a: WriteInts(w, a); break;
            case List<int> list: WriteInts(w, list.ToArray()); break;
            case int[][] j: WriteJagged(w, j, WriteInts); break;
            case bool[][] j: WriteJagged(w, j, (bw, a) => { bw.Write(a.Length); foreach (var x in a) bw.Write(x); }); break;
            case float[][] j: WriteJagged(w, j, (bw, a) => { bw.Write(a.Length); foreach (var x in a) bw.Write(x); }); break;
            case string[][] j: WriteJagged(w, j, (bw, a) => { bw.Write(a.Length); foreach (var x in a) bw.Write(x ?? ""); }); break;
            case null:
                // A null string or array is stored as its empty value.
                WriteEmpty(w, tag);
                break;
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// The form must match what the reader expects for an empty value: a string has a one-byte
    /// length prefix, an array a four-byte count. A null therefore comes back as "" or a
    /// zero-length array, not as null.
    /// </summary>
    private static void WriteEmpty(BinaryWriter w, byte tag)
    {
        if (tag == Str)
            w.Write("");
        else
            w.Write(0);
    }

    private static void WriteInts(BinaryWriter w, int[] a)
    {
        w.Write(a.Length);
        foreach (var x in a)
            w.Write(x);
    }

    /// <summary>
    /// Writes the row count, then lets the callback write each row with its own count. A null row
    /// comes back empty. The int rows [1] and [] give 2, then 1 and 1, then 0: 16 bytes after the
    /// tag.
    /// </summary>
    private static void WriteJagged<TI>(BinaryWriter w, TI[][] j, Action<BinaryWriter, TI[]> row)
    {
        w.Write(j.Length);
        foreach (var r in j)
            row(w, r ?? Array.Empty<TI>());
    }

    /// <summary>Decodes bytes written for type <typeparamref name="T"/>; false when they hold another type or are damaged.</summary>
    public static bool TryDecode<T>(byte[] bytes, out T value)
    {
        value = default!;
        byte want = TagOf(typeof(T));
        // The payload does not say what it is: the four bytes of a float would read as an int
        // without complaint, so the tag has to be checked first.
        if (want == 0 || bytes.Length < 1 || bytes[0] != want)
            return false;
        try
        {
            using var ms = new MemoryStream(bytes, 1, bytes.Length - 1);
            using var r = new BinaryReader(ms, Encoding.UTF8);
            object result = want switch
            {
                Bool => r.ReadBoolean(),
                Int => r.ReadInt32(),
                Long => r.ReadInt64(),
                ULong => r.ReadUInt64(),
                Float => r.ReadSingle(),
                Str => r.ReadString(),
                IntArray => typeof(T) == typeof(List<int>) ? new List<int>(ReadInts(r)) : ReadInts(r),
                IntJagged => ReadJagged(r, ReadInts),
                BoolJagged => ReadJagged(r, br => ReadArray(br, b => b.ReadBoolean())),
                FloatJagged => ReadJagged(r, br => ReadArray(br, b => b.ReadSingle())),
                StringJagged => ReadJagged(r, br => ReadArray(br, b => b.ReadString())),
                _ => throw new InvalidDataException(),
            };
            // A sound payload is used up exactly. Without this test, an int followed by two stray
            // bytes would pass as a good value.
            if (ms.Position != ms.Length)
                return false;
            value = (T)result;
            return true;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException or OverflowException or OutOfMemoryException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>
    /// Tested before the array is allocated, so a damaged count cannot ask for a huge one. Elements
    /// take at least one byte, so a sound count passes. The test is only a first sieve: a count of
    /// 5 with 12 bytes left passes, and the fourth ReadInt32 then hits the end of the stream, which
    /// TryDecode turns into false.
    /// </summary>
    private static int ReadCount(BinaryReader r)
    {
        int n = r.ReadInt32();
        // A count larger than the bytes left can only come from damage.
        if (n < 0 || n > r.BaseStream.Length - r.BaseStream.Position)
            throw new InvalidDataException();
        return n;
    }

    private static int[] ReadInts(BinaryReader r) => ReadArray(r, b => b.ReadInt32());

    private static TI[] ReadArray<TI>(BinaryReader r, Func<BinaryReader, TI> read)
    {
        int n = ReadCount(r);
        var a = new TI[n];
        for (int i = 0; i < n; i++)
            a[i] = read(r);
        return a;
    }

    private static TI[][] ReadJagged<TI>(BinaryReader r, Func<BinaryReader, TI[]> row)
    {
        int n = ReadCount(r);
        var a = new TI[n][];
        for (int i = 0; i < n; i++)
            a[i] = row(r);
        return a;
    }
}
