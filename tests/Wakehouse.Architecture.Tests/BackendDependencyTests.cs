/*
 * Checks a table of forbidden projects at three depths: the types the compiled code uses, the
 * assemblies it references, and the project references written in the .csproj files. Rules feeds
 * both theories one row per project; the first works on the loaded assembly that Of gives, the
 * second only on XML read through ProjectFiles.
 */
using System.Reflection;
using NetArchTest.Rules;
using Wakehouse.Architecture.Tests.Support;
using Wakehouse.Backend;
using Wakehouse.Server;

namespace Wakehouse.Architecture.Tests;

/// <summary>
/// The backend and the server stand apart from the game: neither uses a type of the engine, the game or the
/// game's services, nor references their projects, directly or through another project.
/// </summary>
public sealed class BackendDependencyTests
{
    private static readonly string[] GameSide = ["Wakehouse.Engine", "Wakehouse.Game", "Wakehouse.Services", "Wakehouse.Desktop"];

    /// <summary>
    /// The server's row leaves the backend out, so the server may use the backend but not the
    /// reverse.
    /// </summary>
    public static TheoryData<string, string[]> Rules => new()
    {
        { "Wakehouse.Backend", [.. GameSide, "Wakehouse.Server"] },
        { "Wakehouse.Server", GameSide },
    };

    /// <summary>
    /// A project added to Rules needs an arm here too, or the first theory throws for its row.
    /// </summary>
    private static Assembly Of(string project) => project switch
    {
        "Wakehouse.Backend" => typeof(GameBackendService).Assembly,
        "Wakehouse.Server" => typeof(BackendServer).Assembly,
        _ => throw new ArgumentException(project),
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void No_type_uses_one_of_the_forbidden_projects(string project, string[] forbidden)
    {
        var result = Types.InAssembly(Of(project)).ShouldNot().HaveDependencyOnAny(forbidden).GetResult();
        Assert.True(result.IsSuccessful, $"{project} uses {string.Join(", ", forbidden)} in: {string.Join(", ", result.FailingTypeNames ?? [])}");
        var referenced = Of(project).GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        Assert.DoesNotContain(referenced, forbidden.Contains);
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_project_file_references_none_of_them_even_through_another_project(string project, string[] forbidden)
    {
        // The compiler leaves out a reference that no code uses, so such a one shows only in the
        // project files.
        var reached = ProjectFiles.ProjectsReachedFrom(ProjectFiles.Of(project));
        Assert.DoesNotContain(reached, forbidden.Contains);
    }
}
