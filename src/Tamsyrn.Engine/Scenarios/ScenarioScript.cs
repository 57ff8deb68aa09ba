using System.Text;

namespace Tamsyrn.Engine.Scenarios;

/// <summary>One line of a scenario script, split into words.</summary>
public sealed record ScenarioLine(int Number, IReadOnlyList<string> Words, string Text)
{
    public string this[int i] => Words[i];
    public int Count => Words.Count;
}

/// <summary>A scenario script: plain text, one command a line.</summary>
public sealed class ScenarioScript
{
    private ScenarioScript(string path, IReadOnlyList<ScenarioLine> lines)
    {
        Path = path;
        Lines = lines;
    }

    public string Path { get; }
    public IReadOnlyList<ScenarioLine> Lines { get; }

    /// <summary>Reads and parses a script file: a regular file of at most 16 MiB (anything else is an <see cref="IOException"/>).</summary>
    public static ScenarioScript Load(string path) =>
        Parse(path, System.Text.Encoding.UTF8.GetString(Core.BoundedFile.Read(path, Core.BoundedFile.DocumentLimit, emptyIsFine: false)));

    /// <summary>
    /// Splits lines into words: whitespace separates, double quotes group (with \" and \\ as the only escapes),
    /// and # outside quotes starts a comment. Throws <see cref="ScenarioSyntaxException"/> on an unclosed quote
    /// or an unknown escape.
    /// </summary>
    public static ScenarioScript Parse(string path, string text)
    {
        var lines = new List<ScenarioLine>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var words = Split(raw.TrimEnd('\r'), path, number);
            if (words.Count > 0) lines.Add(new ScenarioLine(number, words, raw.Trim()));
        }
        return new ScenarioScript(path, lines);
    }

    private static List<string> Split(string line, string path, int number)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        var inWord = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (c == '"')
            {
                inWord = true;
                i++;
                var closed = false;
                for (; i < line.Length; i++)
                {
                    var q = line[i];
                    if (q == '\\')
                    {
                        if (i + 1 >= line.Length || (line[i + 1] != '"' && line[i + 1] != '\\'))
                            throw new ScenarioSyntaxException($"{path}:{number}: only \\\" and \\\\ may follow a backslash");
                        current.Append(line[++i]);
                    }
                    else if (q == '"') { closed = true; break; }
                    else current.Append(q);
                }
                if (!closed) throw new ScenarioSyntaxException($"{path}:{number}: unclosed quote");
                continue;
            }
            if (c == '#') break;
            if (char.IsWhiteSpace(c))
            {
                if (inWord) { words.Add(current.ToString()); current.Clear(); inWord = false; }
                continue;
            }
            inWord = true;
            current.Append(c);
        }
        if (inWord) words.Add(current.ToString());
        return words;
    }
}

public sealed class ScenarioSyntaxException(string message) : Exception(message);
