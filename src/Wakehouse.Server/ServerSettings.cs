using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;
using Wakehouse.Backend;

namespace Wakehouse.Server;

/// <summary>
/// How one server process runs: where it listens, where it keeps its data, what it accepts. Read from the
/// configuration (appsettings.json, WAKEHOUSE_ environment variables, the command line), checked at once so
/// that a mistake stops the start with a sentence instead of surfacing as refusals later.
/// </summary>
public sealed class ServerSettings
{
    public const int DefaultPort = 5080;
    public const string DefaultSqlitePath = "wakehouse-server.db";
    public const int DefaultAuthPerAddressPerMinute = 30;
    public const int DefaultAuthPerAccountPerMinute = 10;
    public const int DefaultPagesPerSecond = 5000;

    /// <summary>Secrets that a command line would show to everyone who can list the machine's processes.</summary>
    internal static readonly string[] SecretKeys = ["Storage:Postgres", "Social:TokenKey"];

    /// <summary>Loopback by default: a server is opened to the network only on purpose.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>0 takes any free port; the server tells which once it listens.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>A PEM certificate (and its key) makes the server speak https itself; without one a proxy in front does.</summary>
    public string? CertificatePath { get; init; }

    public string? CertificateKeyPath { get; init; }

    /// <summary>Proxies whose X-Forwarded-For is believed, so that limits count the player's address rather than the proxy's.</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = [];

    public string SqlitePath { get; init; } = DefaultSqlitePath;

    /// <summary>When set, the data lives in PostgreSQL and <see cref="SqlitePath"/> is not used.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>The key that verifies social-login tokens, at least 32 bytes; without it every social login is refused.</summary>
    public byte[]? SocialTokenKey { get; init; }

    public int AuthPerAddressPerMinute { get; init; } = DefaultAuthPerAddressPerMinute;
    public int AuthPerAccountPerMinute { get; init; } = DefaultAuthPerAccountPerMinute;

    /// <summary>Answers of the boards' web pages per second, all visitors together; those beyond wait their turn, so that the game's own requests keep theirs.</summary>
    public int PagesPerSecond { get; init; } = DefaultPagesPerSecond;

    public string TitleId { get; init; } = BackendTitle.DefaultTitleId;

    /// <summary>The game's run verifier (Wakehouse.Verifier.dll, or its executable); every posted time is checked with it.</summary>
    public string? VerifierPath { get; init; }

    /// <summary>
    /// Posted times stand only with a run file that verifies. On by default: without a verifier every post is refused.
    /// Off only for a server whose times nobody trusts (tests of the other routes).
    /// </summary>
    public bool RequireVerifiedRuns { get; init; } = true;

    public int VerifierParallel { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);
    public int VerifierQueue { get; init; } = 32;
    public int VerifierSeconds { get; init; } = 30;
    public int VerifierMemoryMegabytes { get; init; } = 768;

    /// <summary>Verifiers started and warmed ahead of need, so that a first post of a run waits for no cold start; at most <see cref="VerifierParallel"/>.</summary>
    public int VerifierSpares { get; init; } = new Backend.Runs.RunVerifierLimits().Spares;

    /// <summary>The command line's short forms of the settings that are no secret.</summary>
    public static IDictionary<string, string> SwitchMappings { get; } = new Dictionary<string, string>
    {
        ["--address"] = "Server:Address",
        ["--port"] = "Server:Port",
        ["--certificate"] = "Server:Certificate",
        ["--certificate-key"] = "Server:CertificateKey",
        ["--sqlite"] = "Storage:Sqlite",
        ["--auth-per-address"] = "Limits:AuthPerAddressPerMinute",
        ["--auth-per-account"] = "Limits:AuthPerAccountPerMinute",
        ["--verifier"] = "Verify:Program",
        ["--pages-per-second"] = "Limits:PagesPerSecond",
    };

    /// <summary>
    /// The settings of a server started with these arguments in this folder: appsettings.json there, then the
    /// WAKEHOUSE_ environment variables, then the command line; or a sentence that says what is wrong.
    /// </summary>
    public static bool TryFromArguments(string[] args, string folder, out ServerSettings settings, out string error)
    {
        settings = new ServerSettings();
        IConfiguration config;
        try
        {
            var fromCommandLine = new ConfigurationBuilder().AddCommandLine(args, SwitchMappings).Build();
            foreach (var secret in SecretKeys)
            {
                if (fromCommandLine[secret] == null) continue;
                // Anyone on the machine can read a process's command line.
                error = $"{secret} is a secret and is not taken from the command line; set it in the environment or in appsettings.json";
                return false;
            }
            config = new ConfigurationBuilder()
                .SetBasePath(folder)
                .AddJsonFile("appsettings.json", optional: true)
                .AddEnvironmentVariables("WAKEHOUSE_")
                .AddCommandLine(args, SwitchMappings)
                .Build();
        }
        catch (FormatException e)
        {
            error = $"{e.Message}. {Program.Usage}";
            return false;
        }
        if (TryRead(config, out settings, out error)) return true;
        error += ".";
        return false;
    }

