using System.Diagnostics;

namespace Koril.Tests.Harness;

/// <summary>The built program run as its own process, as a player or a script starts it.</summary>
public sealed class ProgramProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    /// <param name="workingFolder">Where the program starts; null is the tests' own.</param>
    public ProgramProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingFolder = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (workingFolder != null) start.WorkingDirectory = workingFolder;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Koril.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        process = Process.Start(start)!;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public int Id => process.Id;

    /// <summary>Runs the program to its end and gives its exit code and output.</summary>
    public static (int Code, string Stdout, string Stderr) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingFolder = null)
    {
        using var program = new ProgramProcess(args, environment, workingFolder);
        return program.WaitForExit();
    }

    /// <summary>Waits for the end (two minutes at most, then kills it and fails).</summary>
    public (int Code, string Stdout, string Stderr) WaitForExit()
    {
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not end by itself: " + stderr.Result);
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
