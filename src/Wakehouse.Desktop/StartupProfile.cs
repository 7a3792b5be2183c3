using System.Runtime;

namespace Wakehouse.Desktop;

/// <summary>
/// The methods the last start had to compile on the spot (what the published build could not compile ahead of
/// time: mostly collections of the game's own value types), kept in the data folder so that the next start
/// compiles them on a spare core ahead of the threads that need them. A missing or damaged file only means this
/// start records afresh.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "start.jitprofile";

    public static void Start(string dataDirectory)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            ProfileOptimization.SetProfileRoot(dataDirectory);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
