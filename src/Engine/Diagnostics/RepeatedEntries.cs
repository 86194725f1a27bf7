using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// Keeps one launch's log from being flooded by one warning or error repeated with other details (a
/// thousand planted files, each named in its own line), which would push the history out of the
/// bounded file. Messages of one level that differ only in quoted parts and numbers are one kind;
/// past <see cref="Limit"/> of a kind the rest are counted instead of written, and
/// <see cref="TakeSummaries"/> turns each count into one line. Not thread-safe: the log holds its lock.
/// </summary>
internal sealed class RepeatedEntries
{
    public const int Limit = 20;

    // Kinds kept apart; past this, the rest of a level share one kind, so the table stays bounded too.
    private const int MaxKinds = 512;
    private const string OtherKind = "\0";

    private readonly Dictionary<(LogLevel Level, string Template), Kind> _kinds = [];
    private volatile int _leftOut;

    /// <summary>Whether some entries were left out since the last summary; cheap enough for every frame.</summary>
    public bool HasLeftOut => _leftOut > 0;

    /// <returns>Whether the entry goes into the log; otherwise it is counted for the summary.</returns>
    public bool Admit(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
        {
            return true;
        }
        var template = Template(message);
        if (!_kinds.TryGetValue((level, template), out var kind))
        {
            if (_kinds.Count >= MaxKinds)
            {
                template = OtherKind;
            }
            if (!_kinds.TryGetValue((level, template), out kind))
            {
                _kinds[(level, template)] = kind = new Kind();
            }
        }
        kind.Seen++;
        if (kind.Seen <= Limit)
        {
            return true;
        }
        kind.LeftOut++;
        kind.Last = message;
        _leftOut++;
        return false;
    }

    /// <returns>One line per kind with entries left out since the last call, in the kind's level.</returns>
    public List<(LogLevel Level, string Message)> TakeSummaries()
    {
        var summaries = new List<(LogLevel, string)>();
        foreach (var ((level, template), kind) in _kinds)
        {
            if (kind.LeftOut == 0)
            {
                continue;
            }
            var like = template == OtherKind ? "of other kinds" : "like this";
            summaries.Add((level, $"{kind.LeftOut} more {level.ToString().ToLowerInvariant()}s {like} were left out of the log; the last: {kind.Last}"));
            kind.LeftOut = 0;
        }
        _leftOut = 0;
        return summaries;
    }

    /// <summary>The message with each quoted part and each number blanked: what its kind is known by.</summary>
    public static string Template(string message)
    {
        var template = new StringBuilder(message.Length);
        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            if (c == '\'' && message.IndexOf('\'', i + 1) is var close and > 0)
            {
                template.Append("'…'");
                i = close;
            }
            else if (char.IsAsciiDigit(c))
            {
                template.Append('#');
                while (i + 1 < message.Length && char.IsAsciiDigit(message[i + 1]))
                {
                    i++;
                }
            }
            else
            {
                template.Append(c);
            }
        }
        return template.ToString();
    }

    private sealed class Kind
    {
        public int Seen;
        public int LeftOut;
        public string Last = "";
    }
}
