/*
 * Loads each listed project's assembly by reflection, reads the project's sources under src, and
 * matches its visible Component subclasses with the files whose text declares them. A component
 * fails when it is nested, when no file declares it, or when a declaring file is not named after
 * it. The failures gather in one list, so a single run reports them together.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace PigSiege.Tests.Architecture;

/// <summary>
/// Every public component of the engine and of the game sits in a file named after it (partial parts in
/// files named <c>Name.Part.cs</c>), so a component is found by its name and two never share a file.
/// </summary>
public class ComponentFileTests
{
    public static TheoryData<string> Projects => new() { "PigSiege.Engine", "PigSiege.Game" };

    [Theory]
    [MemberData(nameof(Projects))]
    public void Every_public_component_sits_in_a_file_named_after_it(string project)
    {
        var assembly = Assembly.Load(project);
        var sources = Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src", project), "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(f))
            .Select(f => (File: f, Text: File.ReadAllText(f)))
            .ToList();
        // IsSubclassOf is false for Component itself, so the base type is not held to the rule.
        var components = assembly.GetTypes()
            .Where(t => t.IsVisible && t.IsSubclassOf(typeof(Component)))
            .ToList();

        var wrong = new List<string>();
        foreach (var type in components)
        {
            if (type.IsNested)
            {
                wrong.Add($"{type.FullName} is nested in {type.DeclaringType!.Name}");
                continue;
            }
            string name = PlainName(type);
            // The closing word boundary keeps a search for Wall from matching WallSlot, and the
            // lookahead rejects a name that is followed by a dot.
            var declaration = new Regex($@"\b(class|record)\s+{Regex.Escape(name)}\b(?!\s*\.)");
            var files = sources.Where(s => declaration.IsMatch(s.Text) && InNamespace(s.Text, type.Namespace)).Select(s => s.File).ToList();
            if (files.Count == 0) wrong.Add($"{type.FullName}: no source file declares it");
            foreach (var file in files)
            {
                string fileName = Path.GetFileNameWithoutExtension(file);
                if (fileName != name && !fileName.StartsWith(name + ".", StringComparison.Ordinal))
                    wrong.Add($"{type.FullName} is declared in {Path.GetRelativePath(RepositoryRoot(), file)}");
            }
        }

        // An empty scan would leave the list of failures empty and pass, so the count is checked
        // first.
        Assert.True(components.Count > 10, $"the scan finds the components of {project} ({components.Count})");
        Assert.True(wrong.Count == 0, "components in files named otherwise:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// Reflection adds the number of type parameters to a generic name: Pool`1 becomes Pool, as the
    /// source spells it.
    /// </summary>
    private static string PlainName(Type type) => type.Name.Split('`')[0];

    /// <summary>
    /// Accepts both the file-scoped form ending in a semicolon and the block form; a type without a
    /// namespace matches any file.
    /// </summary>
    private static bool InNamespace(string text, string? ns) =>
        ns is null || Regex.IsMatch(text, $@"^\s*namespace\s+{Regex.Escape(ns)}\s*[;{{]", RegexOptions.Multiline);

    private static bool IsBuildOutput(string file)
    {
        string sep = Path.DirectorySeparatorChar.ToString();
        return file.Contains(sep + "obj" + sep, StringComparison.Ordinal) || file.Contains(sep + "bin" + sep, StringComparison.Ordinal);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries to the nearest folder that holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PigSiege.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("PigSiege.slnx not found above " + AppContext.BaseDirectory);
    }
}
