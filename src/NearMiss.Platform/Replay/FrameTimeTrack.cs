namespace NearMiss.Platform;

/// <summary>
/// Every frame's time, exact to the bit, packed small: a frame time that is a whole number of ticks (0.1 ms)
/// (the window's) is stored as the step from the last such value, any other as the step between the raw bits
/// (a fixed frame time then costs one byte a frame). The lowest bit of each number says which.
/// A frame time read back must be one the game can have recorded: the engine clamps every frame to
/// [0, <see cref="GameTime.MaxFrameTime"/>] before the recorder sees it, so anything else (NaN, infinite,
/// negative, huge) is damage and refused.
/// </summary>
public static class FrameTimeTrack
{
    public static byte[] Encode(IReadOnlyList<float> frameTimes)
    {
        var w = new ByteWriter(frameTimes.Count + 16);
        long lastUs = 0, lastBits = 0;
        for (int i = 0; i < frameTimes.Count; i++)
        {
            float t = frameTimes[i];
            long bits = BitConverter.SingleToUInt32Bits(t);
            if (FrameTimeQuantum.IsWholeTicks(t, out long us))
            {
                w.VarUInt(ByteWriter.ZigZag(us - lastUs) << 1);
                lastUs = us;
            }
            else w.VarUInt(ByteWriter.ZigZag(bits - lastBits) << 1 | 1);
            lastBits = bits;
        }
        return w.ToArray();
    }

    public static float[] Decode(byte[] data, int count)
    {
        // Every frame takes at least one byte: a count beyond that is damage, refused before room is made for it.
        if (count > data.Length) throw new ReplayFormatException($"the frame times hold {data.Length} bytes, too few for {count} frames");
        var r = new ByteReader(data);
        var times = new float[count];
        long lastUs = 0, lastBits = 0;
        for (int i = 0; i < count; i++)
        {
            ulong v = r.VarUInt();
            long step = ByteWriter.UnZigZag(v >> 1);
            float t;
            if ((v & 1) == 0)
            {
                lastUs += step;
                t = FrameTimeQuantum.FromTicks(lastUs);
            }
            else t = BitConverter.UInt32BitsToSingle((uint)(lastBits + step));
            if (!(t >= 0f && t <= GameTime.MaxFrameTime))
                throw new ReplayFormatException($"the time of frame {i + 1} ({t.ToString(System.Globalization.CultureInfo.InvariantCulture)} s) is not one the game records (0 to {GameTime.MaxFrameTime.ToString(System.Globalization.CultureInfo.InvariantCulture)} s)");
            lastBits = BitConverter.SingleToUInt32Bits(t);
            times[i] = t;
        }
        if (!r.atEnd) throw new ReplayFormatException("the frame times go on past the last frame");
        return times;
    }
}
