/*
 * Starts a whole SessionApp on a store prepared to fail and checks the warning the player sees.
 * The prepareData callback sets up the data folder for the start, either with a file that is no
 * database or with a valid store locked by a second connection. The tests then compare the app's
 * warning text with the notices collected in SaveMan.ins.
 */
using Microsoft.Data.Sqlite;
using Tallygrid.Progress;
using Tallygrid.UI;
using Tallygrid.Tests.Session;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>A store problem at start-up is told to the player once, on the first screen, in every release status.</summary>
[Collection("Statics")]
public sealed class SaveNoticeTests
{
    [Theory]
    [InlineData(AppMan.ReleaseStatus.Release)]
    [InlineData(AppMan.ReleaseStatus.Dev)]
    public void A_store_set_aside_at_start_is_told_once_on_the_first_screen(AppMan.ReleaseStatus release)
    {
        using var app = new SessionApp(release: release,
            prepareData: dir => File.WriteAllText(Path.Combine(dir, SqliteSaveBackend.FileName), "not a database"));

        Assert.Equal(SaveNotice.SET_ASIDE_TEXT, app.Warning);
        Assert.Single(SaveMan.ins!.Notices);

        // Goes on to the main menu and lets it run for half a second, so that a second showing of
        // the notice would be caught there.
        app.FinishOpening();
        app.player.confirmQuit = false;
        app.Tap(app.game.btnHome);
        app.RunUntilScene("MainMenu");
        app.Run(0.5f);
        Assert.Equal("MainMenu", app.SceneName);
        Assert.Equal("", app.Warning);
    }

    [Fact]
    public void A_store_held_by_another_copy_at_start_still_starts_at_once_and_says_progress_is_not_saved()
    {
        // Declared outside the try so that the lock outlasts the callback and is released even if
        // the app fails to start. The app is disposed first, while the file is still held.
        SqliteConnection? other = null;
        try
        {
            using var app = new SessionApp(release: AppMan.ReleaseStatus.Release, firstRun: true, prepareData: dir =>
            {
                // An empty store of ours, then another copy in the middle of a write.
                var cipher = StoreFolder.Cipher;
                // Opening and closing a store leaves a valid file behind, so the start meets a
                // locked store and not a missing one.
                new SaveMan(SqliteSaveBackend.Open(dir, cipher), cipher, StoreFolder.Password).Dispose();
                // Without pooling, Dispose really closes the connection and so gives up the lock.
                other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, SqliteSaveBackend.FileName), Pooling = false }.ToString());
                other.Open();
                using var cmd = other.CreateCommand();
                cmd.CommandText = "BEGIN IMMEDIATE";
                cmd.ExecuteNonQuery();
            });

            // The whole profile was read with its defaults, kept in memory.
            Assert.True(SaveMan.ins!.KeepsInMemory);
            Assert.True(app.player.firstTime);
            Assert.Equal(SaveNotice.NOT_SAVED_TEXT, app.Warning);
            Assert.Equal(SaveNoticeKind.NotSaved, Assert.Single(SaveMan.ins.Notices).Kind);
        }
        finally
        {
            other?.Dispose();
        }
    }
}
