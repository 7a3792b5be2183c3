using System.Text.RegularExpressions;
using Wakehouse.Architecture.Tests.Support;

namespace Wakehouse.Architecture.Tests;

/// <summary>
/// A run plays back the same on every machine only if the simulation never asks the platform's maths library:
/// its trigonometric, exponential and power functions, and the rotations System.Numerics builds from them, go
/// through the engine's ExactMath. Sound, drawing, the bot and the showcase scenes are not the simulation.
/// </summary>
public partial class ExactMathUseTests
{
    private static readonly string[] NotSimulation = ["/Audio/", "/Autoplay/", "/Rendering/", "/Scenes/", "BrightnessCurve.cs", "ExactMath.cs"];

    [GeneratedRegex(@"\bMathF?\.(Sin|Cos|Tan|Asin|Acos|Atan|Atan2|Exp|Pow|Log|Log2|Log10|SinCos|Sinh|Cosh|Tanh|Cbrt)\(|Quaternion\.(CreateFromAxisAngle|CreateFromYawPitchRoll|Slerp)\(|Matrix4x4\.(CreateRotation[XYZ]|CreateFromYawPitchRoll|CreateFromAxisAngle)\(")]
    private static partial Regex PlatformMaths();

    [Theory]
    [InlineData("Wakehouse.Engine")]
    [InlineData("Wakehouse.Game")]
    public void The_simulation_uses_the_engines_exact_functions(string project)
    {
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ProjectFiles.SourceRoot, project), "*.cs", SearchOption.AllDirectories))
        {
            string path = file.Replace('\\', '/');
            if (path.Contains("/obj/") || path.Contains("/bin/") || NotSimulation.Any(path.Contains)) continue;
            int line = 0;
            foreach (var text in File.ReadLines(file))
            {
                line++;
                if (PlatformMaths().IsMatch(text)) offenders.Add($"{Path.GetRelativePath(ProjectFiles.SourceRoot, file)}:{line}: {text.Trim()}");
            }
        }
        Assert.True(offenders.Count == 0, "use ExactMath in the simulation:\n" + string.Join("\n", offenders));
    }
}
