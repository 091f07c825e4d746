using PigSiege.Desktop;
using PigSiege.Frame;

namespace PigSiege.Tests.Desktop;

public sealed class VersionTests
{
    /// <summary>The repository's VERSION file, found from the test's build folder upwards.</summary>
    private static string VersionFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "VERSION");
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return path;
        }
        throw new FileNotFoundException("no VERSION above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheBuildCarriesTheVersionFilesVersion()
    {
        string expected = File.ReadAllText(VersionFile()).Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$", expected);
        Assert.Equal(expected, BuildIdentity.Version);
        Assert.Equal("PigSiege " + expected, DesktopWindow.Title);
        Assert.StartsWith($"PigSiege {expected} (", LogFile.Header, StringComparison.Ordinal);
    }

    [Fact]
    public void ThePhysicsLibraryTheHashNamesIsTheOneTheEngineWasBuiltAgainst()
    {
        // The hash reads the library's own name, which a natively compiled game can; the engine's reference
        // list, which it cannot, must name the same, or a build's hash would change with how it was compiled.
        var reference = Assert.Single(typeof(Game).Assembly.GetReferencedAssemblies(), r => r.Name?.StartsWith("Jitter", StringComparison.Ordinal) == true);
        Assert.Equal(reference.FullName, Physics.LibraryIdentity);
    }

    [Fact]
    public void VersionOptionPrintsItAndExits()
    {
        var run = GameProcess.Run(["--version"]);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("PigSiege " + BuildIdentity.Version, run.Stdout.Trim());
        Assert.Equal("", run.Stderr);
    }
}
