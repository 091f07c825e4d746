namespace PigSiege.Desktop;

/// <summary>Where preferences, settings and the log live on this machine.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PIGSIEGE_DATA_DIR";
    public const string AppFolderName = "PigSiege";

    /// <summary>
    /// The command line wins, then <c>PIGSIEGE_DATA_DIR</c>, then the user data folder: <c>$XDG_DATA_HOME/PigSiege</c>
    /// (a relative XDG_DATA_HOME is ignored, as the XDG rules ask), else <c>~/.local/share/PigSiege</c> on Unix and
    /// the local application data folder elsewhere.
    /// </summary>
    public static string Resolve(string? fromCommandLine, Func<string, string?> environment, string home, bool unix, string? localAppData)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (unix)
        {
            var xdg = environment("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, AppFolderName);
        }
        return Path.Combine(string.IsNullOrWhiteSpace(localAppData) ? home : localAppData, AppFolderName);
    }

    public static string ResolveForThisMachine(string? fromCommandLine) =>
        Resolve(fromCommandLine, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || OperatingSystem.IsMacOS(),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
}
