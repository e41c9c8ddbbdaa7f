using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Koril.Proof;

/// <summary>
/// The game's server as its own process, built beside this tool, on a loopback port the system picks, over the given
/// database. Its log lines go to a file, which the tools keep when they find a fault.
/// </summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly Task output;
    private bool disposed;

    private ServerProcess(Process process, Task output, Uri address)
    {
        this.process = process;
        this.output = output;
        Address = address;
    }

    /// <summary>Where the server answers, http://127.0.0.1:PORT/.</summary>
    public Uri Address { get; }

    /// <summary>Starts the server and waits until its readiness check answers (the schema migrated, the database reached).</summary>
    public static async Task<ServerProcess> StartAsync(string connectionString, string logPath, IDictionary<string, string>? settings = null)
    {
        var server = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Koril.Server.exe" : "Koril.Server");
        var start = File.Exists(server)
            ? new ProcessStartInfo(server)
            : new ProcessStartInfo("dotnet") { ArgumentList = { "exec", Path.Combine(AppContext.BaseDirectory, "Koril.Server.dll") } };
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("KORIL_", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(key);
        }

        start.Environment["KORIL_ConnectionStrings__Koril"] = connectionString;
        start.Environment["KORIL_Urls"] = "http://127.0.0.1:0";
        start.Environment["DOTNET_ENVIRONMENT"] = "Production";
        foreach (var (key, value) in settings ?? new Dictionary<string, string>()) start.Environment["KORIL_" + key.Replace(":", "__", StringComparison.Ordinal)] = value;

        var process = Process.Start(start)!;
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new StreamWriter(logPath, append: true) { AutoFlush = true };
        async Task Pump(StreamReader reader)
        {
            while (await reader.ReadLineAsync() is { } line)
            {
                lock (log) log.WriteLine(line);
                if (ListeningLine().Match(line) is { Success: true } found) listening.TrySetResult(new Uri(found.Groups[1].Value));
            }
        }

        var output = Task.WhenAll(Pump(process.StandardOutput), Pump(process.StandardError)).ContinueWith(_ =>
        {
            listening.TrySetException(new InvalidOperationException($"the server ended before it listened (its log: {logPath})"));
            lock (log) log.Dispose();
        }, TaskScheduler.Default);

        var running = new ServerProcess(process, output, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        using var probe = new HttpClient { BaseAddress = running.Address, Timeout = TimeSpan.FromSeconds(5) };
        var giveUp = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                if ((await probe.GetAsync("/health/ready")).IsSuccessStatusCode) return running;
            }
            catch (HttpRequestException)
            {
                // Not yet.
            }

            if (giveUp.Elapsed > TimeSpan.FromSeconds(60) || process.HasExited)
            {
                running.Dispose();
                throw new InvalidOperationException($"the server did not become ready (its log: {logPath})");
            }

            await Task.Delay(50);
        }
    }

    /// <summary>The error and critical lines of a server's log (its JSON console lines, or plain ones).</summary>
    public static IEnumerable<string> Errors(string logPath) =>
        File.ReadLines(logPath).Where(line => ErrorLine().IsMatch(line)).Select(line => line.Length > 400 ? line[..400] + "..." : line);

    /// <summary>SIGKILL: no shutdown hook, no request finished, no connection closed in order.</summary>
    public void Kill()
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }

        process.WaitForExit();
        output.Wait();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Kill();
        process.Dispose();
    }

    [GeneratedRegex(@"""LogLevel"":""(Error|Critical)""|^(fail|crit): ")]
    private static partial Regex ErrorLine();

    // The host's start line, in the JSON console log or the plain one.
    [GeneratedRegex(@"Now listening on: (http://[^""\s]+)")]
    private static partial Regex ListeningLine();
}
