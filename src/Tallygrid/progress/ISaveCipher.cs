namespace Tallygrid.Progress;

/// <summary>Encodes stored values so a save cannot be read or edited by hand; tampering is detected.</summary>
public interface ISaveCipher
{
    /// <summary>Encrypts and authenticates <paramref name="plain"/>, bound to its key name.</summary>
    byte[] Seal(string key, ReadOnlySpan<byte> plain);

    /// <summary>Decrypts a blob written by <see cref="Seal"/> for the same key; false when it was altered or is not ours.</summary>
    bool TryOpen(string key, ReadOnlySpan<byte> blob, out byte[] plain);
}
