using System.Runtime;
using Wakehouse.Engine;

namespace Wakehouse.Desktop;

/// <summary>
/// The methods the last start had to compile on the spot (what the published build could not compile ahead of
/// time: mostly collections of the game's own value types), kept in the data folder so that the next start
/// compiles them on a spare core ahead of the threads that need them. The runtime reads the file at the start
/// and writes it anew when the game ends; a file it cannot use only means this start records afresh.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "start.jitprofile";

    /// <summary>Far beyond what a start records (some fifty kilobytes); a larger file is set aside.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Starts recording, reading what the last start kept; false when the folder cannot take the file.</summary>
    public static bool Start(string dataDirectory)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // The runtime opens the file as it finds it: a link would be followed and whatever it points at
            // overwritten, a pipe would hold the start (or the exit) forever. Such a thing is moved out of its way.
            var path = Path.Combine(dataDirectory, FileName);
            try { DataFolder.StoreFileLength(path, MaxFileBytes); }
            catch (InvalidDataException) { DataFolder.SetAside(path); }
            ProfileOptimization.SetProfileRoot(dataDirectory);
            ProfileOptimization.StartProfile(FileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
