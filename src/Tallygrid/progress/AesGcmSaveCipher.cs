using System.Security.Cryptography;
using System.Text;
using Tallygrid.Engine.Hosting;

namespace Tallygrid.Progress;

/// <summary>
/// AES-256-GCM over every stored value. The key comes from the store's password through PBKDF2-SHA256,
/// derived once when the cipher is made. A blob is: version byte, 12-byte random nonce, 16-byte tag,
/// ciphertext. The version byte and the key name are authenticated with it, so a value edited by hand
/// or copied under another key does not open. One instance lives for the whole process (it is shared,
/// so it is not disposable).
/// </summary>
public sealed class AesGcmSaveCipher : ISaveCipher
{
    public const byte Version = 1;
    public const int NonceSize = 12;
    public const int TagSize = 16;
    public const int HeaderSize = 1 + NonceSize + TagSize;

    /// <summary>Changing the salt or the count makes every earlier save unreadable.</summary>
    public const int Iterations = 100_000;
    private static readonly byte[] Salt = Encoding.UTF8.GetBytes("Tallygrid save store, key v1");

    private static readonly object cacheLock = new();
    private static (string Password, Task<AesGcmSaveCipher> Cipher)? cached;

    private readonly AesGcm aes;
    private readonly object gate = new();

    public AesGcmSaveCipher(string password)
    {
        if (string.IsNullOrEmpty(password))
            throw new ArgumentException("The save store needs a password.", nameof(password));
        using var timing = StartupTimeline.Measure("key derivation");
        byte[] key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Salt, Iterations, HashAlgorithmName.SHA256, 32);
        aes = new AesGcm(key, TagSize);
        CryptographicOperations.ZeroMemory(key);
    }

    /// <summary>
    /// One cipher per password for the whole process: the key derivation is deliberately slow, and
    /// headless runs build the application many times. Waits for a derivation already under way.
    /// </summary>
    public static AesGcmSaveCipher For(string password) => Derive(password).GetAwaiter().GetResult();

    /// <summary>
    /// The cipher for <paramref name="password"/>, derived on a worker thread the first time it is asked
    /// for, so the start-up can go on meanwhile; later calls share the same derivation.
    /// </summary>
    public static Task<AesGcmSaveCipher> Derive(string password)
    {
        if (string.IsNullOrEmpty(password))
            throw new ArgumentException("The save store needs a password.", nameof(password));
        lock (cacheLock)
        {
            if (cached is { } c && c.Password == password && !c.Cipher.IsFaulted)
                return c.Cipher;
            var task = Task.Run(() => new AesGcmSaveCipher(password));
            cached = (password, task);
            return task;
        }
    }

    public byte[] Seal(string key, ReadOnlySpan<byte> plain)
    {
        var blob = new byte[HeaderSize + plain.Length];
        blob[0] = Version;
        var nonce = blob.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        byte[] ad = AssociatedData(key);
        lock (gate)
            aes.Encrypt(nonce, plain, blob.AsSpan(HeaderSize), blob.AsSpan(1 + NonceSize, TagSize), ad);
        return blob;
    }

    public bool TryOpen(string key, ReadOnlySpan<byte> blob, out byte[] plain)
    {
        plain = Array.Empty<byte>();
        if (blob.Length < HeaderSize || blob[0] != Version)
            return false;
        var result = new byte[blob.Length - HeaderSize];
        try
        {
            lock (gate)
                aes.Decrypt(blob.Slice(1, NonceSize), blob.Slice(HeaderSize), blob.Slice(1 + NonceSize, TagSize), result, AssociatedData(key));
        }
        catch (CryptographicException)
        {
            return false;
        }
        plain = result;
        return true;
    }

    /// <summary>The version byte, then the key name in UTF-8.</summary>
    private static byte[] AssociatedData(string key)
    {
        var ad = new byte[1 + Encoding.UTF8.GetByteCount(key)];
        ad[0] = Version;
        Encoding.UTF8.GetBytes(key, ad.AsSpan(1));
        return ad;
    }
}
