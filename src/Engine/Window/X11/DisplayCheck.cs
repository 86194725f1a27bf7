namespace Engine.Window.X11;

/// <summary>
/// Tells whether a window can be opened at all, and drawn in. Raylib crashes the process when its window system
/// fails to start, so the host asks first and ends with a clear message instead.
/// </summary>
internal static class DisplayCheck
{
    /// <returns>
    /// What stands in the way, or null when a window can be opened; on X11 also the connection that
    /// asked, for the host to keep (see <see cref="X11Connection"/>).
    /// </returns>
    public static (X11Connection? Connection, string? Problem) Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return (null, null);
        }
        var (connection, problem) = X11Connection.Open();
        if (connection is not null && GlCheck.Check(connection) is { } noGl)
        {
            connection.Dispose();
            return (null, noGl);
        }
        return (connection, problem);
    }
}
