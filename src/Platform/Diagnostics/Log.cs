using System.Globalization;
using System.Text;

namespace Koril.Platform.Diagnostics;

/// <summary>
/// The debug log: one sink for the whole program. Each line goes to stderr (unless switched off), to
/// <c>koril.log</c> in the data folder (rotated to <c>koril.1.log</c>, <c>koril.2.log</c>, ... when it grows
/// past <see cref="MaxFileBytes"/>), and into an in-memory window of the last <see cref="MemoryLines"/> lines
/// that tests read through <see cref="Lines"/>, <see cref="Contains"/> and <see cref="Count"/>.
/// </summary>
/// <remarks>
/// Safe to call from any thread: ad-network callbacks log from their own threads. Writing never throws;
/// if the file cannot be written the line still reaches memory and stderr, and the failure is reported once.
/// A message is always one line: line breaks inside it are written as <c>\n</c> so counting lines counts events.
/// In-memory lines read <c>"Warning: message"</c>; stderr and file lines are prefixed with the UTC time.
/// </remarks>
public sealed class Log : IDisposable
{
    /// <summary>The file name of the current log file inside the data folder.</summary>
    public const string FileName = "koril.log";

    private readonly object gate = new();
    private readonly Queue<string> memory;
    private readonly string? folder;
    private StreamWriter? writer;
    private long fileBytes;
    private bool fileFailureReported;
    private bool disposed;

