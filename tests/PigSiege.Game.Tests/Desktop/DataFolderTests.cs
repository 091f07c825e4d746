/*
 * Checks the order in which the data folder is chosen and that the result is absolute.
 * DataFolder.Resolve gets the variable lookup, home folder and platform as arguments, so the rows
 * can play either platform on one machine.
 */
using PigSiege.Desktop;

namespace PigSiege.Tests.Desktop;

public class DataFolderTests
{
    /// <summary>
    /// The command line and PIGSIEGE_DATA_DIR name the folder itself; the later choices get
    /// PigSiege appended. An empty variable counts as unset, and a relative XDG_DATA_HOME is passed
    /// over.
    /// </summary>
    [Theory]
    [InlineData("/cli/dir", "/env/dir", "/xdg", true, "/cli/dir")]
    [InlineData(null, "/env/dir", "/xdg", true, "/env/dir")]
    [InlineData(null, null, "/xdg", true, "/xdg/PigSiege")]
    [InlineData(null, null, null, true, "/home/pig/.local/share/PigSiege")]
    [InlineData(null, "", "relative/xdg", true, "/home/pig/.local/share/PigSiege")]
    [InlineData(null, null, "/xdg", false, "/appdata/PigSiege")]
    public void ChosenInOrder(string? cli, string? env, string? xdg, bool unix, string expected)
    {
        var vars = new Dictionary<string, string?> { ["PIGSIEGE_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg };
        string got = DataFolder.Resolve(cli, k => vars.GetValueOrDefault(k), "/home/pig", unix, "/appdata");
        Assert.Equal(expected, got);
    }

    [Fact]
    public void RelativeFolderFromTheCommandLineIsMadeAbsolute()
    {
        string got = DataFolder.Resolve("saves", _ => null, "/home/pig", true, null);
        Assert.True(Path.IsPathRooted(got));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), got);
    }
}
