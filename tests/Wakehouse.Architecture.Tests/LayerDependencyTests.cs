using System.Reflection;
using NetArchTest.Rules;
using Wakehouse.Architecture.Tests.Support;

namespace Wakehouse.Architecture.Tests;

/// <summary>
/// The engine knows neither the window library nor the game, and the game knows neither its services, the
/// desktop program nor the bot that plays it: a type of theirs is not used, their assemblies are not
/// referenced, and the project file reaches none of them, directly or through another project. The window library is a package (Raylib-cs,
/// whose types live in the namespace Raylib_cs); the others are projects.
/// </summary>
public sealed class LayerDependencyTests
{
    private const string WindowLibrary = "Raylib-cs";

    public static TheoryData<string, string[]> Rules => new()
    {
        { "Wakehouse.Engine", [WindowLibrary, "Wakehouse.Game"] },
        { "Wakehouse.Game", ["Wakehouse.Services", "Wakehouse.Desktop", "Wakehouse.Bot"] },
    };

    // by name, so that the rule holds whatever the projects' types are called
    private static Assembly Of(string project) => Assembly.Load(project);

    private static string NamespaceOf(string forbidden) => forbidden == WindowLibrary ? "Raylib_cs" : forbidden;

    [Theory]
    [MemberData(nameof(Rules))]
    public void No_type_uses_one_of_the_forbidden_assemblies(string project, string[] forbidden)
    {
        var result = Types.InAssembly(Of(project)).ShouldNot().HaveDependencyOnAny([.. forbidden.Select(NamespaceOf)]).GetResult();
        Assert.True(result.IsSuccessful, $"{project} uses {string.Join(", ", forbidden)} in: {string.Join(", ", result.FailingTypeNames ?? [])}");
        var referenced = Of(project).GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        Assert.DoesNotContain(referenced, forbidden.Contains);
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_project_file_reaches_none_of_them_even_through_another_project(string project, string[] forbidden)
    {
        var file = ProjectFiles.Of(project);
        Assert.DoesNotContain(ProjectFiles.ProjectsReachedFrom(file), forbidden.Contains);
        Assert.DoesNotContain(ProjectFiles.PackagesReachedFrom(file), forbidden.Contains);
    }
}
