namespace Services.Files;

/// <summary>A row of the picker's folder list, as a click target.</summary>
internal sealed record FolderRow(int Index);
