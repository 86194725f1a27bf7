namespace Engine.Core;

/// <summary>
/// Work that completes off the main thread (a web transfer). A task that yields one resumes in the
/// first frame after <see cref="IsDone"/> turns true; a main-thread loop may also poll it.
/// </summary>
public interface IEngineOperation
{
    bool IsDone { get; }
}
