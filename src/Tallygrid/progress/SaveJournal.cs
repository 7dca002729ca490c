using System.Security.Cryptography;

namespace Tallygrid.Progress;

/// <summary>
/// A record of the store's writes kept outside it, for the kill-and-restart runs: "put" before a value
/// goes to the file and "ack" once the write has returned (so it must survive anything that happens
/// next), each with the key and a digest of the value. Lines reach the system at once, so a killed
/// process leaves every line it wrote. Only non-release runs keep one, when the environment names a file.
/// </summary>
public sealed class SaveJournal : IDisposable
{
    public const string VARIABLE = "TALLYGRID_SAVE_JOURNAL";
    public const string DELETED = "-";

    private readonly StreamWriter writer;
    private readonly object gate = new();

    public SaveJournal(string file)
    {
        writer = new StreamWriter(new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    /// <summary>The digest the journal writes for a value's stored bytes (before encryption); <see cref="DELETED"/> for none.</summary>
    public static string Digest(byte[]? plain) => plain == null ? DELETED : Convert.ToHexString(SHA256.HashData(plain), 0, 8);

    public void Put(string key, byte[]? plain) => Line("put", key, plain);

    public void Ack(string key, byte[]? plain) => Line("ack", key, plain);

    public void PutClear() => Line("put-clear", "*", null);

    public void AckClear() => Line("ack-clear", "*", null);

    private void Line(string verb, string key, byte[]? plain)
    {
        lock (gate)
        {
            try
            {
                writer.WriteLine(verb + "\t" + key + "\t" + Digest(plain));
            }
            catch (IOException)
            {
                // The record is for tests; it never stops a save.
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
            writer.Dispose();
    }
}
