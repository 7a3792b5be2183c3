using System.Reflection;
using System.Xml.Linq;

namespace Wakehouse.Architecture.Tests.Support;

/// <summary>The project files under src/, read as written: what a project reaches, directly or through another project.</summary>
public static class ProjectFiles
{
    public static string SourceRoot =>
        typeof(ProjectFiles).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "SourceRoot").Value!;

    public static string Of(string project) => Path.Combine(SourceRoot, project, project + ".csproj");

    /// <summary>The projects a project references, and theirs, by name.</summary>
    public static HashSet<string> ProjectsReachedFrom(string projectFile) => Reached(projectFile).Projects;

    /// <summary>The packages a project references, or a project it reaches does, by name.</summary>
    public static HashSet<string> PackagesReachedFrom(string projectFile) => Reached(projectFile).Packages;

    private static (HashSet<string> Projects, HashSet<string> Packages) Reached(string projectFile)
    {
        var projects = new HashSet<string>(StringComparer.Ordinal);
        var packages = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var pending = new Stack<string>([Path.GetFullPath(projectFile)]);
        while (pending.TryPop(out var file))
        {
            var document = XDocument.Load(file);
            foreach (var package in document.Descendants("PackageReference")) packages.Add(package.Attribute("Include")!.Value);
            foreach (var reference in document.Descendants("ProjectReference"))
            {
                string path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, reference.Attribute("Include")!.Value.Replace('\\', '/')));
                if (projects.Add(Path.GetFileNameWithoutExtension(path))) pending.Push(path);
            }
        }
        return (projects, packages);
    }
}
