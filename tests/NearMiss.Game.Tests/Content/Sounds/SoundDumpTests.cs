using NearMiss.Game.Content.Sounds;

namespace NearMiss.Game.Tests.Content.Sounds;

/// <summary>
/// Writes every clip of the bank as a WAV file and reads it back. Set NEARMISS_SOUND_DUMP to a folder to keep
/// the files (to look at their waveforms and spectra, or to listen); otherwise they go to a temporary folder.
/// </summary>
public class SoundDumpTests
{
    [Fact]
    public void EveryClip_RoundTripsThroughAWavFile()
    {
        string? keep = Environment.GetEnvironmentVariable("NEARMISS_SOUND_DUMP");
        string dir = string.IsNullOrEmpty(keep) ? Path.Combine(Path.GetTempPath(), "nearmiss-sounds-" + Guid.NewGuid().ToString("N")) : keep;
        Directory.CreateDirectory(dir);
        try
        {
            var bank = new SoundBank();
            foreach (var clip in bank.all)
            {
                string path = Path.Combine(dir, clip.name + ".wav");
                WavFile.Write(path, clip.samples, clip.sampleRate);
                var (back, rate) = WavFile.Read(path);
                Assert.Equal(clip.sampleRate, rate);
                Assert.Equal(clip.samples.Length, back.Length);
                for (int i = 0; i < back.Length; i++)
                    Assert.True(Math.Abs(back[i] - clip.samples[i]) <= 1.0f / 32767, $"{clip.name} sample {i}");
            }
        }
        finally
        {
            if (string.IsNullOrEmpty(keep)) Directory.Delete(dir, true);
        }
    }
}
