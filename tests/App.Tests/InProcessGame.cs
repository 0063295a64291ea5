using Engine;

namespace App.Tests;

/// <summary>The game in this process, set up as a fresh start of the program would find it.</summary>
public static class InProcessGame
{
    /// <summary>A store in <paramref name="folder"/> and the game's types registered; the next world starts the services afresh.</summary>
    public static void Prepare(string folder)
    {
        DataFolder.Path = folder;
        SettingsStore.CloseCurrent();
        SettingsStore.Current = SettingsStore.Open(Path.Combine(folder, SettingsStore.FileName));
        ProgramOptions.Current = new ProgramOptions();
        LaunchSettings.Level = null;
        Startup.RegisterGameTypes();
    }
}
