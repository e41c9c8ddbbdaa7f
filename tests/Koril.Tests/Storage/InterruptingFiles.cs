using Koril.Platform.Storage;

namespace Koril.Tests.Storage;

/// <summary>Where a write to disk can be cut short.</summary>
public enum WriteStage
{
    Create,
    Write,
    FlushToDisk,
    Move,
    FlushDirectory,
}

/// <summary>
/// The real file system, except that it can be made to fail at one stage of a write, as a crash, a full disk
/// or a read-only folder would. Once it has failed it stays dead (every later call throws, as in a crashed
/// process) until <see cref="Revive"/>.
/// </summary>
internal sealed class InterruptingFiles : IPreferenceFiles
{
    private readonly IPreferenceFiles disk = new DiskPreferenceFiles();
    private bool dead;

    public WriteStage? FailAt { get; set; }

    /// <summary>With <see cref="WriteStage.Write"/>: how many bytes reach the file before the failure.</summary>
    public long BytesBeforeFailure { get; set; }

    /// <summary>Fail only the rename that keeps a damaged file aside, not the one that publishes a new file.</summary>
    public bool FailKeepAside { get; set; }

    /// <summary>
    /// Stops the process at the n-th change to the disk (1 = the first): a create, a write, a flush, a rename, a
    /// folder flush or a delete. A write cut there puts half its bytes in the file, as a kill in the middle would.
    /// </summary>
    public int? FailAtChange { get; set; }

    /// <summary>The error a failure raises, as errno: 28 a full disk, 30 a read-only file system; 0 a plain one.</summary>
    public int Errno { get; set; }

    /// <summary>How many calls of any kind reached the file system.</summary>
    public int Calls { get; private set; }

    /// <summary>How many changes to the disk were made or tried.</summary>
    public int Changes { get; private set; }

    /// <summary>Every change made, in order ("move a -> b", "flush folder", ...), with file names only.</summary>
    public List<string> Journal { get; } = new();

    public void Revive()
    {
        dead = false;
        FailAt = null;
        FailAtChange = null;
        FailKeepAside = false;
    }

    public byte[]? ReadAll(string path)
    {
        Calls++;
        return disk.ReadAll(path);
    }

    public bool Exists(string path)
    {
        Calls++;
        return disk.Exists(path);
    }

    public Stream Create(string path)
    {
        Calls++;
        Check(WriteStage.Create, "create " + Path.GetFileName(path));
        return new CutStream(disk.Create(path), this, Path.GetFileName(path));
    }

    public void FlushToDisk(Stream stream)
    {
        Calls++;
        Check(WriteStage.FlushToDisk, "flush " + (stream is CutStream c ? c.Name : "?"));
        disk.FlushToDisk(stream is CutStream cut ? cut.Inner : stream);
    }

    public void Move(string from, string to, bool overwrite)
    {
        Calls++;
        if (FailKeepAside && to.Contains(".broken-", StringComparison.Ordinal))
        {
            throw new UnauthorizedAccessException("read-only folder");
        }

        Check(WriteStage.Move, "move " + Path.GetFileName(from) + " -> " + Path.GetFileName(to));
        disk.Move(from, to, overwrite);
    }

    public void FlushDirectory(string path)
    {
        Calls++;
        Check(WriteStage.FlushDirectory, "flush folder");
        disk.FlushDirectory(path);
    }

    public string[] List(string folder, string prefix)
    {
        Calls++;
        ThrowIfDead();
        return disk.List(folder, prefix);
    }

    public void Delete(string path)
    {
        Calls++;
        Check(null, "delete " + Path.GetFileName(path));
        disk.Delete(path);
    }

    public void CreateDirectory(string path)
    {
        Calls++;
        ThrowIfDead();
        disk.CreateDirectory(path);
    }

    private void Check(WriteStage? stage, string change)
    {
        ThrowIfDead();
        Changes++;
        if ((stage != null && FailAt == stage) || FailAtChange == Changes)
        {
            dead = true;
            throw Failure("interrupted at " + change);
        }

        Journal.Add(change);
    }

    // A write is one change; cut there, half of it reaches the file.
    private bool CutsThisWrite(string name)
    {
        ThrowIfDead();
        Changes++;
        if (FailAtChange == Changes)
        {
            return true;
        }

        Journal.Add("write " + name);
        return false;
    }

    private IOException Failure(string message) => Errno == 0 ? new IOException(message) : new IOException(message, Errno);

    private void ThrowIfDead()
    {
        if (dead)
        {
            throw new IOException("the process has stopped");
        }
    }

    private sealed class CutStream(Stream inner, InterruptingFiles owner, string name) : Stream
    {
        private long written;

        public Stream Inner => inner;

        public string Name => name;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (owner.CutsThisWrite(name))
            {
                inner.Write(buffer[..(buffer.Length / 2)]);
                inner.Flush();
                owner.dead = true;
                throw owner.Failure("killed while writing " + name);
            }

            if (owner.FailAt != WriteStage.Write)
            {
                inner.Write(buffer);
                return;
            }

            long room = Math.Max(0, owner.BytesBeforeFailure - written);
            if (room >= buffer.Length)
            {
                inner.Write(buffer);
                written += buffer.Length;
                return;
            }

            inner.Write(buffer[..(int)room]);
            inner.Flush();
            written += room;
            owner.dead = true;
            throw owner.Failure("disk full");
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