    /// <summary>The settings, or a sentence that says which one is wrong.</summary>
    public static bool TryRead(IConfiguration config, out ServerSettings settings, out string error)
    {
        settings = new ServerSettings();
        error = "";
        var server = config.GetSection("Server");
        var storage = config.GetSection("Storage");
        var limits = config.GetSection("Limits");

        var address = IPAddress.Loopback;
        if (server["Address"] is { Length: > 0 } a && !IPAddress.TryParse(a, out address!))
        {
            error = $"Server:Address must be an IP address such as 127.0.0.1, not '{a}'";
            return false;
        }
        if (!TryInt(server, "Port", DefaultPort, 0, 65535, out int port, ref error)) return false;
        if (!TryInt(limits, "AuthPerAddressPerMinute", DefaultAuthPerAddressPerMinute, 1, int.MaxValue, out int perAddress, ref error)) return false;
        if (!TryInt(limits, "AuthPerAccountPerMinute", DefaultAuthPerAccountPerMinute, 1, int.MaxValue, out int perAccount, ref error)) return false;
        var verify = config.GetSection("Verify");
        var fallback = new ServerSettings();
        if (!TryInt(verify, "Parallel", fallback.VerifierParallel, 1, 1024, out int verifyParallel, ref error)) return false;
        if (!TryInt(verify, "Queue", fallback.VerifierQueue, 0, 100_000, out int verifyQueue, ref error)) return false;
        if (!TryInt(verify, "Seconds", fallback.VerifierSeconds, 1, 3600, out int verifySeconds, ref error)) return false;
        if (!TryInt(verify, "MemoryMegabytes", fallback.VerifierMemoryMegabytes, 64, 65536, out int verifyMemory, ref error)) return false;
        if (!TryInt(verify, "Spares", fallback.VerifierSpares, 0, 1024, out int verifySpares, ref error)) return false;
        string? verifier = Blank(verify["Program"]);
        if (verifier != null && !File.Exists(verifier))
        {
            error = $"Verify:Program names {verifier}, which is not a file";
            return false;
        }
        if (!TryInt(limits, "PagesPerSecond", DefaultPagesPerSecond, 10, 1_000_000, out int pages, ref error)) return false;

        var proxies = new List<IPAddress>();
        foreach (var text in (server["TrustedProxies"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IPAddress.TryParse(text, out var proxy))
            {
                error = $"Server:TrustedProxies holds '{text}', which is not an IP address";
                return false;
            }
            proxies.Add(proxy);
        }

        string? certificate = Blank(server["Certificate"]);
        string? certificateKey = Blank(server["CertificateKey"]);
        if (certificateKey != null && certificate == null)
        {
            error = "Server:CertificateKey is set without Server:Certificate";
            return false;
        }

        byte[]? socialKey = null;
        if (Blank(config["Social:TokenKey"]) is string keyText)
        {
            try { socialKey = Convert.FromBase64String(keyText); }
            catch (FormatException) { }
            if (socialKey == null || socialKey.Length < SocialTokenSigner.KeyBytes)
            {
                error = $"Social:TokenKey must be at least {SocialTokenSigner.KeyBytes} bytes written in base64";
                return false;
            }
        }

        settings = new ServerSettings
        {
            Address = address,
            Port = port,
            CertificatePath = certificate,
            CertificateKeyPath = certificateKey,
            TrustedProxies = proxies,
            SqlitePath = Blank(storage["Sqlite"]) ?? DefaultSqlitePath,
            PostgresConnectionString = Blank(storage["Postgres"]),
            SocialTokenKey = socialKey,
            AuthPerAddressPerMinute = perAddress,
            AuthPerAccountPerMinute = perAccount,
            PagesPerSecond = pages,
            TitleId = Blank(config["Title:Id"]) ?? BackendTitle.DefaultTitleId,
            VerifierPath = verifier,
            VerifierParallel = verifyParallel,
            VerifierQueue = verifyQueue,
            VerifierSeconds = verifySeconds,
            VerifierMemoryMegabytes = verifyMemory,
            VerifierSpares = verifySpares,
        };
        return true;
    }

    private static string? Blank(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    private static bool TryInt(IConfigurationSection section, string key, int fallback, int min, int max, out int value, ref string error)
    {
        value = fallback;
        string? text = section[key];
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return true;
        error = $"{section.Path}:{key} must be a whole number from {min} to {max}, not '{text}'";
        return false;
    }
}
