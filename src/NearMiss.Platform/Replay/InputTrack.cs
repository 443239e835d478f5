namespace NearMiss.Platform;

/// <summary>
/// The input of a run, sparse: only frames where the input differs from the frame before (or a button was
/// clicked by name) are written, each as the frames since the last entry, a mask of what changed and the new
/// values. Pointer coordinates that are whole eighths of a pixel (the feed keeps them so) are stored as the step
/// from the last such one; any other as their bits. Clicks by name come in two kinds: in the frame's input step, and between two frames.
/// </summary>
public static class InputTrack
{
    private const int Flags = 1, X = 2, Y = 4, Screen = 8, KeysHeld = 16, KeysDown = 32, KeysUp = 64,
        PadHeld = 128, PadDown = 256, PadUp = 512, Axes = 1024, Clicks = 2048, ClicksBefore = 4096;

    /// <summary>Writes frame after frame; each frame's values are compared with the last.</summary>
    public sealed class Writer
    {
        private readonly ByteWriter _out;
        private readonly InputSnapshot _last = new();
        private int _lastFrame;
        private int _lastX, _lastY;

        public Writer(int capacity = 64 * 1024)
        {
            _out = new ByteWriter(capacity);
            _last.flags = InputSnapshot.FlagFocused;
        }

        /// <summary>Starts a new track in the same room: the next frame is written against no input at all.</summary>
        public void Reset()
        {
            _out.Clear();
            _last.CopyFrom(new InputSnapshot());
            _last.flags = InputSnapshot.FlagFocused;
            _lastFrame = 0;
            _lastX = _lastY = 0;
            entries = 0;
        }

        public int length => _out.length;
        public byte[] ToArray() => _out.ToArray();
        public int entries { get; private set; }

        public void Frame(int frame, InputSnapshot s, IReadOnlyList<string> clicks, IReadOnlyList<string> clicksBefore)
        {
            int mask = 0;
            if (s.flags != _last.flags) mask |= Flags;
            if (!Same(s.x, _last.x)) mask |= X;
            if (!Same(s.y, _last.y)) mask |= Y;
            if (s.width != _last.width || s.height != _last.height) mask |= Screen;
            if (s.keysHeld != _last.keysHeld) mask |= KeysHeld;
            if (s.keysDown != _last.keysDown) mask |= KeysDown;
            if (s.keysUp != _last.keysUp) mask |= KeysUp;
            if (s.padHeld != _last.padHeld) mask |= PadHeld;
            if (s.padDown != _last.padDown) mask |= PadDown;
            if (s.padUp != _last.padUp) mask |= PadUp;
            int axes = 0;
            for (int i = 0; i < s.axes.Length; i++)
                if (!Same(s.axes[i], _last.axes[i])) axes |= 1 << i;
            if (axes != 0) mask |= Axes;
            if (clicks.Count > 0) mask |= Clicks;
            if (clicksBefore.Count > 0) mask |= ClicksBefore;
            if (mask == 0) return;

            entries++;
            _out.VarUInt((ulong)(frame - _lastFrame));
            _lastFrame = frame;
            _out.VarUInt((ulong)mask);
            if ((mask & Flags) != 0) _out.Byte((byte)s.flags);
            if ((mask & X) != 0) Coord(s.x, ref _lastX);
            if ((mask & Y) != 0) Coord(s.y, ref _lastY);
            if ((mask & Screen) != 0) { _out.VarUInt((ulong)s.width); _out.VarUInt((ulong)s.height); }
            if ((mask & KeysHeld) != 0) _out.VarUInt(s.keysHeld);
            if ((mask & KeysDown) != 0) _out.VarUInt(s.keysDown);
            if ((mask & KeysUp) != 0) _out.VarUInt(s.keysUp);
            if ((mask & PadHeld) != 0) _out.VarUInt(s.padHeld);
            if ((mask & PadDown) != 0) _out.VarUInt(s.padDown);
            if ((mask & PadUp) != 0) _out.VarUInt(s.padUp);
            if ((mask & Axes) != 0)
            {
                _out.VarUInt((ulong)axes);
                for (int i = 0; i < s.axes.Length; i++)
                    if ((axes & (1 << i)) != 0) _out.Single(s.axes[i]);
            }
            if ((mask & Clicks) != 0) Names(clicks);
            if ((mask & ClicksBefore) != 0) Names(clicksBefore);
            _last.CopyFrom(s);
        }

        private void Names(IReadOnlyList<string> names)
        {
            _out.VarUInt((ulong)names.Count);
            for (int i = 0; i < names.Count; i++) _out.Text(names[i]);
        }

        private void Coord(float v, ref int lastWhole)
        {
            if (WholePixel(v, out int whole))
            {
                _out.VarUInt(ByteWriter.ZigZag((long)whole - lastWhole) << 1);
                lastWhole = whole;
            }
            else _out.VarUInt((ulong)BitConverter.SingleToUInt32Bits(v) << 1 | 1);
        }
    }

