/*
 * Completes the key task of a PendingSaveCipher by hand and watches a save on a SQLite store go
 * from blocked to written. The store and its SaveMan are built while the task is open, a
 * background Save waits on it, and setting the result releases the write, which is checked as a
 * raw blob and through a reopened store. A second test checks that Derive and For hand out one
 * shared cipher for the same password.
 */
using Tallygrid.Progress;
using Tallygrid.Services;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>The store's key is derived while the start-up goes on: nothing written before it is ready is lost or left unencoded.</summary>
[Collection("Statics")]
public sealed class PendingKeyTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_new_store_opens_before_the_key_and_a_write_made_meanwhile_waits_for_it_and_lands_encoded()
    {
        var key = new TaskCompletionSource<AesGcmSaveCipher>(TaskCreationOptions.RunContinuationsAsynchronously);
        var cipher = new PendingSaveCipher(key.Task);
        var backend = SqliteSaveBackend.Open(folder.Dir, cipher);
        ManagerRegistry.BeginApplication();
        var save = new SaveMan(backend, cipher, StoreFolder.Password, folder.Errors);
        Assert.False(cipher.IsReady);

        // Save blocks its caller until the key arrives, so it runs on a pool thread; called
        // directly it would never let the test reach SetResult.
        var write = Task.Run(() => save.Save("coin", 42));
        // Still waiting for the key: nothing was written unencoded in the meantime.
        Assert.NotSame(write, await Task.WhenAny(write, Task.Delay(100)));
        Assert.False(backend.TryRead("coin", out _));

        key.SetResult(StoreFolder.Cipher);
        await write.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(42, save.Load("coin", 0));
        Assert.False(save.WriteFailed);
        save.Dispose();

        Assert.True(StoreFolder.Cipher.TryOpen("coin", folder.RawBlob("coin"), out _));
        var reopened = folder.Open();
        Assert.Equal(42, reopened.Load("coin", 0));
    }

    [Fact]
    public async Task Deriving_a_password_twice_shares_one_derivation()
    {
        var first = AesGcmSaveCipher.Derive(StoreFolder.Password);
        Assert.Same(first, AesGcmSaveCipher.Derive(StoreFolder.Password));
        Assert.Same(await first, AesGcmSaveCipher.For(StoreFolder.Password));
    }
}
