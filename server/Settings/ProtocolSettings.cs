namespace HushGo.Server.Settings;

/// <summary>The "Protocol" section of <see cref="ServerSettings"/>: where messages arrive and how they are scrambled.</summary>
public sealed class ProtocolSettings
{
    /// <summary>The message path; a message goes to this path followed by its combined id.</summary>
    public string MessagePath { get; set; } = "/GameStatic.asmx/GameStaticData";

    /// <summary>The substitution table file, in the game's format.</summary>
    public string TableFile { get; set; } = "ByteTables.json";

    /// <summary>Game kinds served (the game sends 1).</summary>
    public List<int> Kinds { get; set; } = [1];
}
