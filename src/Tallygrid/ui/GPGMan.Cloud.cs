using Tallygrid.Services;
using System.Globalization;
using Tallygrid.Progress;

namespace Tallygrid.UI;

/// <summary>
/// The cloud save: the whole profile as one saved game. The first sync of a run keeps the side with
/// the higher save counter (import or upload); after it, important changes upload the profile again.
/// </summary>
public sealed partial class GPGMan
{
    private bool syncing;
    private bool uploading;
    private bool uploadAgain;

    /// <summary>A sync or an upload is waiting for the service.</summary>
    public bool IsBusy => syncing || uploading;

    /// <summary>Starts a synchronisation (after every sign-in, and the settings screen's sync button).</summary>
    public void SyncData()
    {
        if (syncing)
        {
            Console.LogWithTime("GPG - A sync is already running.");
            return;
        }
        syncing = true;
        syncStartEvent.Invoke();
        Console.LogWithTime("GPG - Opening saved game..");
        Open(OnOpened, OnOpenTimeout);
    }

    private void Open(Action<SavedGameOpenResult> done, Action timedOut) =>
        calls.Add(Safe(() => service.OpenWithAutomaticConflictResolutionAsync(savedGameFilename)), serviceTimeout, done, timedOut);

    private void OnOpenTimeout() => OnOpened(new SavedGameOpenResult(SavedGameRequestStatus.TimeoutError, null));

    private void OnOpened(SavedGameOpenResult result)
    {
        if (result.Status != SavedGameRequestStatus.Success || result.Game == null)
        {
            var status = result.Status == SavedGameRequestStatus.Success ? SavedGameRequestStatus.InternalError : result.Status;
            EndSync(status);
            Console.LogWithTime("GPG - Opening saved game status: failed (" + status + ").");
            return;
        }
        Console.LogWithTime("GPG - Opening saved game status: success.");
        savedGameMetadata = result.Game;
        Console.LogWithTime("GPG - Loading saved game..");
        calls.Add(Safe(() => service.ReadBinaryDataAsync(result.Game)), serviceTimeout, OnRead,
            () => OnRead(new SavedGameReadResult(SavedGameRequestStatus.TimeoutError, Array.Empty<byte>())));
    }

    private void OnRead(SavedGameReadResult result)
    {
        if (result.Status != SavedGameRequestStatus.Success)
        {
            EndSync(result.Status);
            Console.LogWithTime("GPG - Loading saved game status: failed (" + result.Status + ").");
            return;
        }
        Console.LogWithTime("GPG - Loading saved game status: success.");
        var status = Reconcile(result.Data ?? Array.Empty<byte>());
        EndSync(status);
    }

    /// <summary>
    /// The read saved game against the local profile: the higher save counter wins. A document that is
    /// not a profile is refused in one line and changes nothing, on either side.
    /// </summary>
    public SavedGameRequestStatus Reconcile(byte[] bytes)
    {
        var player = Player;
        var cloud = CloudDocument.Read(bytes, out string text, out string refusal);
        if (text.Length > 0)
            Console.LogWithTime("GPG - Saved data json: " + text);
        if (cloud == null)
        {
            Console.LogWithTime("GPG - Refused the saved game: " + refusal + ". Nothing was imported.");
            return SavedGameRequestStatus.BadInputError;
        }
        if (player == null)
            return SavedGameRequestStatus.InternalError;
        var local = player.GetLocalGameData();
        Console.LogWithTime("GPG - GPG data counter: " + cloud.counter.ToString(CultureInfo.InvariantCulture)
            + ", local data counter: " + local.counter.ToString(CultureInfo.InvariantCulture));
        if (cloud.counter < local.counter)
        {
            Console.LogWithTime("GPG - Replacing GPG data with local data.");
            isDataSynced = true;
            SaveFromLocal();
        }
        else if (local.counter < cloud.counter)
        {
            Console.LogWithTime("GPG - Replacing local data with GPG data.");
            player.LoadFromGpg(cloud);
        }
        isDataSynced = true;
        lastSync = Tallygrid.AppClock.Now();
        Save?.Save(LAST_SYNC, lastSync.Ticks);
        return SavedGameRequestStatus.Success;
    }

    private void EndSync(SavedGameRequestStatus status)
    {
        syncing = false;
        onSyncResult.Invoke(status);
    }

    /// <summary>
    /// Uploads the whole profile, once this run's first sync has succeeded. An upload asked for while
    /// one is on its way follows it with the newest profile, so two never race for one handle.
    /// </summary>
    public void SaveFromLocal()
    {
        if (!isDataSynced || Player is not { } player)
            return;
        if (savedGameMetadata is not { } handle)
            return;
        if (uploading)
        {
            uploadAgain = true;
            return;
        }
        uploading = true;
        var data = player.GetLocalGameData();
        byte[] bytes = CloudDocument.Encode(data);
        var update = new SavedGameMetadataUpdate(new TimeSpan(data.appTime),
            "Saved game at " + Tallygrid.AppClock.Now().ToString(CultureInfo.InvariantCulture));
        Console.LogWithTime("GPG - Saving data to cloud.");
        calls.Add(Safe(() => service.CommitUpdateAsync(handle, update, bytes)), serviceTimeout, OnCommitted,
            () => OnCommitted(new SavedGameOpenResult(SavedGameRequestStatus.TimeoutError, null)));
    }

    private void OnCommitted(SavedGameOpenResult result)
    {
        if (result.Game != null)
            savedGameMetadata = result.Game;
        if (result.Status == SavedGameRequestStatus.Success)
            Console.LogWithTime("GPG - Saving data status: success.");
        else
            Console.LogWithTime("GPG - Saving data status: failed (" + result.Status + ").");
        Console.LogWithTime("GPG - Re-opening saved game..");
        Open(OnReopened, () => OnReopened(new SavedGameOpenResult(SavedGameRequestStatus.TimeoutError, null)));
    }

    private void OnReopened(SavedGameOpenResult result)
    {
        uploading = false;
        if (result.Status == SavedGameRequestStatus.Success && result.Game != null)
        {
            Console.LogWithTime("GPG - Re-opening saved game status: success.");
            savedGameMetadata = result.Game;
        }
        else
        {
            var status = result.Status == SavedGameRequestStatus.Success ? SavedGameRequestStatus.InternalError : result.Status;
            onSyncResult.Invoke(status);
            Console.LogWithTime("GPG - Re-opening saved game status: failed (" + status + ").");
        }
        if (uploadAgain)
        {
            uploadAgain = false;
            SaveFromLocal();
        }
    }

    /// <summary>Deletes the open saved game.</summary>
    public void DeleteSavedData()
    {
        Console.LogWithTime("GPG - Deleting saved data.");
        if (savedGameMetadata is { } handle)
            calls.Add(Safe(() => service.DeleteAsync(handle)), serviceTimeout, _ => { }, () => { });
    }
}
