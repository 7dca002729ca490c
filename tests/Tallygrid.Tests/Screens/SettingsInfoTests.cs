/*
 * Tests the settings screen and the information screen on a headless application. Each screen test
 * starts the application for a channel and release status, prepares the player or application data
 * through the static managers, and waits until the screen is open. The settings tests move sliders
 * and switches, then compare the sound sources, the stage, the player and the save store, since
 * some options are stored at once and the volumes when the screen is left. The information tests
 * check which texts, links and notices the channel, version and release status bring up.
 */
using Microsoft.Xna.Framework.Input;
using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.UI;
using Tallygrid.Services;
using Xunit;
using Host = Tallygrid.UI.AppMan.Host;
using Release = Tallygrid.UI.AppMan.ReleaseStatus;

namespace Tallygrid.Tests.Screens;

/// <summary>The settings screen (volumes with the voice coupling, options, saving on close) and the information screen.</summary>
[Collection("Statics")]
public sealed class SettingsInfoTests
{
    /// <summary>
    /// The hook takes no argument because it works on the static managers, which exist once the
    /// application is built. It runs before the opening frames, so the screen finds the prepared
    /// values when it fills its controls.
    /// </summary>
    private static (ScreenApp T, T S) Open<T>(string scene, Host channel = Host.Steam, Release release = Release.Release, Action? before = null) where T : Scene
    {
        var t = new ScreenApp(channel, release, scene: scene);
        before?.Invoke();
        return (t, t.RunUntilOpen<T>());
    }

    /// <summary>
    /// In these rows the voice lies 0.2 above the effects and stops at 1. Step 5 gives 0.5 and 0.7,
    /// step 0 gives 0 and 0.2, and step 10 would give 1.2 but stays at 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, 0.7f, "50%")]
    [InlineData(10, 1f, 1f, "100%")]
    [InlineData(0, 0f, 0.2f, "0%")]
    public void The_effects_slider_sets_effects_and_voice_and_plays_a_sample(int step, float sfx, float voice, string shown)
    {
        var (t, s) = Open<Settings>(Settings.SCENE_NAME);
        using var _ = t;
        var sm = SoundMan.ins!;
        // Drops what was recorded while the screen opened, so the list compared at the end holds
        // the slider's sample alone.
        t.sounds.Clear();

        s.optionSound.slider.Value = step;

        Assert.Equal(sfx, sm.sfxSource.Volume, 3);
        Assert.Equal(voice, sm.voiceSource.Volume, 3);
        Assert.Equal(shown, s.optionSound.tmpValue.Text);
        Assert.Equal(new[] { "btn_2" }, t.sounds.Select(x => x.Clip).ToArray());
    }

    [Fact]
    public void Music_follows_its_slider_and_a_tap_on_the_track_jumps_there()
    {
        var (t, s) = Open<Settings>(Settings.SCENE_NAME);
        using var _ = t;
        var slider = s.optionMusic.slider;

        // The tap lands on the track's tick and not on the handle, so the value has to come from
        // the position: tick 7 gives 7, shown as 70%.
        t.Tap(slider.Find("Tick_7")!);

        Assert.Equal(7f, slider.Value);
        Assert.Equal(0.7f, SoundMan.ins!.bgmSource.Volume, 3);
        Assert.Equal("70%", s.optionMusic.tmpValue.Text);
    }

