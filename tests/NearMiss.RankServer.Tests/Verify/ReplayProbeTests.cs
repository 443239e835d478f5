using System.IO.Compression;
using System.Text.Json;
using NearMiss.Platform;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Tests.Verify;

/// <summary>
/// Replays that are not what the game records, sent to POST /runs with the game's verifier: each is a 4xx with the
/// reason and nothing stored, never a 500 or a stack trace in the log; a replay within the size the service keeps
/// is ranked, one that unpacks past it or carries a section past its cap (or of a name the service does not keep)
/// is refused before it is stored; and a run another device already sent is refused without being played again.
/// </summary>
public sealed class ReplayProbeTests(RecordedRuns runs) : IClassFixture<RecordedRuns>, IDisposable
{
    private readonly SqliteKind _kind = new();

    private TestService Service(IRunVerifier? verifier = null) =>
        new(_kind.NewStore(), TestService.Unlimited with { maxBodyBytes = 1024 * 1024 }, verifier ?? new GameRunVerifier());

    public enum Probe { truncated, bitFlipped, wrongMagic, wrongVersion, hugeCount, zipBomb, emptyDeflate }

    [Theory]
    [InlineData(Probe.truncated, 422, "not a usable replay: ")]
    [InlineData(Probe.bitFlipped, 422, "")]
    [InlineData(Probe.wrongMagic, 422, "not a usable replay: it is not a NearMiss replay")]
    [InlineData(Probe.wrongVersion, 422, "not a usable replay: it is a replay of format version 99")]
    [InlineData(Probe.hugeCount, 422, "not a usable replay: the replay holds a count of 1099511627776, more than 4096")]
    [InlineData(Probe.zipBomb, 413, "the replay unpacks to more than 4194304 bytes")]
    [InlineData(Probe.emptyDeflate, 422, "not a usable replay: ")]
    public async Task A_body_the_game_cannot_use_is_a_4xx_with_the_reason_and_no_stack_trace(Probe probe, int expected, string reason)
    {
        var good = runs.daily.ToBytes();
        byte[] body = probe switch
        {
            Probe.truncated => good[..(good.Length / 2)],
            Probe.bitFlipped => Flipped(good, good.Length / 3),
            Probe.wrongMagic => [.. "NMRX"u8, .. good[4..]],
            Probe.wrongVersion => [.. good[..4], 99, 0, .. good[6..]],
            Probe.hugeCount => Packed(HugePrefsCount()),
            Probe.zipBomb => Packed(new byte[40 * 1024 * 1024]),
            _ => Packed([]),
        };
        await using var service = Service();
        var (status, text) = await service.Post("/runs?device=dev-a", body);
        Assert.Equal(expected, status);
        Assert.StartsWith(reason, ErrorOf(text));
        Assert.Empty(await service.store.Top(TestService.Today, 10));
        Assert.DoesNotContain(service.log.lines, l => l.Contains("   at ", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>The sections the service keeps, up to their caps; the rest refused before anything is played or stored.</summary>
    [Theory]
    [InlineData("ghost", 100 * 1024, 200, null)] // played and verified
    [InlineData("ghost", 3 * 1024 * 1024, 422, "the replay's \"ghost\" section holds 3145728 bytes, more than 2097152")]
    [InlineData("ghost", 63 * 1024 * 1024, 413, "the replay unpacks to more than 4194304 bytes")]
    [InlineData("note", 3, 422, "the replay carries a section \"note\" that this server does not keep")]
    [InlineData("no\nte", 3, 422, "the replay carries a section \"no\\nte\" that this server does not keep")]
    public async Task A_section_is_kept_only_within_its_cap(string name, int size, int expected, string? reason)
    {
        var replay = NearMiss.Game.Replays.Replay.FromBytes(runs.daily.ToBytes());
        replay.SetSection(name, new byte[size]);
        var bytes = replay.ToBytes();
        Assert.True(bytes.Length < 1024 * 1024, $"the replay packs to {bytes.Length} bytes");
        await using var service = Service();
        var (status, text) = await service.PostAndWait("/runs?device=dev-a", bytes);
        Assert.Equal(expected, status);
        if (reason != null)
        {
            Assert.Equal(reason, ErrorOf(text));
            Assert.Null(await service.store.Ghost(TestService.Today));
        }
        else Assert.Equal(bytes, await service.store.Ghost(TestService.Today));
    }

    [Fact]
    public async Task A_run_sent_again_by_another_device_is_refused_before_it_is_played()
    {
        var verifier = new CountingVerifier(new GameRunVerifier());
        await using var service = Service(verifier);
        var bytes = runs.daily.ToBytes();
        await service.PostAndVerify("/runs?device=dev-a", bytes);
        Assert.Equal(1, verifier.played);
        var (status, text) = await service.Post("/runs?device=dev-b", bytes);
        Assert.Equal(409, status);
        Assert.Contains("already sent by another device", text);
        Assert.Equal(1, verifier.played);
        // The device that sent it may send it again (it is played again, and changes nothing).
        await service.PostAndVerify("/runs?device=dev-a", bytes);
    }

    private sealed class CountingVerifier(IRunVerifier inner) : IRunVerifier
    {
        public int played;

        public RunVerdict Verify(byte[] replay, CancellationToken cancel)
        {
            Interlocked.Increment(ref played);
            return inner.Verify(replay, cancel);
        }

        public RunIdentity Identify(byte[] replay) => inner.Identify(replay);
    }

    private static byte[] Flipped(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5a;
        return copy;
    }

    /// <summary>A body whose fields are sane up to the count of the preferences, which says 2^40.</summary>
    private static byte[] HugePrefsCount()
    {
        var w = new ByteWriter(256);
        w.Text("build");
        w.Block(new byte[32]);
        w.VarInt(1);
        w.VarInt(0);
        w.VarInt(DateTime.UnixEpoch.Ticks);
        w.VarUInt(0);
        w.VarUInt(1);
        for (int i = 0; i < 5; i++) w.Single(0f);
        w.Byte(0);
        w.Single(1f);
        w.Byte(0);
        w.VarInt(60);
        w.VarUInt(0);
        w.Byte(0);
        w.VarUInt(1UL << 40);
        return w.written.ToArray();
    }

    /// <summary>A body packed as the game packs a replay: "NMRP", the version, the Deflate stream.</summary>
    private static byte[] Packed(byte[] body)
    {
        using var file = new MemoryStream();
        file.Write("NMRP"u8);
        file.WriteByte(NearMiss.Game.Replays.Replay.Version);
        file.WriteByte(0);
        using (var deflate = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(body);
        return file.ToArray();
    }

    private static string ErrorOf(string json) => JsonDocument.Parse(json).RootElement.GetProperty("error").GetString()!;

    public void Dispose() => _kind.Dispose();
}