    /// <summary>
    /// Reads the whole track as a playback of frames <paramref name="firstFrame"/> to <paramref name="lastFrame"/>
    /// would, so a damaged one is refused when the replay is read, not frames into its playback: entries out of order
    /// or for one frame twice, values that cannot be, bytes cut short, and entries outside those frames are each a
    /// <see cref="ReplayFormatException"/>.
    /// </summary>
    public static void Check(byte[] data, int firstFrame, int lastFrame)
    {
        var reader = new Reader(data);
        var clicks = new List<string>();
        var before = new List<string>();
        while (reader.nextFrame != int.MaxValue)
        {
            int frame = reader.nextFrame;
            if (frame < firstFrame || frame > lastFrame)
                throw new ReplayFormatException($"the input holds an entry for frame {frame} of a replay of frames {firstFrame} to {lastFrame}");
            reader.Frame(frame, clicks, before);
        }
    }

    /// <summary>Reads the entries back frame by frame, in order.</summary>
    public sealed class Reader
    {
        private readonly ByteReader _in;
        private readonly InputSnapshot _now = new();
        private int _nextFrame = -1, _nextMask;
        private int _lastX, _lastY;

        public Reader(byte[] data)
        {
            _in = new ByteReader(data);
            _now.flags = InputSnapshot.FlagFocused;
            ReadHead();
        }

        private void ReadHead()
        {
            if (_in.atEnd) { _nextFrame = int.MaxValue; return; }
            int step = _in.Count(int.MaxValue / 2);
            if (step < 1 && _nextFrame >= 0) throw new ReplayFormatException("two input entries for one frame");
            _nextFrame = Math.Max(0, _nextFrame) + step;
            _nextMask = _in.Count(0x1fff);
        }

        /// <summary>
        /// The input of <paramref name="frame"/> (frames asked for in rising order) and the names clicked in it and
        /// before it; the snapshot stays valid until the next call.
        /// </summary>
        public InputSnapshot Frame(int frame, List<string> clicks, List<string> clicksBefore)
        {
            clicks.Clear();
            clicksBefore.Clear();
            if (frame != _nextFrame)
            {
                if (frame > _nextFrame) throw new ReplayFormatException($"input entry for frame {_nextFrame} was passed over");
                return _now;
            }
            int mask = _nextMask;
            if ((mask & Flags) != 0) _now.flags = _in.Byte();
            if ((mask & X) != 0) _now.x = Coord(ref _lastX);
            if ((mask & Y) != 0) _now.y = Coord(ref _lastY);
            if ((mask & Screen) != 0) { _now.width = _in.Count(1 << 20); _now.height = _in.Count(1 << 20); }
            if ((mask & KeysHeld) != 0) _now.keysHeld = (uint)_in.VarUInt();
            if ((mask & KeysDown) != 0) _now.keysDown = (uint)_in.VarUInt();
            if ((mask & KeysUp) != 0) _now.keysUp = (uint)_in.VarUInt();
            if ((mask & PadHeld) != 0) _now.padHeld = (uint)_in.VarUInt();
            if ((mask & PadDown) != 0) _now.padDown = (uint)_in.VarUInt();
            if ((mask & PadUp) != 0) _now.padUp = (uint)_in.VarUInt();
            if ((mask & Axes) != 0)
            {
                int axes = _in.Count(63);
                for (int i = 0; i < _now.axes.Length; i++)
                    if ((axes & (1 << i)) != 0) _now.axes[i] = _in.Single();
            }
            if ((mask & Clicks) != 0) Names(clicks);
            if ((mask & ClicksBefore) != 0) Names(clicksBefore);
            ReadHead();
            return _now;
        }

        /// <summary>The frame of the next entry (int.MaxValue when there is none).</summary>
        public int nextFrame => _nextFrame;

        private void Names(List<string> into)
        {
            int n = _in.Count(64);
            for (int i = 0; i < n; i++) into.Add(_in.Text(256));
        }

        private float Coord(ref int lastWhole)
        {
            ulong v = _in.VarUInt();
            if ((v & 1) != 0) return BitConverter.UInt32BitsToSingle((uint)(v >> 1));
            lastWhole = (int)(lastWhole + ByteWriter.UnZigZag(v >> 1));
            return lastWhole / InputFeed.PointerSteps;
        }
    }

    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    /// <summary>The coordinate in whole eighths of a pixel, if it is exactly that many (and decodes to the same bits).</summary>
    private static bool WholePixel(float v, out int eighths)
    {
        eighths = 0;
        if (!(Math.Abs(v) < 1 << 20)) return false;
        int w = (int)(v * InputFeed.PointerSteps);
        if (BitConverter.SingleToUInt32Bits(w / InputFeed.PointerSteps) != BitConverter.SingleToUInt32Bits(v)) return false;
        eighths = w;
        return true;
    }
}