    /// <summary>Creates a log that also writes <see cref="FileName"/> in <paramref name="dataFolder"/>, or no file when it is null.</summary>
    /// <param name="dataFolder">The folder for the log file (created on first write or <see cref="OpenEarly"/>); null for a file-less log.</param>
    /// <param name="writeToStderr">Whether lines are echoed to stderr; tests turn it off.</param>
    /// <param name="memoryLines">How many of the latest lines stay readable in memory.</param>
    /// <param name="maxFileBytes">The size past which the current file is rotated.</param>
    /// <param name="keptFiles">How many rotated files (<c>koril.1.log</c> ... ) are kept beside the current one.</param>
    public Log(string? dataFolder, bool writeToStderr = true, int memoryLines = 1000, long maxFileBytes = 1024 * 1024, int keptFiles = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(memoryLines, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        folder = dataFolder;
        WriteToStderr = writeToStderr;
        MemoryLines = memoryLines;
        MaxFileBytes = maxFileBytes;
        KeptFiles = keptFiles;
        memory = new Queue<string>(Math.Min(memoryLines, 1024));
    }

    /// <summary>A log that keeps lines in memory only: no file, no stderr. What tests use.</summary>
    public static Log InMemory(int memoryLines = 1000) => new(null, writeToStderr: false, memoryLines: memoryLines);

    /// <summary>Whether lines are echoed to stderr. May be switched at any time.</summary>
    public bool WriteToStderr { get; set; }

    /// <summary>
    /// The least level echoed to stderr, where a player may read it; lower lines go to memory and the file only.
    /// <see cref="LogLevel.Debug"/> lines never reach stderr, whatever this says.
    /// </summary>
    public LogLevel StderrLevel { get; set; } = LogLevel.Info;

    // Where stderr lines go; null is the console's. Tests read it without swapping the process's console.
    internal TextWriter? Stderr { get; set; }

    /// <summary>
    /// Whether <see cref="LogLevel.Debug"/> lines are written at all (to memory and the file; never stderr). Off by
    /// default, so frequent detail does not push real warnings out of memory; the program turns it on for its file.
    /// </summary>
    public bool DebugEnabled { get; set; }

    /// <summary>How many of the latest lines <see cref="Lines"/> keeps.</summary>
    public int MemoryLines { get; }

    /// <summary>The size in bytes past which the current file is rotated.</summary>
    public long MaxFileBytes { get; }

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public int KeptFiles { get; }

    /// <summary>The path of the current log file, or null for a file-less log.</summary>
    public string? FilePath => folder is null ? null : Path.Combine(folder, FileName);

    /// <summary>A snapshot of the latest lines, oldest first, each as <c>"Level: message"</c>.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return memory.ToArray();
            }
        }
    }

    /// <summary>Writes a <see cref="LogLevel.Debug"/> line to memory and the file if <see cref="DebugEnabled"/> is on; check it first
    /// where building the message costs.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes an <see cref="LogLevel.Info"/> line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a <see cref="LogLevel.Warning"/> line.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an <see cref="LogLevel.Error"/> line.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one line at <paramref name="level"/> (a debug line only if <see cref="DebugEnabled"/> is on). Never throws.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug && !DebugEnabled)
        {
            return;
        }

        string line = level.ToString() + ": " + OneLine(message ?? string.Empty);
        lock (gate)
        {
            if (memory.Count == MemoryLines)
            {
                memory.Dequeue();
            }

            memory.Enqueue(line);
            string stamped = Stamp() + " " + line;
            if (WriteToStderr && level != LogLevel.Debug && level >= StderrLevel)
            {
                WriteStderr(stamped);
            }

            if (folder is not null && !disposed)
            {
                WriteFile(stamped);
            }
        }
    }

    /// <summary>
    /// Opens the file and readies the time stamps on a worker, so the first line (written in the game's first frame)
    /// does not pay for them. A file that cannot be opened now is left to the first line, which reports it as ever.
    /// </summary>
    /// <returns>The worker's task; it never fails.</returns>
    public Task OpenEarly() => folder is null ? Task.CompletedTask : Task.Run(() =>
    {
        _ = Stamp();
        lock (gate)
        {
            if (disposed || writer is not null) return;
            try
            {
                Open();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                CloseFile();
            }
        }
    });

    /// <summary>Whether any line in memory contains <paramref name="text"/> (ordinal comparison).</summary>
    public bool Contains(string text) => Count(text) > 0;

    /// <summary>How many lines in memory contain <paramref name="text"/> (ordinal comparison).</summary>
    public int Count(string text)
    {
        lock (gate)
        {
            int count = 0;
            foreach (string line in memory)
            {
                if (line.Contains(text, StringComparison.Ordinal))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Forgets the lines in memory; the file is left as it is. Lets a test look only at what follows.</summary>
    public void Clear()
    {
        lock (gate)
        {
            memory.Clear();
        }
    }

    /// <summary>Closes the log file. Later lines still reach memory and stderr.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            CloseFile();
        }
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static string OneLine(string message)
    {
        if (message.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            return message;
        }

        return message.Replace("\r\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\n", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
    }

    private void WriteStderr(string line)
    {
        try
        {
            (Stderr ?? Console.Error).WriteLine(line);
        }
        catch (IOException)
        {
            // A closed stderr must not take the game down with it.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void WriteFile(string line)
    {
        long lineBytes = Encoding.UTF8.GetByteCount(line) + 1;
        try
        {
            if (writer is not null && fileBytes > 0 && fileBytes + lineBytes > MaxFileBytes)
            {
                CloseFile();
                Rotate();
            }

            if (writer is null)
            {
                Open();
                if (fileBytes > 0 && fileBytes + lineBytes > MaxFileBytes)
                {
                    // The file left by the last session is already full.
                    CloseFile();
                    Rotate();
                    Open();
                }
            }

            writer!.Write(line);
            writer.Write('\n');
            writer.Flush();
            fileBytes += lineBytes;
            fileFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            CloseFile();
            if (!fileFailureReported)
            {
                // Reported once per run of failures, to memory and stderr only: the file is what failed.
                fileFailureReported = true;
                string note = "Warning: log file " + FilePath + " cannot be written: " + OneLine(e.Message);
                if (memory.Count == MemoryLines)
                {
                    memory.Dequeue();
                }

                memory.Enqueue(note);
                if (WriteToStderr)
                {
                    WriteStderr(note);
                }
            }
        }
    }

    private void Open()
    {
        Directory.CreateDirectory(folder!);
        var stream = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        fileBytes = stream.Length;
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    // koril.log becomes koril.1.log, koril.1.log becomes koril.2.log, ...; the oldest beyond the kept count goes.
    private void Rotate()
    {
        string current = FilePath!;
        if (KeptFiles == 0)
        {
            File.Delete(current);
            return;
        }

        string oldest = RotatedPath(KeptFiles);
        if (File.Exists(oldest))
        {
            File.Delete(oldest);
        }

        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            string from = RotatedPath(i);
            if (File.Exists(from))
            {
                File.Move(from, RotatedPath(i + 1), overwrite: true);
            }
        }

        File.Move(current, RotatedPath(1), overwrite: true);
    }

    private string RotatedPath(int index) => Path.Combine(folder!, "koril." + index.ToString(CultureInfo.InvariantCulture) + ".log");

    private void CloseFile()
    {
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
        }
        finally
        {
            writer = null;
        }
    }
}
