using Microsoft.Win32.SafeHandles;
using Mono.Unix;
using Mono.Unix.Native;

namespace Engine;

/// <summary>A file that is there but is not one the game may use as asked; the message says why, for the user.</summary>
public sealed class UnsuitableFileException(string path, string why) : IOException($"{path} {why}")
{
    public string Path { get; } = path;

    /// <summary>"is a folder", "is not a regular file", "is larger than 1 MiB", "is a link".</summary>
    public string Why { get; } = why;
}

/// <summary>
/// Opening the game's own files without the surprises of a file planted in their place: a link that
/// sends a write elsewhere, a pipe that blocks a read for ever, a device that never ends. The checks are
/// made on the opened file itself, so nothing can be swapped in between a check and the open.
/// </summary>
public static class SafeFile
{
    public const long MiB = 1 << 20;

    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates a folder (and those above it that are missing) that only its owner can enter; an existing one is left as it is.</summary>
    public static void CreateOwnerOnlyFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, OwnerOnlyFolder);
    }

    /// <summary>
    /// Opens an existing regular file for reading (a link to one is followed). A folder, a pipe or a device
    /// is refused with <see cref="UnsuitableFileException"/>; a missing file gives <see cref="FileNotFoundException"/>.
    /// </summary>
    public static FileStream OpenForReading(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) throw new UnsuitableFileException(path, "is a folder");
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        // Non-blocking, so that opening a pipe does not wait for a writer; a regular file reads as usual.
        int fd = Syscall.open(path, OpenFlags.O_RDONLY | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC);
        if (fd < 0) throw ForLastError(path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            RequireRegular(fd, path);
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="limit"/> bytes; a larger one is refused without
    /// being read past the limit.
    /// </summary>
    public static byte[] ReadAll(string path, long limit = MiB) => ReadAll(OpenForReading(path), path, limit);

    /// <summary>Reads at most <paramref name="limit"/> bytes of an open stream, which it closes.</summary>
    public static byte[] ReadAll(Stream stream, string path, long limit = MiB)
    {
        using (stream)
        {
            if (stream.CanSeek && stream.Length > limit) throw TooLarge(path, limit);
            // The length can change under us (or lie): never take more than one byte past the limit.
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            while (true)
            {
                int want = (int)Math.Min(chunk.Length, limit + 1 - buffer.Length);
                int n = stream.Read(chunk, 0, want);
                if (n == 0) return buffer.ToArray();
                buffer.Write(chunk, 0, n);
                if (buffer.Length > limit) throw TooLarge(path, limit);
            }
        }
    }

    private static UnsuitableFileException TooLarge(string path, long limit) =>
        new(path, limit == MiB ? "is larger than 1 MiB" : $"is larger than {limit} bytes");

    /// <summary>
    /// Opens a file to append to, made owner-only, creating it when missing. A link in its place is not
    /// followed (<see cref="UnsuitableFileException"/> "is a link"), nor is anything but a regular file used.
    /// </summary>
    public static FileStream OpenForAppending(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.ReparsePoint))
                throw new UnsuitableFileException(path, "is a link");
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        const FilePermissions ownerOnly = FilePermissions.S_IRUSR | FilePermissions.S_IWUSR;
        int fd = Syscall.open(path, OpenFlags.O_WRONLY | OpenFlags.O_APPEND | OpenFlags.O_CREAT | OpenFlags.O_NOFOLLOW |
            OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC, ownerOnly);
        if (fd < 0)
        {
            var errno = Stdlib.GetLastError();
            throw errno == Errno.ELOOP ? new UnsuitableFileException(path, "is a link") : ForError(errno, path);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            RequireRegular(fd, path);
            // A file kept from before may have been made readable by others.
            Syscall.fchmod(fd, ownerOnly);
            var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Creates a new file that did not exist, owner-only. Nothing in its place is ever opened: a file or a
    /// link of that name makes it fail with <see cref="IOException"/>.
    /// </summary>
    public static FileStream CreateNew(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        return new FileStream(path, options);
    }

    private static void RequireRegular(int fd, string path)
    {
        if (Syscall.fstat(fd, out var st) != 0) throw ForLastError(path);
        var type = st.st_mode & FilePermissions.S_IFMT;
        if (type == FilePermissions.S_IFDIR) throw new UnsuitableFileException(path, "is a folder");
        if (type != FilePermissions.S_IFREG) throw new UnsuitableFileException(path, "is not a regular file");
    }

    private static Exception ForLastError(string path) => ForError(Stdlib.GetLastError(), path);

    private static Exception ForError(Errno errno, string path)
    {
        string why = UnixMarshal.GetErrorDescription(errno);
        return errno switch
        {
            Errno.ENOENT => new FileNotFoundException($"{path} does not exist", path),
            Errno.ENOTDIR => new DirectoryNotFoundException($"{path}: a part of the path is not a folder"),
            Errno.EACCES or Errno.EPERM => new UnauthorizedAccessException($"{path}: {why}"),
            Errno.EISDIR => new UnsuitableFileException(path, "is a folder"),
            _ => new IOException($"{path}: {why}"),
        };
    }
}
