namespace Tallygrid.Progress;

/// <summary>
/// A cipher whose key is still being derived: the store opens and the start-up goes on meanwhile, and
/// the first value that is sealed or opened waits until the key is there. Nothing is written or read
/// without the key, so no write made early is lost or stored unencoded.
/// </summary>
public sealed class PendingSaveCipher : ISaveCipher
{
    private readonly Task<AesGcmSaveCipher> key;

    public PendingSaveCipher(Task<AesGcmSaveCipher> key)
    {
        this.key = key;
    }

    /// <summary>True once the key is there (or its derivation failed, which the next use rethrows).</summary>
    public bool IsReady => key.IsCompleted;

    private AesGcmSaveCipher Cipher => key.GetAwaiter().GetResult();

    public byte[] Seal(string keyName, ReadOnlySpan<byte> plain) => Cipher.Seal(keyName, plain);

    public bool TryOpen(string keyName, ReadOnlySpan<byte> blob, out byte[] plain) => Cipher.TryOpen(keyName, blob, out plain);
}
