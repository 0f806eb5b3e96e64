/*
 * Carries out the preferences store's file operations on the real disk, using NativeFiles for what
 * .NET does not offer. It holds no state, so one instance can be shared. Failures reach the caller
 * as exceptions, except a directory sync that did not work, whose result is dropped.
 */
namespace Zarvo.Platform.Preferences;

internal sealed class PhysicalPreferencesFiles : IPreferencesFiles
{
    public static readonly PhysicalPreferencesFiles Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public (FileNodeKind Kind, long Size) Probe(string path)
    {
        if (NativeFiles.Probe(path) is { } known)
        {
            return known;
        }

        // Elsewhere the attributes tell folders and devices apart; the read's own limit guards the rest.
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return Directory.Exists(path) ? (FileNodeKind.Directory, 0) : (FileNodeKind.Missing, 0);
        }

        return (info.Attributes & FileAttributes.Device) != 0 ? (FileNodeKind.Device, 0) : (FileNodeKind.Regular, info.Length);
    }

    public (byte[] Bytes, int Length) ReadAllBytes(string path, long maxBytes)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var expected = RandomAccess.GetLength(handle);
        if (expected > maxBytes)
        {
            throw new IOException($"{path} holds more than {maxBytes} bytes.");
        }

        // One byte more than announced, so a file that grew since is noticed rather than cut.
        var buffer = new byte[(int)Math.Min(Math.Max(expected, 0) + 1, maxBytes + 1)];
        var length = 0;
        // One read may return less than asked, so only a read of zero bytes ends the loop. A
        // 100-byte file gets a 101-byte buffer, and the spare byte lets that last read happen
        // without a resize.
        while (true)
        {
            // A read into an empty span returns 0 and would pass for the end of the file, so a
            // full buffer must grow or fail first.
            if (length == buffer.Length)
            {
                if (length > maxBytes)
                {
                    throw new IOException($"{path} holds more than {maxBytes} bytes.");
                }

                // Growth stops at maxBytes + 1; filling that last byte proves the file too large.
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
            }

            var read = RandomAccess.Read(handle, buffer.AsSpan(length), length);
            if (read == 0)
            {
                return (buffer, length);
            }

            length += read;
        }
    }

    public void CreateDirectory(string directory) => Directory.CreateDirectory(directory);

    /// <summary>
    /// A buffer size of 1 turns off FileStream's own buffering, so writes go straight to the OS.
    /// </summary>
    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);

    public void FlushToDisk(Stream stream)
    {
        if (stream is FileStream fs)
        {
            fs.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public void SyncDirectory(string directory) => NativeFiles.SyncDirectory(directory);
}
