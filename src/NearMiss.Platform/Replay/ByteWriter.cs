namespace NearMiss.Platform;

/// <summary>A growing byte buffer with the varint and zig-zag forms the replay tracks are written in.</summary>
public sealed class ByteWriter
{
    private byte[] _bytes;

    public ByteWriter(int capacity = 256) { _bytes = new byte[Math.Max(16, capacity)]; }

    public int length { get; private set; }
    public ReadOnlySpan<byte> written => new(_bytes, 0, length);
    public byte[] ToArray() => written.ToArray();
    /// <summary>Forgets what was written, keeping the room.</summary>
    public void Clear() => length = 0;

    private void Room(int more)
    {
        if (length + more <= _bytes.Length) return;
        Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, length + more));
    }

    public void Byte(byte b)
    {
        Room(1);
        _bytes[length++] = b;
    }

    /// <summary>An unsigned number, seven bits a byte, low bits first.</summary>
    public void VarUInt(ulong v)
    {
        Room(10);
        while (v >= 0x80)
        {
            _bytes[length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _bytes[length++] = (byte)v;
    }

    /// <summary>A signed number folded so that small magnitudes of either sign stay short.</summary>
    public void VarInt(long v) => VarUInt(ZigZag(v));

    public static ulong ZigZag(long v) => (ulong)((v << 1) ^ (v >> 63));
    public static long UnZigZag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    public void UInt32(uint v)
    {
        Room(4);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(length), v);
        length += 4;
    }

    public void UInt64(ulong v)
    {
        Room(8);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(_bytes.AsSpan(length), v);
        length += 8;
    }

    public void Single(float v) => UInt32(BitConverter.SingleToUInt32Bits(v));

    public void Bytes(ReadOnlySpan<byte> data)
    {
        Room(data.Length);
        data.CopyTo(_bytes.AsSpan(length));
        length += data.Length;
    }

    /// <summary>A length-prefixed block of bytes.</summary>
    public void Block(ReadOnlySpan<byte> data)
    {
        VarUInt((ulong)data.Length);
        Bytes(data);
    }

    /// <summary>A length-prefixed UTF-8 text.</summary>
    public void Text(string s) => Block(System.Text.Encoding.UTF8.GetBytes(s));
}
