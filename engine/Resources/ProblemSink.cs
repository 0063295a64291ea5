namespace Engine;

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
