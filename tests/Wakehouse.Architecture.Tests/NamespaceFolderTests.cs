/*
 * Walks the .cs files of each listed project and compares every namespace declaration found in the
 * text with the name built from the file's folders. Mismatches are gathered first, so one failure
 * lists them all for that project.
 */
using System.Text.RegularExpressions;
using Wakehouse.Architecture.Tests.Support;

namespace Wakehouse.Architecture.Tests;

/// <summary>
/// A file's namespace is its folder: the project's name, then the folders under it, so a type is found where
/// its namespace says.
/// </summary>
public sealed partial class NamespaceFolderTests
{
    public static TheoryData<string> Projects => new() { "Wakehouse.Engine", "Wakehouse.Game", "Wakehouse.Bot", "Wakehouse.Backend", "Wakehouse.Services", "Wakehouse.Desktop", "Wakehouse.Server" };

    /// <summary>
    /// Multiline lets ^ match at every line, and the ending takes a semicolon or a brace, even a
    /// brace on the next line.
    /// </summary>
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [Theory]
    [MemberData(nameof(Projects))]
    public void Every_file_of_the_project_is_in_the_namespace_of_its_folder(string project)
    {
        string root = Path.Combine(ProjectFiles.SourceRoot, project);
        var wrong = new List<string>();
        int files = 0;
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file);
            string[] parts = relative.Split(Path.DirectorySeparatorChar);
            if (parts[0] is "bin" or "obj") continue;
            files++;
            // Audio/Mixer.cs under Wakehouse.Desktop gives Wakehouse.Desktop.Audio; a file at the
            // root has no folder parts and gives the project's name alone.
            string expected = string.Join('.', [project, .. parts[..^1]]);
            foreach (Match m in Namespace().Matches(File.ReadAllText(file)))
                if (m.Groups[1].Value != expected) wrong.Add($"{relative}: {m.Groups[1].Value}, not {expected}");
        }
        // Without this a folder with no sources would pass.
        Assert.True(files > 0, $"no source files under {root}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
