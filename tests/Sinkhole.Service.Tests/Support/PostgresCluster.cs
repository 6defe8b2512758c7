using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Sinkhole.Service.Tests.Support;

/// <summary>
/// A PostgreSQL cluster of the tests' own: made with Debian's initdb in a temporary folder, run by pg_ctl as the
/// postgres user on a private port, reachable only through a socket in that folder, stopped and deleted when the
/// tests of the collection end. Each store test gets a new database on it (<see cref="NewDatabase"/>).
/// scripts/test.sh installs the postgresql package when it is missing.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    public const string Collection = "stores";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "sinkhole-pg-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly string _bin;
    private bool _started;

    public PostgresCluster()
    {
        _bin = FindBin() ?? throw new InvalidOperationException("PostgreSQL's programs are not installed (scripts/test.sh installs the postgresql package)");
        Port = FreePort();
        Directory.CreateDirectory(_root);
        string data = Path.Combine(_root, "data");
        if (Environment.UserName == "root")
            Run("chown", "postgres:postgres", _root);
        RunAsOwner(Path.Combine(_bin, "initdb"), "-D", data, "-A", "trust", "-U", "postgres", "-E", "UTF8", "--no-instructions");
        Start();
        WatchForTheTestsEnd(data);
        ConnectionString = $"Host={_root};Port={Port};Username=postgres;Database=postgres;Pooling=false";
    }

    public int Port { get; }

    /// <summary>The cluster's own database, for making others.</summary>
    public string ConnectionString { get; }

    /// <summary>Makes an empty database and answers its connection string.</summary>
    public string NewDatabase()
    {
        string name = "t" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(ConnectionString))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection); // a name of our own making
            create.ExecuteNonQuery();
        }
        return $"Host={_root};Port={Port};Username=postgres;Database={name}";
    }

    /// <summary>Starts the server (again, after <see cref="Stop"/>) on the same port and socket; answers once it takes connections.</summary>
    public void Start()
    {
        RunAsOwner(Path.Combine(_bin, "pg_ctl"), "-D", Path.Combine(_root, "data"), "-l", Path.Combine(_root, "server.log"), "-w", "-t", "60",
            "-o", $"-k {_root} -p {Port} -c listen_addresses='' -c max_connections=300", "start");
        _started = true;
    }

    /// <summary>Stops the server as an outage would (connections cut, the socket gone); the data stays for <see cref="Start"/>.</summary>
    public void Stop()
    {
        RunAsOwner(Path.Combine(_bin, "pg_ctl"), "-D", Path.Combine(_root, "data"), "-m", "fast", "-w", "stop");
        _started = false;
    }

    public void Dispose()
    {
        NpgsqlConnection.ClearAllPools();
        if (_started)
            Stop();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The cluster outlives its starter (pg_ctl detaches it): a small watcher stops it and removes its folder once
    /// this test process is gone, however it ended (a killed test run included). After a normal end it finds
    /// nothing left to do.
    /// </summary>
    private void WatchForTheTestsEnd(string data)
    {
        string stop = Environment.UserName == "root"
            ? $"runuser -u postgres -- '{Path.Combine(_bin, "pg_ctl")}' -D '{data}' -m immediate stop"
            : $"'{Path.Combine(_bin, "pg_ctl")}' -D '{data}' -m immediate stop";
        var watch = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { "sh", "-c", $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 1; done; [ -d '{data}' ] && {stop}; rm -rf '{_root}'" })
            watch.ArgumentList.Add(arg);
        Process.Start(watch)?.Dispose();
    }

    private static string? FindBin() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderByDescending(b => b, StringComparer.Ordinal).FirstOrDefault()
            : null;

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    // initdb and the server refuse to run as root: as root they run as the postgres user.
    private static void RunAsOwner(string program, params string[] args)
    {
        if (Environment.UserName == "root")
            Run("runuser", ["-u", "postgres", "--", program, .. args]);
        else
            Run(program, args);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} did not finish in 2 minutes");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {output.Result}{error.Result}");
    }
}

[CollectionDefinition(PostgresCluster.Collection)]
public sealed class StoreCollection : ICollectionFixture<PostgresCluster>;
