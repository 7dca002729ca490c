/*
 * Checks the accessibility options and the theme everyone owns by building players over an
 * in-memory backend. A second store and player on the same backend stand for a restart, so what
 * they read is what was really saved. The tests read SaveMan.ins as the store made last, and the
 * constructor and Dispose swap the static instances in and out around each test.
 */
using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Tests.EndToEnd;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>The accessibility options of the profile and the themes every player owns.</summary>
[Collection("Statics")]
public sealed class AccessOptionsTests : IDisposable
{
    private static readonly DataMan Content = AppBoot.LoadContent(new AppConfig { ContentRoot = RepoPaths.Content });
    /// <summary>
    /// Field initialisers run before the constructor body, so this still sees the instance that was
    /// there before Content replaces it.
    /// </summary>
    private readonly DataMan? savedData = DataMan.ins;
    private readonly SaveMan? savedSave = SaveMan.ins;

    public AccessOptionsTests()
    {
        DataMan.ins = Content;
    }

    public void Dispose()
    {
        DataMan.ins = savedData;
        SaveMan.ins = savedSave;
    }

    private static SaveMan NewStore(MemorySaveBackend backend)
    {
        ManagerRegistry.BeginApplication();
        var store = new SaveMan(backend, null, "testsaveswords");
        store.Init();
        return store;
    }

    /// <summary>
    /// Single throws unless exactly one default unlocked theme differs from the default theme, so
    /// the tests depend on the content having just one.
    /// </summary>
    private static int FreeTheme => Content.themeDataList.defaultUnlockedThemes!.Single(id => id != Content.themeDataList.defaultTheme);

    [Fact]
    public void The_options_start_off_at_full_size_and_come_back_as_they_were_set()
    {
        var backend = new MemorySaveBackend();
        var player = new Player(NewStore(backend), Content);
        Assert.False(player.stateShapes);
        Assert.False(player.reducedMotion);
        Assert.Equal(100, player.uiScale);
        // Taken after the player is built, so only the three assignments below can move it.
        ulong counter = SaveMan.ins!.counter;

        player.stateShapes = true;
        player.reducedMotion = true;
        player.uiScale = 130;

        // Preferences, not progress: the cloud counter stays.
        Assert.Equal(counter, SaveMan.ins!.counter);
        var again = new Player(NewStore(backend), Content);
        Assert.True(again.stateShapes);
        Assert.True(again.reducedMotion);
        Assert.Equal(130, again.uiScale);
    }

    /// <summary>
    /// The cases show the range and the rounding: 1000 stops at 150, -5 and 0 stop at 80, 124 goes
    /// down to 120, and 125, halfway between two steps, goes up to 130.
    /// </summary>
    [Theory]
    [InlineData(1000, 150)]
    [InlineData(-5, 80)]
    [InlineData(0, 80)]
    [InlineData(124, 120)]
    [InlineData(125, 130)]
    public void A_damaged_interface_size_is_taken_to_the_nearest_step_and_written_back(int stored, int read)
    {
        var backend = new MemorySaveBackend();
        // Written straight to the store, past the player's setter, so the bad value really reaches
        // the next load.
        NewStore(backend).Save("uiScale", stored);

        var player = new Player(NewStore(backend), Content);

        Assert.Equal(read, player.uiScale);
        // The fallback of -1 matches no expected size, so a missing key would fail here instead of
        // passing unnoticed.
        Assert.Equal(read, SaveMan.ins!.Load("uiScale", -1));
        // The setter must correct the same bad value as the load does.
        player.uiScale = stored;
        Assert.Equal(read, player.uiScale);
    }

    [Fact]
    public void The_free_theme_is_owned_by_new_and_old_profiles_and_survives_a_cloud_copy_without_it()
    {
        Assert.Contains(FreeTheme, new Player(NewStore(new MemorySaveBackend()), Content).themes);

        // A profile saved before the theme existed.
        var backend = new MemorySaveBackend();
        var store = NewStore(backend);
        store.Save("themes", new List<int> { 0, 3 });
        // A recognisable count: the 9 expected below shows that adding the free theme on load does
        // not count as progress.
        store.counter = 9;
        var old = new Player(NewStore(backend), Content);
        Assert.Equal(new[] { 0, 3, FreeTheme }, old.themes);
        Assert.Equal(9UL, SaveMan.ins!.counter);

        var cloud = old.GetLocalGameData();
        // The cloud copy lacks the free theme and has 2 in place of 3. The result must follow the
        // cloud for the rest, so 3 goes, and add the free theme again, in memory and in the store.
        cloud.themes = new[] { 0, 2 };
        old.LoadFromGpg(cloud);
        Assert.Equal(new[] { 0, 2, FreeTheme }, old.themes);
        Assert.Equal(new List<int> { 0, 2, FreeTheme }, SaveMan.ins!.Load("themes", new List<int>()));
        // A gift to everyone is not a collection: the theme achievements count the other two.
        Assert.Equal(2, old.collectedThemes);
    }
}
