/*
 * Passes file operations on to the disk, but lets a test break a save at a chosen step. Create,
 * FlushToDisk and Replace call Hit before doing their work, and Hit throws if the step matches
 * CrashAt or FailAt. A broken write happens inside the stream that Create hands out, which lets
 * part of the bytes through first. The settings are read at each call, so a test can arm a step
 * after opening a store and clear it again for a retry.
 */
using Zarvo.Platform.Preferences;

namespace Zarvo.Platform.Tests.Preferences;

public enum FileStep
{
    Create,
    Write,
    Flush,

    /// <summary>Moving the current file to the previous generation.</summary>
    Rotate,

    /// <summary>Renaming the temp file over the current one.</summary>
    Replace,
}

/// <summary>The process died: nothing after this point ran, not even clean-up.</summary>
public sealed class SimulatedCrashException : Exception
{
    public SimulatedCrashException(string message)
        : base(message)
    {
    }
}

/// <summary>Real files, with one step of a save made to crash the process or fail with an I/O error.</summary>
internal sealed class FaultyFiles : IPreferencesFiles
{
    private readonly IPreferencesFiles m_real = PhysicalPreferencesFiles.Instance;

    /// <summary>
    /// Null means no crash. Hit looks at this before FailAt, so a step named by both crashes.
    /// </summary>
    public FileStep? CrashAt { get; set; }

    public FileStep? FailAt { get; set; }

    /// <summary>What a failing step throws; an <see cref="IOException"/> naming the step when null.</summary>
    public Exception? FailWith { get; set; }

    /// <summary>How much of the document reaches the temp file before a crash or failure in <see cref="FileStep.Write"/>.</summary>
    public double WrittenFraction { get; set; } = 0.5;

    public bool Exists(string path) => m_real.Exists(path);

    public int DirectorySyncs { get; private set; }

    public (FileNodeKind Kind, long Size) Probe(string path) => m_real.Probe(path);

    public (byte[] Bytes, int Length) ReadAllBytes(string path, long maxBytes) => m_real.ReadAllBytes(path, maxBytes);

    public void SyncDirectory(string directory)
    {
        DirectorySyncs++;
        m_real.SyncDirectory(directory);
    }

    public void CreateDirectory(string directory) => m_real.CreateDirectory(directory);

    public Stream Create(string path)
    {
        // Thrown before the real file is made, so a break here leaves no new temp file.
        Hit(FileStep.Create);
        return new BreakingStream(m_real.Create(path), this);
    }

    public void FlushToDisk(Stream stream)
    {
        Hit(FileStep.Flush);
        // The real layer must get its own stream, not the wrapper; a stream that did not come from
        // Create fails the cast.
        m_real.FlushToDisk(((BreakingStream)stream).Inner);
    }

    public void Replace(string source, string destination)
    {
        // Both renames of a save come through here and only the destination tells them apart: one
        // ending in the previous suffix is Rotate, any other is Replace. The throw comes before
        // the rename, so the broken step moves nothing.
        Hit(destination.EndsWith(FilePreferences.PreviousSuffix, StringComparison.Ordinal) ? FileStep.Rotate : FileStep.Replace);
        m_real.Replace(source, destination);
    }

    public void Move(string source, string destination) => m_real.Move(source, destination);

    public void Delete(string path) => m_real.Delete(path);

    private void Hit(FileStep step)
    {
        if (CrashAt == step)
        {
            // Not an IOException, so a handler for I/O errors does not take it for a failed disk.
            throw new SimulatedCrashException($"crash at {step}");
        }

        if (FailAt == step)
        {
            throw FailWith ?? new IOException($"disk failed at {step}");
        }
    }

    private sealed class BreakingStream : Stream
    {
        private readonly FaultyFiles m_owner;

        public BreakingStream(Stream inner, FaultyFiles owner)
        {
            Inner = inner;
            m_owner = owner;
        }

        public Stream Inner { get; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => Inner.Length;

        public override long Position
        {
            get => Inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (m_owner.CrashAt == FileStep.Write || m_owner.FailAt == FileStep.Write)
            {
                // The share is taken of this call's count and rounded down: 101 bytes at 0.5 let
                // 50 through, and 0.0 lets none through.
                var partial = (int)(count * m_owner.WrittenFraction);
                Inner.Write(buffer, offset, partial);
                Inner.Flush();
                // Throws for certain, as the condition above tested the same two settings, so the
                // full write below is not reached.
                m_owner.Hit(FileStep.Write);
            }

            Inner.Write(buffer, offset, count);
        }

        public override void Flush() => Inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                Inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
