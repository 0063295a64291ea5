namespace HushGo.Server.Storage;

/// <summary>A score to keep if it beats the machine's best of that rank type.</summary>
public readonly record struct ScoreSubmit(int Kind, string Machine, int RankType, string NickName, float Value);
