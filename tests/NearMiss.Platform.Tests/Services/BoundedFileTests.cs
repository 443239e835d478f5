namespace NearMiss.Platform.Tests.Services;

/// <summary>Bounded reads: a file up to the limit comes back whole; one past it, or a device that never ends, is refused after the limit and a byte.</summary>
public sealed class BoundedFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A stream that gives bytes without end and has no length, like a device; it counts what was taken.</summary>
    private sealed class Endless : Stream
    {
        public long taken;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => taken; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) { taken += count; return count; }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void A_file_up_to_the_limit_reads_whole_and_one_past_it_or_an_endless_source_is_refused()
    {
        var path = _dir.File("f.bin");
        foreach (var (size, limit, whole) in new[] { (0, 10, true), (10, 10, true), (11, 10, false), (200_000, 200_000, true), (200_001, 200_000, false) })
        {
            var data = new byte[size];
            new Random(size).NextBytes(data);
            File.WriteAllBytes(path, data);
            var got = BoundedFile.Read(path, limit);
            if (whole) Assert.Equal(data, got);
            else Assert.Null(got);
        }

        var endless = new Endless();
        Assert.Null(BoundedFile.Read(endless, 100_000));
        Assert.Equal(100_001, endless.taken);
        if (File.Exists("/dev/zero")) Assert.Null(BoundedFile.Read("/dev/zero", 1 << 20));
        // Texts read through it, a byte order mark honoured.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", BoundedText.Read(path, 5));
        Assert.Null(BoundedText.Read(path, 4));
    }
}