    [Fact]
    public void Opening_changes_nothing_and_plays_no_sample()
    {
        var (t, s) = Open<Settings>(Settings.SCENE_NAME, before: () =>
        {
            // Sets the options before the screen opens, so the toggles must take these values from
            // the player. The sliders are left alone and show the starting volumes, 5 for music
            // and 8 for effects.
            var p = GameMan.ins!.player!;
            p.defNodeOn = false;
            p.confirmQuit = true;
            p.guessFree = false;
        });
        using var _ = t;

        Assert.False(s.optionDefNodeOn.isOn);
        Assert.True(s.optionConfirmQuit.isOn);
        Assert.False(s.optionGuessFree.isOn);
        Assert.Equal(5f, s.optionMusic.slider.Value);
        Assert.Equal(8f, s.optionSound.slider.Value);
        // Moving the effects slider plays a button sound, so filling in the controls on opening
        // must not pass for a move by the player.
        Assert.DoesNotContain(t.sounds, x => x.Clip.StartsWith("btn", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_by_the_back_key_or_the_back_button_saves_volumes_and_options(bool byKey)
    {
        var (t, s) = Open<Settings>(Settings.SCENE_NAME);
        using var _ = t;
        s.optionMusic.slider.Value = 3;
        s.optionSound.slider.Value = 6;
        t.Tap(s.optionDefNodeOn);
        Assert.False(GameMan.ins!.player!.defNodeOn);
        // Guess-free puzzles are on for a new player; one tap turns them off.
        Assert.True(s.optionGuessFree.isOn);
        t.Tap(s.optionGuessFree);
        Assert.False(GameMan.ins!.player!.guessFree);
        var save = SaveMan.ins!;
        // The slider already stands at 3, yet the store still holds 0.5. Volumes are written on
        // leaving, not while the slider moves.
        Assert.Equal(0.5f, save.Load(SaveMan.BGM_VOLUME, -1f), 3);

        if (byKey)
            t.PressKey(Keys.Escape);
        else
            t.Tap(s.footerBar.btnBack);

        Assert.Equal(0.3f, save.Load(SaveMan.BGM_VOLUME, -1f), 3);
        Assert.Equal(0.6f, save.Load(SaveMan.SFX_VOLUME, -1f), 3);
        // The voice has no slider of its own in this test. Its 0.8 follows from the effects at 0.6
        // plus 0.2, and has to be saved too.
        Assert.Equal(0.8f, save.Load(SaveMan.VOICE_VOLUME, -1f), 3);
        // Each default given to Load for these options is the opposite of the expected value, so a
        // key that was never written fails the test.
        Assert.False(save.Load("defNodeOn", true));
        Assert.True(save.Load("confirmQuit", false));
        Assert.False(save.Load("guessFree", true));
        // Saving is checked before this step, which brings in the menu.
        t.Step();
        Assert.Equal(MainMenu.SCENE_NAME, t.SceneName);
    }

    [Theory]
    [InlineData(Release.Release, "Game version:\n1.4.12.GP\n2026-12-01")]
    [InlineData(Release.Beta, "Game version:\n1.4.12.GP.Beta\n2026-12-01")]
    public void The_version_text_names_version_channel_status_and_build(Release release, string text)
    {
        // The text is built from the fields of the instance passed in, so a bare AppMan is enough
        // and no application has to be started. A release build adds no status word, a beta does.
        var app = new AppMan { version = "1.4.12", host = Host.GooglePlay, releaseStatus = release, buildDate = "2026-12-01" };
        Assert.Equal(text, Info.VersionText(app));
    }

    /// <summary>
    /// The notice needs both conditions: 1.5.0 is newer than 1.4.12 but counts only on the store
    /// channel, and an equal version shows nothing even there.
    /// </summary>
    [Theory]
    [InlineData(Host.GooglePlay, "1.5.0", true)]
    [InlineData(Host.GooglePlay, "1.4.12", false)]
    [InlineData(Host.Steam, "1.5.0", false)]
    public void The_update_notice_shows_on_the_store_channel_when_a_newer_version_is_out(Host channel, string latest, bool shown)
    {
        var (t, s) = Open<Info>(Info.SCENE_NAME, channel, before: () =>
        {
            AppMan.ins!.version = "1.4.12";
            DataMan.ins!.appData.GPLatestVersion = latest;
        });
        using var _ = t;
        Assert.False(s.boxUpdate.Active);
        // The box is still hidden when the screen opens and comes up later, by 0.45 s at the
        // latest, so a check without this wait would miss it.
        t.Run(0.45f);

        Assert.Equal(shown, s.boxUpdate.Active);
        if (shown)
        {
            Assert.Equal("Version 1.5.0 is out, with new puzzles and fixes.", s.tmpUpdate.Text);
            Assert.Contains(t.sounds, x => x.Clip == "popup");
        }
    }

    [Theory]
    [InlineData(Release.Release, false)]
    [InlineData(Release.Dev, true)]
    public void Timing_data_shows_outside_release_builds(Release release, bool shown)
    {
        var (t, s) = Open<Info>(Info.SCENE_NAME, Host.Steam, release);
        using var _ = t;
        Assert.Equal(shown, s.tmpTotalTime.Active);
        if (shown)
            Assert.StartsWith("AppTime:\n", s.tmpTotalTime.Text);
    }

    [Fact]
    public void The_makers_link_carries_where_the_visit_came_from()
    {
        var (t, s) = Open<Info>(Info.SCENE_NAME, Host.GooglePlay);
        using var _ = t;
        // The source value ends in a short tag for the channel and the name of the screen, so both
        // have to reach the link.
        Assert.Equal("https://quillmarsh.example/?src=tallygrid-gp-Info", s.MakerLink());
        Assert.True(AppMan.IsOpenableUrl(s.MakerLink()));
        // The address is passed as the failure message, which names the link that failed in the
        // loop.
        foreach (var url in new[] { s.facebookUrl, s.twitterUrl, s.instagramUrl, s.privacyUrl, s.contactUrl, s.musicCreditUrl, AppMan.ins!.googlePlayUrl })
            Assert.True(AppMan.IsOpenableUrl(url), url);
    }

    [Theory]
    [InlineData(Host.Itchio, true, false, false)]
    [InlineData(Host.GameDistribution, false, false, false)]
    [InlineData(Host.GooglePlay, true, true, true)]
    public void The_channel_decides_the_links(Host channel, bool social, bool rate, bool privacy)
    {
        var (t, s) = Open<Info>(Info.SCENE_NAME, channel);
        using var _ = t;
        Assert.Equal(social, s.boxSocial.Active);
        Assert.Equal(rate, s.btnRate.Active);
        Assert.Equal(privacy, s.linkPrivacy.Active);
        // Of the three channels tried, the web portal edition in the first row is the one that
        // offers the button to the mobile store.
        Assert.Equal(channel == Host.Itchio, s.btnGooglePlay.Active);
    }

    // ---- Accessibility --------------------------------------------------------------------------

    [Fact]
    public void The_accessibility_options_show_the_profile_and_act_at_once()
    {
        var (t, s) = Open<Settings>(Settings.SCENE_NAME, before: () =>
        {
            var p = GameMan.ins!.player!;
            p.stateShapes = true;
            p.uiScale = 120;
            // The profile is changed after the application has started, so it has to be applied to
            // the stage by hand. Setting the fields alone would leave the stage at its old scale.
            GameMan.ins!.ApplyAccessOptions();
        });
        using var _ = t;
        var player = GameMan.ins!.player!;
        Assert.True(s.optionShapes.isOn);
        Assert.False(s.optionReducedMotion.isOn);
        Assert.Equal("120%", s.optionScale.tmpValue.Text);
        Assert.Equal(1.2f, t.stage.UiScale, 3);

        s.optionShapes.Switch();
        s.optionReducedMotion.Switch();
        Assert.False(player.stateShapes);
        Assert.True(player.reducedMotion);
        Assert.True(t.stage.Tweens.ReducedMotion);

        // Taken before the slider moves, because the logical screen width shrinks as the scale
        // grows. Going from 1.2 to 1.5 leaves 1.2 / 1.5 = 0.8 of it.
        float widthAt120 = AppMan.screenW;
        // One slider step stands for ten percent, so 15 is 150.
        s.optionScale.slider.Value = 15;
        Assert.Equal(150, player.uiScale);
        Assert.Equal(1.5f, t.stage.UiScale, 3);
        Assert.Equal(widthAt120 * 1.2f / 1.5f, AppMan.screenW, 3);
        // Stored straight away with the screen still open, unlike the volumes.
        Assert.Equal(150, SaveMan.ins!.Load("uiScale", -1));
    }

    [Fact]
    public void The_interface_size_waits_for_the_handle_to_be_let_go()
    {
        var (t, s) = Open<Settings>(Settings.SCENE_NAME);
        using var _ = t;
        // Scrolls first and lets a frame pass, so the tick's world position is up to date when the
        // pointer is aimed at it.
        s.scroll.ScrollIntoView(-100f, -100f);
        t.Step();
        var tick = s.optionScale.slider.Find("Tick_9")!;

        // While the pointer is down, only the label follows. Rescaling now would move the slider
        // under the pointer, so the stage stays at 1 until the release.
        t.stage.PointerDown(tick.WorldPosition, ScreenApp.Dt);
        Assert.Equal("90%", s.optionScale.tmpValue.Text);
        Assert.Equal(1f, t.stage.UiScale);
        t.stage.PointerUp(tick.WorldPosition, ScreenApp.Dt);
        t.Step();

        Assert.Equal(0.9f, t.stage.UiScale, 3);
        Assert.Equal(90, GameMan.ins!.player!.uiScale);
    }

    [Theory]
    [InlineData(400, 700, 1.5f)]
    [InlineData(540, 960, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(540, 960, 0.8f)]
    public void Every_block_fits_across_the_window_and_scrolls_into_view(int w, int h, float scale)
    {
        var (t, s) = Open<Settings>(Settings.SCENE_NAME);
        using var _ = t;
        t.stage.FitWindow(w, h);
        // Sets the scale on the stage directly, so window size and scale can be combined freely.
        // The step afterwards lets the layout follow before anything is measured.
        t.stage.UiScale = scale;
        t.Step();
        var area = t.stage.Area;
        foreach (var row in new Tallygrid.Engine.Entity[] { s.optionMusic, s.optionGuessFree, s.optionShapes, s.optionScale })
        {
            // The size option is measured by its slider, the other rows by their own position.
            var box = row == s.optionScale ? s.optionScale.slider : row;
            // Half the row's width in world units, including the scale it is drawn at. The area is
            // centred on 0, so both edges must lie between minus and plus its half width.
            float half = Tallygrid.UI.OptionToggle.WIDTH * 0.5f * box.WorldTransform.ScaleX;
            Assert.InRange(box.WorldPosition.X - half, -area.HalfWidth, area.HalfWidth);
            Assert.InRange(box.WorldPosition.X + half, -area.HalfWidth, area.HalfWidth);
        }
        s.scroll.ContentY = s.scroll.MaxScroll;
        // The view's position is its centre and y grows upwards, so half its height is subtracted
        // to reach the lower edge.
        float viewBottom = s.scroll.WorldPosition.Y - s.scroll.ViewSize.Y * 0.5f;
        Assert.True(s.linkPrivacy.WorldPosition.Y > viewBottom, "the last row can be scrolled into the view");
    }
}
