namespace Engine.IO;

/// <summary>What one start's clean-up of the <see cref="CopyJournal"/> did, in counts and in lines for the log.</summary>
/// <param name="Removed">Temp files of dead copies removed.</param>
/// <param name="Kept">Entries kept for a later start: their folder is away (unmounted media).</param>
/// <param name="LeftAlone">Things neither proven ours nor touched: foreign names, links, planted or damaged entries, temps that are not the one recorded.</param>
/// <param name="Warnings">At most one line for all that was left alone, one for what must wait for a later start, and one if the journal cannot be read.</param>
/// <param name="Notes">Entries given up after <see cref="CopyJournal.AwayLimit"/>, one line each.</param>
public sealed record CopyJournalCleanUp(int Removed, int Kept, int LeftAlone, IReadOnlyList<string> Warnings, IReadOnlyList<string> Notes);
