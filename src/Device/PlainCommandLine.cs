namespace Device;

/// <summary>
/// A look at the command line before <see cref="DeviceCommandLine"/> reads it (which costs the
/// start-up several milliseconds): whether it surely just starts the app on the device it names. A
/// host then starts the device's app while it opens its window; anything else (help, a version, an
/// unknown or doubtful option, a relative path) is for the full reader first.
/// </summary>
public static class PlainCommandLine
{
    /// <param name="flags">The app's own options that take no value.</param>
    /// <returns>
    /// True only if <see cref="DeviceCommandLine"/> would read a device from <paramref name="args"/>,
    /// and nothing the device is made from depends on the working directory.
    /// </returns>
    public static bool StartsApp(IReadOnlyList<string> args, string packageId, IReadOnlyList<string> flags)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(flags);
        var storage = false;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Each option once: the full reader's answer to a repeat is its own business.
            if (SeenBefore(args, i))
            {
                return false;
            }
            if (name is "--api-level" or "--storage")
            {
                if (++i == args.Count || !(name == "--storage" ? IsPlainRoot(args[i]) : IsApiLevel(args[i])))
                {
                    return false;
                }
                storage |= name == "--storage";
            }
            else if (name != "--no-activity" && IndexOf(flags, name) < 0)
            {
                return false;
            }
        }
        return storage || IsAbsolute(DeviceProfile.DefaultRoot(packageId));
    }

    private static bool SeenBefore(IReadOnlyList<string> args, int index)
    {
        var at = IndexOf(args, args[index]);
        return at >= 0 && at < index;
    }

    // Plain loops: a set or LINQ would cost the start-up its generic code for a handful of words.
    private static int IndexOf(IReadOnlyList<string> words, string word)
    {
        for (var i = 0; i < words.Count; i++)
        {
            if (string.Equals(words[i], word, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    // Digits only, in range: the full reader takes nothing else either.
    private static bool IsApiLevel(string text)
    {
        if (text.Length is 0 or > 2)
        {
            return false;
        }
        var level = 0;
        foreach (var c in text)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
            level = (level * 10) + (c - '0');
        }
        return level is >= DeviceProfile.MinApiLevel and <= DeviceProfile.MaxApiLevel;
    }

    // An absolute folder the profile takes as it is: no option-like or response-file text, nothing the
    // profile refuses.
    private static bool IsPlainRoot(string text) =>
        IsAbsolute(text)
        && text[0] is not ('-' or '@')
        && !text.Contains(DownloadFolderRule.DroppedWord, StringComparison.Ordinal)
        && !text.Replace('\\', '/').Contains(DownloadFolderRule.Cut, StringComparison.Ordinal);

    private static bool IsAbsolute(string path) => path.Trim().Length == path.Length && Path.IsPathFullyQualified(path);
}
