using System.CommandLine;
using System.Text;

namespace App;

/// <summary>
/// Writes the usage text from the flags themselves, so it cannot drift from what is parsed: one
/// line per flag with its value name, the description wrapped beside it.
/// </summary>
internal static class UsageText
{
    private const int NameColumn = 23;
    private const int Width = 96;

    public static string Write(string program, IEnumerable<Option> options, string helpName, string helpDescription, string footer)
    {
        var text = new StringBuilder();
        text.Append("Usage: ").Append(program).AppendLine(" [options]").AppendLine();
        foreach (var option in options)
            Row(text, option.HelpName is { } value ? $"{option.Name} {value}" : option.Name, option.Description ?? "");
        Row(text, helpName, helpDescription);
        text.AppendLine().Append(footer);
        return text.ToString();
    }

    private static void Row(StringBuilder text, string name, string description)
    {
        var line = new StringBuilder("  ").Append(name.PadRight(NameColumn - 1));
        foreach (var word in description.Split(' '))
        {
            if (line.Length + 1 + word.Length > Width && line.Length > NameColumn + 3)
            {
                text.AppendLine(line.ToString().TrimEnd());
                line.Clear().Append(' ', NameColumn + 1);
            }
            line.Append(' ').Append(word);
        }
        text.AppendLine(line.ToString().TrimEnd());
    }
}
