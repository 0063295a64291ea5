namespace Engine;

/// <summary>One thing wrong in a resource file: which file, where in it (a JSON path) and what.</summary>
public sealed record ResourceProblem(string File, string JsonPath, string Message)
{
    public override string ToString() => JsonPath.Length == 0 ? $"{File}: {Message}" : $"{File}: {JsonPath}: {Message}";
}

/// <summary>Collects problems while a resource is read; each one is logged as an error line.</summary>
public sealed class ProblemSink(string file)
{
    public string File { get; } = file;
    public List<ResourceProblem> Problems { get; } = [];

    public void Add(string jsonPath, string message)
    {
        var p = new ResourceProblem(File, jsonPath, message);
        Problems.Add(p);
        Log.Error(p.ToString());
        Resources.ReportProblem(p);
    }
}
