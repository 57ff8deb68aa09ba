using System.Text;

namespace Tamsyrn.Engine.Scenarios;

/// <summary>
/// The scenario language's reference page, made from each command's own <see cref="IScenarioCommand.Word"/>:
/// one section for each group of words, one entry for each word with its forms, its meaning and an example.
/// </summary>
public static class ScenarioReference
{
    /// <summary>The page in Markdown; a command without a word shows as such, so a test can name it.</summary>
    public static string Markdown(string intro, IEnumerable<(string Title, IEnumerable<IScenarioCommand> Commands)> groups)
    {
        var page = new StringBuilder();
        page.Append("# The scenario language\n\n").Append(intro.TrimEnd()).Append("\n");
        foreach (var (title, commands) in groups)
        {
            page.Append("\n## ").Append(title).Append("\n\n");
            foreach (var command in commands.OrderBy(c => string.Join(" ", c.Name), StringComparer.Ordinal))
            {
                var word = command.Word;
                if (word is null)
                {
                    page.Append("- `").Append(string.Join(" ", command.Name)).Append("`: (no description)\n");
                    continue;
                }
                var forms = word.Syntax.Split(" | ").Select(f => $"`{f.Trim()}`");
                page.Append("- ").Append(string.Join(" or ", forms)).Append(": ").Append(word.Meaning.Trim()).Append('\n');
                page.Append("  Example: `").Append(word.Example).Append("`\n");
            }
        }
        return page.ToString();
    }

    /// <summary>Commands with no word, by their names.</summary>
    public static IEnumerable<string> Undescribed(IEnumerable<IScenarioCommand> commands) =>
        commands.Where(c => c.Word is null || string.IsNullOrWhiteSpace(c.Word.Syntax) || string.IsNullOrWhiteSpace(c.Word.Meaning)
            || string.IsNullOrWhiteSpace(c.Word.Example)).Select(c => string.Join(" ", c.Name));
}
