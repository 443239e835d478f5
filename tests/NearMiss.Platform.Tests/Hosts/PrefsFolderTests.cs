/*
 * Tests how the preferences folder is chosen from three candidates in order: the XDG folder,
 * .config under HOME, and .config under the account's home. Each theory row sets up the candidates
 * as paths in a temporary folder and calls PrefsFolder.Find, which returns either a path it has
 * made or a one-line error, along with notes on the places it passed over. A separate test
 * compares the account's home with the system's own database.
 */
namespace NearMiss.Platform.Tests.Hosts;

/// <summary>Where preferences go without --prefs-dir: the usual order of places, and never the current folder.</summary>
public sealed class PrefsFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each row, so each starts with a fresh folder
    /// and cannot find one made by another.
    /// </summary>
    private readonly TempDir _dir = new();

    public PrefsFolderTests()
    {
        // "home" and "account" exist, "missing" is left out on purpose, and "a-file" is a plain
        // file, so no folder can be made at or under it.
        Directory.CreateDirectory(_dir.File("home"));
        Directory.CreateDirectory(_dir.File("account"));
        File.WriteAllText(_dir.File("a-file"), "in the way");
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>"@name" is a path in the test folder; "-" is unset.</summary>
    private string? Place(string v) => v == "-" ? null : v.StartsWith('@') ? _dir.File(v[1..]) : v;

    [Theory]
    // XDG_CONFIG_HOME        HOME             account       → folder (under the test folder), or "error"
    [InlineData("@xdg",       "@home",         "@account",     "xdg/NearMiss")]                   // made, with its parent
    [InlineData("-",          "@home",         "@account",     "home/.config/NearMiss")]
    [InlineData("",           "@home",         "@account",     "home/.config/NearMiss")]
    [InlineData("relative",   "@home",         "@account",     "home/.config/NearMiss")]
    [InlineData("@a-file/x",  "@home",         "@account",     "home/.config/NearMiss")]          // cannot be made
    [InlineData("-",          "@missing",      "@account",     "account/.config/NearMiss")]       // HOME is not made
    [InlineData("-",          "-",             "@account",     "account/.config/NearMiss")]
    [InlineData("-",          "home",          "@account",     "account/.config/NearMiss")]       // relative HOME
    [InlineData("-",          "@a-file",       "@account",     "account/.config/NearMiss")]
    [InlineData("-",          "@missing",      "@missing",     "error")]
    [InlineData("-",          "@missing",      "-",            "error")]
    [InlineData("relative",   "-",             "-",            "error")]
    [InlineData("@a-file/x",  "@a-file",       "@a-file",      "error")]
    public void The_first_usable_place_is_made_and_taken(string xdg, string home, string account, string expected)
    {
        // The XDG folder is made with its parents, but a HOME or account folder must already
        // exist; only what lies under it is made. An empty or relative value counts as no usable
        // place.
        var choice = PrefsFolder.Find(Place(xdg), Place(home), () => Place(account));

        if (expected == "error")
        {
            Assert.Null(choice.path);
            Assert.Contains("--prefs-dir", choice.error);
            Assert.DoesNotContain('\n', choice.error!);
            Assert.False(Directory.Exists(_dir.File("missing")));
        }
        else
        {
            Assert.Equal(_dir.File(expected), choice.path);
            Assert.True(Directory.Exists(choice.path));
            Assert.Null(choice.error);
            Assert.False(Directory.Exists(_dir.File("missing")), "a HOME that does not exist is not made");
        }
        // Each place passed over that was set says why.
        if (home.StartsWith("@missing", StringComparison.Ordinal) && expected != "home/.config/NearMiss")
            Assert.Contains(choice.notes, n => n.Contains("does not exist"));
        // The note is due even when a later place was taken, as in the row that ends in
        // home/.config/NearMiss.
        if (xdg == "relative") Assert.Contains(choice.notes, n => n.Contains("not an absolute path"));
    }

    [SkippableFact]
    public void The_accounts_home_folder_is_the_one_in_the_account_database_not_HOME()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the account database as on Linux");
        // The line reads "Uid:" and then the real, effective, saved and file system ids, so item 1
        // is the real user id.
        var uid = File.ReadLines("/proc/self/status").First(l => l.StartsWith("Uid:", StringComparison.Ordinal))
            .Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)[1];
        // An entry has seven fields split by colons; field 2 is the user id and field 5 the home
        // folder.
        var entry = File.ReadLines("/etc/passwd").Select(l => l.Split(':')).FirstOrDefault(f => f.Length >= 7 && f[2] == uid);
        Skip.If(entry == null, "this account is not in /etc/passwd (a directory service answers for it)");

        Assert.Equal(entry![5], UserAccount.HomeFolder());
    }
}
