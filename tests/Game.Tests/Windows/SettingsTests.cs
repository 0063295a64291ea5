/*
 * Starts the game on a fresh temporary folder, changes settings through the window, the F11 key or
 * the store itself, and checks how the running game follows them. The tests of remembering dispose
 * the first GameRun and open a second on the same folder, which then reads what the first one
 * stored. Volumes are also checked at the audio manager, where a channel plays at the master
 * volume times its own.
 */
using Engine;
using Game.Tests.Flow;
using Xunit;
using ZQBasic.Common;

namespace Game.Tests.Windows;

/// <summary>The settings window: every change stored at once, and the stored settings applied at the next start.</summary>
public sealed class SettingsTests
{
    [Fact]
    public void Settings_are_stored_at_once_and_applied_when_the_game_starts_again()
    {
        // The random name gives each test its own folder, so no settings carry over between tests
        // or from earlier runs.
        var folder = Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N"));
        using (var run = new GameRun(folder))
        {
            run.Host.Step(2);
            Assert.False(Screen.FullScreen);
            Assert.False(GameMain.Ins!.FrameRateCounter!.ActiveSelf); // no counter by default
            run.Click(run.Window<UIStartWindow>()!.play);
            run.Host.Advance(0.5f);
            run.Click(run.Window<UIHall>()!.settingsBtn);
            run.Host.Step();
            var window = run.Window<UISetting>()!;
            // The slider must open on the current setting, not on a value of its own.
            Assert.Equal(GameSettings.Current.MasterVolume, window.masterSlider!.Value, 3);
            // Three different values, so that swapped channels would show: effects play at 0.5 ×
            // 0.75 = 0.375 and music at 0.5 × 0.25 = 0.125.
            window.masterSlider.Value = 0.5f;
            window.musicSlider!.Value = 0.25f;
            window.effectsSlider!.Value = 0.75f;
            run.Click(window.fullscreenToggle);
            run.Click(window.fpsToggle);
            // Applied at once, before the window closes.
            Assert.True(Screen.FullScreen);
            Assert.True(GameMain.Ins!.FrameRateCounter!.ActiveSelf);
            Assert.Equal(0.5f * 0.75f, run.Audio.GetVoice(AudioMgr.AudioType.effect), 3);
            Assert.Equal("50 %", window.masterValue!.Text);
            run.Click(window.backBtn);
            run.Host.Step();
            Assert.Null(run.Window<UISetting>());
        }

        // The first run has been disposed by now, so the two never hold the folder at the same
        // time.
        using (var again = new GameRun(folder))
        {
            again.Host.Step(2);
            var s = GameSettings.Current;
            Assert.Equal((0.5f, 0.25f, 0.75f, true, true), (s.MasterVolume, s.MusicVolume, s.EffectsVolume, s.FullScreen, s.ShowFps));
            Assert.True(Screen.FullScreen);
            Assert.True(GameMain.Ins!.FrameRateCounter!.GetComponent<GameFps>()!.IsActiveAndEnabled);
            Assert.Equal(0.5f * 0.25f, again.Audio.GetVoice(AudioMgr.AudioType.back), 3);
            Assert.Equal(0.5f * 0.75f, again.Audio.GetVoice(AudioMgr.AudioType.effect), 3);
            Assert.Empty(again.Errors);
        }
    }

    [Fact]
    public void F11_outside_the_settings_is_remembered_and_the_open_window_shows_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N"));
        using (var run = new GameRun(folder))
        {
            run.Host.Step(2);
            run.Click(run.Window<UIStartWindow>()!.play);
            run.Host.Advance(0.5f);
            run.Click(run.Window<UIHall>()!.settingsBtn);
            run.Host.Step();
            // The settings window is open but not used for the change, so its toggle has to follow
            // a switch made elsewhere.
            run.Host.Tap(KeyCode.F11);
            run.Host.Step();
            Assert.True(GameSettings.Current.FullScreen);
            Assert.True(run.Window<UISetting>()!.fullscreenToggle!.IsOn);
        }
        using var again = new GameRun(folder);
        again.Host.Step();
        Assert.True(Screen.FullScreen);
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.PositiveInfinity, 0.8f)] // not a volume at all: the default
    public void A_stored_volume_out_of_range_reads_as_the_nearest_valid_one(float stored, float read)
    {
        var folder = Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N"));
        // The store is opened before any GameRun exists, so the test creates the folder itself.
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, SettingsStore.FileName);
        using (var store = SettingsStore.Open(file))
        {
            if (float.IsFinite(stored)) store.SetFloat("Settings_masterVolume", stored);
        }
        // The store refuses to write infinity, but a file written by anything else can hold it.
        if (!float.IsFinite(stored)) WriteRealBehindTheStore(file, "Settings_masterVolume", "9e999");
        using var run = new GameRun(folder);
        run.Host.Step();
        Assert.Equal(read, GameSettings.Current.MasterVolume, 3);
        Assert.InRange(run.Audio.GetVoice(AudioMgr.AudioType.effect), 0f, 1f);
    }

    /// <summary>
    /// Needs the kv table, so the store must have been opened on the file once before. The number
    /// goes into the statement as text because SQLite reads the literal 9e999 as infinity, being
    /// too large for a real.
    /// </summary>
    private static void WriteRealBehindTheStore(string file, string key, string sqlReal)
    {
        // Without pooling, disposing the connection closes the file, so it is not still held when
        // the game opens it.
        using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"INSERT INTO kv(k, t, v) VALUES($k, 2, {sqlReal}) ON CONFLICT(k) DO UPDATE SET v = excluded.v";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.ExecuteNonQuery();
    }
}
