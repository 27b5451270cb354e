using System.Globalization;
using System.Text;

namespace Shellstack.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on <c>.lock</c> in the folder, held for
/// the whole run. The operating system drops it when the process ends in any way, so the lock of
/// a killed copy is simply taken over by the next one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock, or returns null when another process holds it; <paramref name="holder"/> then
    /// tells what that process wrote (its process id), if anything.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string holder)
    {
        holder = "";
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        if (FileKind.Of(path) == FileKindResult.SymbolicLink)
            throw new IOException($"{path} is a symbolic link; the game does not write through one");
        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock on Unix) that another process cannot share.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException) when (File.Exists(path))
        {
            holder = ReadHolder(path);
            return null;
        }
        try
        {
            // Who holds it, for a person looking; the lock itself is the open file, so a full disk does not matter.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(stream);
    }

    private static string ReadHolder(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[32];
            int n = s.Read(buffer);
            return Encoding.ASCII.GetString(buffer, 0, n).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
