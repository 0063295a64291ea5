using LevelBuilder;

// Builds the level prefabs from the layouts in tools/LevelBuilder/Layouts:
//   dotnet run --project tools/LevelBuilder            writes Assets/Resources/Level/Level_<n>.prefab.json
//   dotnet run --project tools/LevelBuilder -- --check  only compares; exit 1 when a prefab is out of date
// Exit 2 on a mistake in a layout (printed as file:line: message).

var check = false;
string? root = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check":
            check = true;
            break;
        case "--root" when i + 1 < args.Length:
            root = args[++i];
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: LevelBuilder [--check] [--root REPOSITORY]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'\nusage: LevelBuilder [--check] [--root REPOSITORY]");
            return 2;
    }
}
root ??= Builder.FindRepository(AppContext.BaseDirectory) ?? Builder.FindRepository(Directory.GetCurrentDirectory());
if (root is null)
{
    Console.Error.WriteLine("The repository (a folder with Game.slnx) was not found; pass --root.");
    return 2;
}
try
{
    var stale = 0;
    foreach (var (layout, output, json) in Builder.BuildAll(root))
    {
        var old = File.Exists(output) ? File.ReadAllText(output) : null;
        if (old == json)
        {
            Console.WriteLine($"{Path.GetFileName(output)}: up to date");
            continue;
        }
        if (check)
        {
            stale++;
            Console.WriteLine($"{Path.GetFileName(output)}: out of date with {layout}");
            continue;
        }
        File.WriteAllText(output, json);
        Console.WriteLine($"{Path.GetFileName(output)}: written from {layout}");
    }
    return stale > 0 ? 1 : 0;
}
catch (LayoutError e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
