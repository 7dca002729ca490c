namespace Tallygrid.Services;

/// <summary>
/// Whole-file writes that a reader, a crash or a second writer can never see half done: the bytes go
/// to a temporary file beside the target, are flushed to the disk, and the temporary file is renamed
/// over the target in one step. Two writers racing leave one of their files whole, never a mix.
/// </summary>
public static class AtomicFile
{
    public const string TEMP_SUFFIX = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(path) ?? ".";
        // Unique per writer, hidden, and in the same folder so the rename never crosses file systems.
        string temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N") + TEMP_SUFFIX);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/>; null when it does not exist. A larger
    /// file throws <see cref="InvalidDataException"/> before anything is read.
    /// </summary>
    public static byte[]? ReadAllBytes(string path, int maxBytes)
    {
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        using (fs)
        {
            long length = fs.Length;
            if (length > maxBytes)
                throw new InvalidDataException($"{Path.GetFileName(path)} is {length} bytes, more than {maxBytes}");
            var buffer = new byte[length];
            fs.ReadExactly(buffer);
            return buffer;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
