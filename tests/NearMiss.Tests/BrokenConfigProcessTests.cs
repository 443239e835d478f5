/*
 * Starts the game as its own process with an unusable configuration and checks the exit code, the
 * empty stdout and the single message on stderr. Each case either edits the shipped configuration
 * through ShippedConfigEdits or, when there is no edit, passes a folder in place of the file.
 */
namespace NearMiss.Tests;

/// <summary>A configuration the game cannot use, seen from the shell: exit code 4 and one line that says why.</summary>
public sealed class BrokenConfigProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-badcfg-" + Guid.NewGuid().ToString("N"));

    public BrokenConfigProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("npc[2].npcList", "null where a list of templates is needed", "npc[2].npcList=null")]
    [InlineData("每跑多少米出一次建筑", "(allowed range 10 to 1000)", "每跑多少米出一次建筑=0")]
    [InlineData(null, "is a folder, not a configuration file", null)]
    public void A_configuration_the_game_cannot_use_exits_4_with_one_line_and_no_stack_trace(string? field, string reason, string? edit)
    {
        string config;
        string where = "";
        if (edit == null)
        {
            config = Path.Combine(_dir, "a-folder");
            Directory.CreateDirectory(config);
        }
        else
        {
            // Apply returns the edited JSON together with the line the edit is on, so the expected
            // message can name the exact line even if the shipped file grows.
            var (json, line) = ShippedConfigEdits.Apply(edit);
            config = Path.Combine(_dir, "broken.json");
            File.WriteAllText(config, json);
            where = $"{config}: line {line}: field \"{field}\": ";
        }

        var r = ExeProcess.Run(new[] { "--headless", "--frames", "5", "--config", config, "--prefs-dir", Path.Combine(_dir, "prefs") });

        Assert.Equal(4, r.code);
        Assert.Equal("", r.stdout);
        var said = r.OneMessage();
        // For the folder case the location part stays empty, so only the fixed prefix and the
        // reason are checked there.
        Assert.StartsWith("nearmiss: bad configuration: " + where, said);
        Assert.Contains(reason, said);
    }
}
