/*
 * Alters stored rows behind the store's back, through the raw access of StoreFolder, and checks
 * how SaveMan reads them afterwards. The store is closed before a raw edit and opened again after
 * it, so that the changed bytes are read from disk. A last test searches the files themselves for
 * saved text.
 */
using System.Text;
using Tallygrid.Progress;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>
/// A save edited by hand is never believed, and never overwritten: the altered value reads as its
/// default and stays as it is on disk.
/// </summary>
[Collection("Statics")]
public sealed class SaveTamperTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_flipped_byte_in_a_stored_value_is_logged_read_as_the_default_and_left_on_disk()
    {
        var save = folder.Open();
        save.Init();
        save.Save("coin", 250);
        save.Dispose();
        var blob = folder.RawBlob("coin");
        // Flips the lowest bit of the last byte, the smallest change there can be.
        blob[^1] ^= 0x01;
        folder.SetRawBlob("coin", blob);

        save = folder.Open();
        Assert.Equal(7, save.Load("coin", 7));
        Assert.Contains(StoreFolder.StoreLog(), l => l.Contains("\"coin\"", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        save = folder.Reopen(save);
        // A different default shows that the 7 was only returned: a missing key would have stored
        // it, and 7 would come back here.
        Assert.Equal(99, save.Load("coin", 99));
        Assert.Equal(blob, folder.RawBlob("coin"));
    }

    [Fact]
    public void A_value_copied_under_another_key_is_rejected()
    {
        var save = folder.Open();
        save.Save("coin", 99_999);
        save.Save("hint", 2);
        save.Dispose();
        // The copied bytes are intact and still load under coin, so the rejection of hint rests on
        // the key they were written for.
        folder.SetRawBlob("hint", folder.RawBlob("coin"));

        save = folder.Open();
        Assert.Equal(5, save.Load("hint", 5));
        Assert.Equal(99_999, save.Load("coin", 0));
    }

    [Fact]
    public void The_file_holds_no_saved_text_in_the_clear()
    {
        const string secret = "PlainTextProbe-Zoë-1.2.3";
        byte[] needle = Encoding.UTF8.GetBytes(secret);
        var save = folder.Open();
        save.Save("firstVersion", secret);
        // Covers text nested in arrays as well as a plain string.
        save.Save("board_0_0_strBoxes", new[] { new[] { secret } });

        // While open the rows sit in the journal; after closing, in the main file.
        Assert.False(AnyFileContains(needle));
        save = folder.Reopen(save);
        Assert.Equal(secret, save.Load("firstVersion", ""));
        save.Dispose();
        Assert.False(AnyFileContains(needle));
    }

    /// <summary>
    /// Compares raw bytes in each file directly in the folder, which takes in the journal beside
    /// the database.
    /// </summary>
    private bool AnyFileContains(byte[] needle) =>
        Directory.GetFiles(folder.Dir).Any(f => File.ReadAllBytes(f).AsSpan().IndexOf(needle) >= 0);
}
