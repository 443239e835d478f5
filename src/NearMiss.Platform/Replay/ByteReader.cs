/*
 * Decodes numbers, blocks and text from a byte array by moving one cursor forward. Fixed-size
 * reads check the remaining length through Need first, and variable-length numbers are built from
 * Byte. Values carry no type marks, so reads must follow the order of the writes.
 */
namespace NearMiss.Platform;

/// <summary>The bytes of a replay ran out or held a value that cannot be.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
}

/// <summary>Reads what <see cref="ByteWriter"/> wrote; any read past the end or any overlong number is a <see cref="ReplayFormatException"/>.</summary>
public sealed class ByteReader
{
    private readonly byte[] _bytes;
    private readonly int _end;

    public ByteReader(byte[] bytes) : this(bytes, 0, bytes.Length) { }

    public ByteReader(byte[] bytes, int start, int count)
    {
        // The array is kept without a copy, and position indexes the whole array, not the slice.
        _bytes = bytes;
        position = start;
        _end = start + count;
    }

    public int position { get; private set; }
    public bool atEnd => position >= _end;
    public int left => _end - position;

    private void Need(int n)
    {
        if (n < 0 || left < n) throw new ReplayFormatException("the replay ends too early");
    }

    public byte Byte()
    {
        Need(1);
        return _bytes[position++];
    }

    public ulong VarUInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            // Seven bits go above the earlier ones until a byte below 0x80: 0xAC 0x02 gives 44 +
            // (2 << 7) = 300.
            v |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80) return v;
        }
        throw new ReplayFormatException("the replay holds a number that is too long");
    }

    public long VarInt() => ByteWriter.UnZigZag(VarUInt());

    /// <summary>An unsigned number that must fit below <paramref name="limit"/> (a count or a length).</summary>
    public int Count(int limit)
    {
        ulong v = VarUInt();
        // Compared before the cast, so a huge value cannot wrap into a small int; limit itself
        // passes.
        if (v > (ulong)limit) throw new ReplayFormatException($"the replay holds a count of {v}, more than {limit}");
        return (int)v;
    }

    public uint UInt32()
    {
        Need(4);
        uint v = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(_bytes.AsSpan(position));
        position += 4;
        return v;
    }

    public ulong UInt64()
    {
        Need(8);
        ulong v = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(_bytes.AsSpan(position));
        position += 8;
        return v;
    }

    public float Single() => BitConverter.UInt32BitsToSingle(UInt32());

    public byte[] Bytes(int n)
    {
        Need(n);
        var b = _bytes.AsSpan(position, n).ToArray();
        position += n;
        return b;
    }

    /// <summary>
    /// left is measured before the prefix is read: with 3 bytes left, a one-byte prefix of 3 passes
    /// Count, then Need in Bytes throws as 2 remain.
    /// </summary>
    public byte[] Block() => Bytes(Count(left));

    public string Text(int maxBytes = 4096)
    {
        int n = Count(Math.Min(maxBytes, left));
        // Checked again because the prefix has used bytes since left was measured.
        Need(n);
        var s = System.Text.Encoding.UTF8.GetString(_bytes, position, n);
        position += n;
        return s;
    }
}
