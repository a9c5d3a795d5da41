/*
 * Checks and normalises what clients send for a lobby before LobbyStore writes it; a breach throws
 * a 400. Merge serves creation, with an empty starting map, as well as updates, so both keep the
 * same limits. Slots relies on Merge having refused two entries with one slot.
 */
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Services.Http;

namespace Dunmarrow.Services.Lobbies;

/// <summary>What a lobby's name, size and data may hold.</summary>
public static class LobbyRules
{
    public const int MaxPlayers = 100;
    public const int MaxNameLength = 64;
    public const int MaxEntries = 20;
    public const int MaxKeyLength = 64;
    public const int MaxValueLength = 1000;

    /// <summary>
    /// The length is measured after trimming, so a name of blanks counts as empty; null is treated
    /// likewise.
    /// </summary>
    public static string Name(string? name)
    {
        string trimmed = name?.Trim() ?? "";
        if (trimmed.Length is 0 or > MaxNameLength || trimmed.Any(char.IsControl))
            throw Fail.Invalid($"A lobby name is 1 to {MaxNameLength} characters without control characters.");
        return trimmed;
    }

    public static int Size(int maxPlayers) => maxPlayers is >= 1 and <= MaxPlayers
        ? maxPlayers
        : throw Fail.Invalid($"A lobby holds 1 to {MaxPlayers} players.");

    /// <summary>The data after an update: entries with a value are set, entries with a null value removed.</summary>
    public static Dictionary<string, DataEntry> Merge(IReadOnlyDictionary<string, DataEntry> current, IReadOnlyDictionary<string, DataEntry>? changes)
    {
        // Works on a copy, so a refusal halfway leaves the current map as it was.
        var merged = new Dictionary<string, DataEntry>(current, StringComparer.Ordinal);
        foreach (var (key, entry) in changes ?? new Dictionary<string, DataEntry>())
        {
            CheckKey(key);
            // Removing a key that is not there is no error.
            if (entry?.Value is null)
            {
                merged.Remove(key);
                continue;
            }
            if (entry.Value.Length > MaxValueLength)
                throw Fail.Invalid($"A data value is at most {MaxValueLength} characters.");
            // A number outside an enum can still be bound to it, so membership is tested here.
            if (!Enum.IsDefined(entry.Visibility) || (entry.Index is { } slot && !Enum.IsDefined(slot)))
                throw Fail.Invalid("A data entry names an unknown visibility or index slot.");
            merged[key] = entry;
        }
        // Counted after the whole merge: with 20 entries stored, an update that removes one and
        // adds one ends at 20 and passes, whatever the order.
        if (merged.Count > MaxEntries)
            throw Fail.Invalid($"A lobby holds at most {MaxEntries} data entries.");
        // Checked on the merged map, since a new entry may clash with one already stored. To move
        // a slot to another key, the same update must also release it from the old one.
        if (merged.Values.Where(e => e.Index is not null).GroupBy(e => e.Index).Any(g => g.Count() > 1))
            throw Fail.Invalid("Two data entries use the same index slot.");
        return merged;
    }

    /// <summary>The five index slots' values, in slot order.</summary>
    public static string?[] Slots(IReadOnlyDictionary<string, DataEntry> data)
    {
        var slots = new string?[5];
        foreach (var entry in data.Values)
        {
            // Slots count from 1 and the array from 0, so slot 1 goes to element 0; unused slots
            // stay null.
            if (entry.Index is { } slot)
                slots[(int)slot - 1] = entry.Value;
        }
        return slots;
    }

    private static void CheckKey(string key)
    {
        // The key test also applies to entries that are being removed.
        if (key.Length is 0 or > MaxKeyLength || !key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            throw Fail.Invalid($"A data key is 1 to {MaxKeyLength} letters, digits, '_', '-' or '.'.");
    }
}
