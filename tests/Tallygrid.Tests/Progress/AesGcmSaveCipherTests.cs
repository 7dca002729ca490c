/*
 * Exercises the save cipher through its public calls: Seal turns a key name and plain bytes into a
 * blob, and TryOpen gives the bytes back or returns false with an empty array. All tests share one
 * static cipher built from the build's password, so they run against the same derived key. One
 * test pins the blob format to a stored sample, while the others seal fresh blobs and then alter
 * them, or change the name or password.
 */
using Tallygrid.Progress;
using Xunit;

namespace Tallygrid.Tests.Progress;

public sealed class AesGcmSaveCipherTests
{
    private static readonly AesGcmSaveCipher cipher = AesGcmSaveCipher.For(SaveSettings.BuildPassword()!);
    /// <summary>
    /// The last four bytes are 1234 with the low byte first: 0x04d2 = 4 * 256 + 210.
    /// </summary>
    private static readonly byte[] plain = { 2, 0xd2, 0x04, 0, 0 };

    /// <summary>
    /// "coin" = 1234 sealed with the build's password and a fixed nonce, computed outside the game. If this
    /// stops opening, the password, salt, iteration count or layout changed and every player's save is lost.
    /// </summary>
    private const string EarlierBuildCoin = "01000102030405060708090a0bd47b42140ff9bea31882d7ce3ce79f90ca3f82b8d1";

    [Fact]
    public void A_value_sealed_by_an_earlier_build_still_opens()
    {
        Assert.True(cipher.TryOpen("coin", Convert.FromHexString(EarlierBuildCoin), out var back));
        Assert.Equal(plain, back);
    }

    [Fact]
    public void Every_seal_uses_a_new_nonce()
    {
        var a = cipher.Seal("coin", plain);
        var b = cipher.Seal("coin", plain);
        Assert.Equal(AesGcmSaveCipher.HeaderSize + plain.Length, a.Length);
        Assert.NotEqual(a.AsSpan(1, AesGcmSaveCipher.NonceSize).ToArray(), b.AsSpan(1, AesGcmSaveCipher.NonceSize).ToArray());
        Assert.True(cipher.TryOpen("coin", b, out var back));
        Assert.Equal(plain, back);
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damage() => new()
    {
        { "empty", _ => Array.Empty<byte>() },
        { "version byte only", b => b[..1] },
        { "one byte short of a header", b => b[..(AesGcmSaveCipher.HeaderSize - 1)] },
        { "last byte cut", b => b[..^1] },
        { "a byte added", b => [.. b, 0] },
        { "other version", b => Flip(b, 0) },
        { "nonce altered", b => Flip(b, 5) },
        { "tag altered", b => Flip(b, 1 + AesGcmSaveCipher.NonceSize + 3) },
        { "ciphertext altered", b => Flip(b, b.Length - 1) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_altered_or_short_blob_does_not_open(string what, Func<byte[], byte[]> damage)
    {
        // Sealing anew per case means the damage is applied to a blob that would otherwise open.
        var blob = damage(cipher.Seal("coin", plain));
        Assert.False(cipher.TryOpen("coin", blob, out var back), what);
        Assert.Empty(back);
    }

    [Fact]
    public void A_blob_opens_only_under_its_own_key_and_password()
    {
        var blob = cipher.Seal("coin", plain);
        Assert.False(cipher.TryOpen("hint", blob, out _));
        // The name is compared by exact case, so "Coin" cannot open what was sealed as "coin".
        Assert.False(cipher.TryOpen("Coin", blob, out _));
        Assert.False(new AesGcmSaveCipher("someotherwords").TryOpen("coin", blob, out _));
    }

    private static byte[] Flip(byte[] b, int i)
    {
        var c = (byte[])b.Clone();
        // XOR with a non-zero mask always changes the byte, whatever random nonce or tag value it
        // held.
        c[i] ^= 0x40;
        return c;
    }
}
