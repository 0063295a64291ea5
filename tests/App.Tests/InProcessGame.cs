using App;
using Engine;
using InformationCollection.Clients;

namespace App.Tests;

/// <summary>The game in this process, set up as a fresh start of the program would find it.</summary>
public static class InProcessGame
{
    /// <summary>A store in <paramref name="folder"/>, the game's single records forgotten, the game's types registered.</summary>
    public static void Prepare(string folder)
    {
        DataFolder.Path = folder;
        SettingsStore.CloseCurrent();
        SettingsStore.Current = SettingsStore.Open(Path.Combine(folder, SettingsStore.FileName));
        UserData.Forget();
        GameSettings.Forget();
        GameConfigMgr.Forget();
        EventManager.Clear();
        // The analytics clients start once per process; a run here stands for a fresh start.
        FacebookClient.Reset();
        AdjustClient.Reset();
        ProgramOptions.Current = new ProgramOptions();
        LaunchSettings.Level = null;
        Startup.RegisterGameTypes();
    }
}
