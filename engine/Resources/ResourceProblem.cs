namespace Engine;

/// <summary>One thing wrong in a resource file: which file, where in it (a JSON path) and what.</summary>
public sealed record ResourceProblem(string File, string JsonPath, string Message)
{
    public override string ToString() => JsonPath.Length == 0 ? $"{File}: {Message}" : $"{File}: {JsonPath}: {Message}";
}
