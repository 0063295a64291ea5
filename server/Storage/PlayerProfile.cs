namespace HushGo.Server.Storage;

/// <summary>A player's name and country (0: not chosen yet).</summary>
public sealed record PlayerProfile(string NickName, int Country);
