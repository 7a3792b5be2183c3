using Microsoft.Extensions.Configuration;

namespace Wakehouse.Server;

public static class Program
{
    public const string Usage =
        "usage: Wakehouse.Server [--address IP] [--port N] [--sqlite FILE] [--certificate CERT.pem [--certificate-key KEY.pem]] " +
        "[--auth-per-address N] [--auth-per-account N]; a PostgreSQL connection string and the social token key come only " +
        "from appsettings.json or the environment (WAKEHOUSE_Storage__Postgres, WAKEHOUSE_Social__TokenKey)";

    public static async Task<int> Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        IConfiguration config;
        try
        {
            var fromCommandLine = new ConfigurationBuilder().AddCommandLine(args, ServerSettings.SwitchMappings).Build();
            foreach (var secret in ServerSettings.SecretKeys)
            {
                if (fromCommandLine[secret] == null) continue;
                // Anyone on the machine can read a process's command line.
                Console.Error.WriteLine($"Wakehouse.Server: {secret} is a secret and is not taken from the command line; set it in the environment or in appsettings.json");
                return 2;
            }
            config = new ConfigurationBuilder()
                .SetBasePath(Directory.GetCurrentDirectory())
                .AddJsonFile("appsettings.json", optional: true)
                .AddEnvironmentVariables("WAKEHOUSE_")
                .AddCommandLine(args, ServerSettings.SwitchMappings)
                .Build();
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Wakehouse.Server: {e.Message}. {Usage}");
            return 2;
        }
        if (!ServerSettings.TryRead(config, out var settings, out var error))
        {
            Console.Error.WriteLine($"Wakehouse.Server: {error}.");
            return 2;
        }

        await using var server = BackendServer.Create(settings);
        try
        {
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
