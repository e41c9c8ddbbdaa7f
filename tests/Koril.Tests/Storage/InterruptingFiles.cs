using Koril.Platform.Storage;

namespace Koril.Tests.Storage;

/// <summary>Where a write to disk can be cut short.</summary>
public enum WriteStage
{
    Create,
    Write,
    FlushToDisk,
    Move,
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

    /// <summary>How many calls of any kind reached the file system.</summary>
    public int Calls { get; private set; }

    public void Revive()
    {
        dead = false;
        FailAt = null;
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
        Check(WriteStage.Create);
        return FailAt == WriteStage.Write ? new CutStream(disk.Create(path), this) : disk.Create(path);
    }

    public void FlushToDisk(Stream stream)
    {
        Calls++;
        Check(WriteStage.FlushToDisk);
        disk.FlushToDisk(stream is CutStream cut ? cut.Inner : stream);
    }

    public void Move(string from, string to, bool overwrite)
    {
        Calls++;
        if (FailKeepAside && to.Contains(".broken-", StringComparison.Ordinal))
        {
            throw new UnauthorizedAccessException("read-only folder");
        }

        Check(WriteStage.Move);
        disk.Move(from, to, overwrite);
    }

    public void Delete(string path)
    {
        Calls++;
        ThrowIfDead();
        disk.Delete(path);
    }

    public void CreateDirectory(string path)
    {
        Calls++;
        ThrowIfDead();
        disk.CreateDirectory(path);
    }

    private void Check(WriteStage stage)
    {
        ThrowIfDead();
        if (FailAt == stage)
        {
            dead = true;
            throw new IOException("interrupted at " + stage);
        }
    }

    private void ThrowIfDead()
    {
        if (dead)
        {
            throw new IOException("the process has stopped");
        }
    }

    private sealed class CutStream(Stream inner, InterruptingFiles owner) : Stream
    {
        private long written;

        public Stream Inner => inner;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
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
            throw new IOException("disk full");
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
