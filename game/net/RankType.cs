/// <summary>The kind of ranking.</summary>
public enum RankType
{
    Score = 1,
    Star = 2,
}
