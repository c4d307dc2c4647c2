/*
 * Binds the native sound calls that MusicContext and OggMusic make by hand, since they need a
 * context and a thread that MonoGame's own classes do not give them. MusicContext reaches the open
 * device through the current context, checks for the thread extension and creates a second
 * context. OggMusic's thread makes that context current, and the al calls that follow on that
 * thread act on it. The calls report failure by a zero result or through alGetError, not by an
 * exception.
 */
using System.Runtime.InteropServices;

namespace FrostyKitchen.Desktop.Audio;

/// <summary>
/// The few OpenAL calls the music stream makes itself, in the same library MonoGame loads (OpenAL Soft).
/// </summary>
internal static unsafe partial class OpenAl
{
    private const string Library = "openal";

    /// <summary>
    /// Gain is set through alSourcef; SourceState, BuffersQueued and BuffersProcessed are read
    /// through SourceInt, and Playing is one of the values SourceState can return.
    /// </summary>
    public const int Gain = 0x100A, SourceState = 0x1010, Playing = 0x1012, BuffersQueued = 0x1015, BuffersProcessed = 0x1016;
    public const int Mono16 = 0x1101, Stereo16 = 0x1103;

    [LibraryImport(Library)]
    public static partial IntPtr alcGetCurrentContext();

    [LibraryImport(Library)]
    public static partial IntPtr alcGetContextsDevice(IntPtr context);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial byte alcIsExtensionPresent(IntPtr device, string name);

    [LibraryImport(Library)]
    public static partial IntPtr alcCreateContext(IntPtr device, int* attributes);

    [LibraryImport(Library)]
    public static partial void alcDestroyContext(IntPtr context);

    /// <summary>Makes a context current on the calling thread only (ALC_EXT_thread_local_context); zero goes back to the process's.</summary>
    [LibraryImport(Library)]
    public static partial byte alcSetThreadContext(IntPtr context);

    /// <summary>
    /// Returns the pending error and clears it, so a caller reads it once before the calls it wants
    /// to check, then again after them.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int alGetError();

    [LibraryImport(Library)]
    public static partial void alGenSources(int n, uint* sources);

    [LibraryImport(Library)]
    public static partial void alDeleteSources(int n, uint* sources);

    [LibraryImport(Library)]
    public static partial void alGenBuffers(int n, uint* buffers);

    [LibraryImport(Library)]
    public static partial void alDeleteBuffers(int n, uint* buffers);

    /// <summary>
    /// Size counts bytes, not samples. The data is copied during the call, so the caller can refill
    /// the same array for the next buffer.
    /// </summary>
    [LibraryImport(Library)]
    public static partial void alBufferData(uint buffer, int format, byte* data, int size, int frequency);

    [LibraryImport(Library)]
    public static partial void alSourceQueueBuffers(uint source, int n, uint* buffers);

    /// <summary>
    /// Only buffers the source has finished with can be taken off, so read BuffersProcessed first.
    /// </summary>
    [LibraryImport(Library)]
    public static partial void alSourceUnqueueBuffers(uint source, int n, uint* buffers);

    [LibraryImport(Library)]
    public static partial void alGetSourcei(uint source, int parameter, int* value);

    [LibraryImport(Library)]
    public static partial void alSourcef(uint source, int parameter, float value);

    [LibraryImport(Library)]
    public static partial void alSourcePlay(uint source);

    [LibraryImport(Library)]
    public static partial void alSourcePause(uint source);

    [LibraryImport(Library)]
    public static partial void alSourceStop(uint source);

    public static int SourceInt(uint source, int parameter)
    {
        int value;
        alGetSourcei(source, parameter, &value);
        return value;
    }
}
