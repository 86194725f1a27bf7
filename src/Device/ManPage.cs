using System.CommandLine;
using System.Text;

namespace Device;

/// <summary>
/// A command's manual page (man(7) roff) from the very options its --help lists, so the two never
/// disagree: the name and summary, the synopsis, and each visible option with its argument, its
/// description and its default.
/// </summary>
public static class ManPage
{
    public static string Render(Command command, string version)
    {
        ArgumentNullException.ThrowIfNull(command);
        var name = command.Name;
        var summary = (command.Description ?? "").Trim().TrimEnd('.');
        var page = new StringBuilder();
        page.Append(".TH ").Append(Quoted(name.ToUpperInvariant())).Append(" 1 \"\" ")
            .Append(Quoted($"{name} {version}")).Append(" \"User Commands\"\n");
        page.Append(".SH NAME\n").Append(Escape(name)).Append(" \\- ")
            .Append(Escape(summary.Length > 0 ? char.ToLowerInvariant(summary[0]) + summary[1..] : name)).Append('\n');
        page.Append(".SH SYNOPSIS\n.B ").Append(Escape(name)).Append("\n[\\fIOPTION\\fR]...\n");
        page.Append(".SH DESCRIPTION\n").Append(Escape(summary)).Append(".\n");
        page.Append(".SH OPTIONS\n");
        foreach (var option in command.Options.Where(o => !o.Hidden))
        {
            var names = option.Aliases.Where(a => a.StartsWith('-')).Append(option.Name).Distinct()
                .OrderBy(a => a.Length).ThenBy(a => a, StringComparer.Ordinal);
            page.Append(".TP\n").Append(string.Join(", ", names.Select(n => $"\\fB{Escape(n)}\\fR")));
            if (option.HelpName is { Length: > 0 } argument)
            {
                page.Append(" \\fI").Append(Escape(argument)).Append("\\fR");
            }
            page.Append('\n').Append(Escape(Sentence(option.Description ?? "")));
            if (option.HasDefaultValue && option.ValueType != typeof(bool) && option.GetDefaultValue() is { } value)
            {
                page.Append(" [default: ").Append(Escape(value.ToString() ?? "")).Append(']');
            }
            page.Append('\n');
        }
        return page.ToString();
    }

    private static string Sentence(string text) => text.Length > 0 ? char.ToUpperInvariant(text[0]) + text[1..] : text;

    private static string Quoted(string text) => "\"" + Escape(text).Replace("\"", "\\(dq", StringComparison.Ordinal) + "\"";

    /// <summary>Backslashes, minus signs and line-leading control characters, as roff reads them.</summary>
    private static string Escape(string text)
    {
        var escaped = text.Replace("\\", "\\e", StringComparison.Ordinal).Replace("-", "\\-", StringComparison.Ordinal)
            .Replace("\n", " ", StringComparison.Ordinal);
        return escaped.StartsWith('.') || escaped.StartsWith('\'') ? "\\&" + escaped : escaped;
    }
}
