namespace Tamsyrn.Storage;

/// <summary>One saved row as read by <see cref="SqlitePreferenceStore.ReadEntries(string)"/>.</summary>
/// <param name="Key">The key as saved.</param>
/// <param name="Value">The value; null when the row holds something other than a 32-bit integer.</param>
/// <param name="Held">For an unreadable row, what it holds, in words.</param>
public sealed record SavedEntry(string Key, int? Value, string? Held);
