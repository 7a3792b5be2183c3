/*
 * Reads the settings from the command line and configuration, starts the server on them and holds
 * the process until shutdown. The exit code is 0 after help or a normal stop, 1 when listening
 * fails and 2 when the settings are wrong.
 */
namespace Wakehouse.Server;

public static class Program
{
    public const string Usage =
        "usage: Wakehouse.Server [--address IP] [--port N] [--sqlite FILE] [--certificate CERT.pem [--certificate-key KEY.pem]] " +
        "[--auth-per-address N] [--auth-per-account N] [--pages-per-second N]; a PostgreSQL connection string and the social token key come only " +
        "from appsettings.json or the environment (WAKEHOUSE_Storage__Postgres, WAKEHOUSE_Social__TokenKey)";

    public static async Task<int> Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (!ServerSettings.TryFromArguments(args, Directory.GetCurrentDirectory(), out var settings, out var error))
        {
            Console.Error.WriteLine($"Wakehouse.Server: {error}");
            return 2;
        }

        await using var server = BackendServer.Create(settings);
        try
        {
            // An IOException here, such as a port already in use, becomes exit code 1; other
            // exceptions leave Main unhandled.
            await server.StartAsync();
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Wakehouse.Server: cannot listen on {settings.Address}:{settings.Port}: {e.Message}");
            return 1;
        }
        await server.WaitForShutdownAsync();
        return 0;
    }
}
