using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace PigSiege.Frame;

/// <summary>
/// Which build this is: its version, and a hash of what shapes a run (the game's and the engine's
/// code and content, and the physics library's version). Two builds with the same hash play the same
/// input to the same end, so a replay names both and is refused by a build with another.
/// </summary>
public static class BuildIdentity
{
    private static readonly Lazy<string> VersionText = new(ReadVersion);
    private static readonly Lazy<string> Hash = new(ComputeHash);

    /// <summary>The assembly's informational version, without a "+commit" suffix.</summary>
    public static string Version => VersionText.Value;

    /// <summary>Sixteen hex digits naming the content that shapes a run.</summary>
    public static string ContentHash => Hash.Value;

    /// <summary>"version (content hash)", as messages name a build.</summary>
    public static string Describe(string version, string contentHash) => $"{version} (content {contentHash})";

    private static string ReadVersion()
    {
        var asm = typeof(BuildIdentity).Assembly;
        string v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? asm.GetName().Version?.ToString() ?? "0.0.0";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }

    // A deterministic build derives each module's version id from its bytes, so the ids name the code and
    // the content built into it without reading any file (a single-file build has none to read).
    private static string ComputeHash()
    {
        var text = new StringBuilder();
        var game = typeof(BuildIdentity).Assembly;
        var engine = typeof(Game).Assembly;
        text.Append(game.ManifestModule.ModuleVersionId.ToString("N")).Append('|');
        text.Append(engine.ManifestModule.ModuleVersionId.ToString("N")).Append('|');
        text.Append(Physics.LibraryIdentity).Append('|');
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return Convert.ToHexStringLower(digest.AsSpan(0, 8));
    }
}
