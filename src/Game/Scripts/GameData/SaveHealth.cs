using Dunmarrow.Engine;

namespace Dunmarrow.Game.GameData;

/// <summary>
/// What went wrong with the save files of one running copy: files that could not be written (their
/// records wait in memory for the next write that works) and damaged files kept aside. Each trouble
/// becomes one notice for the player, shown when the message box is free.
/// </summary>
public sealed class SaveHealth
{
    public const string WriteFailedNotice = "<b>Your progress could not be saved.</b>\n\nThe data folder cannot be written. Your progress is kept while the game runs and saved as soon as the folder works again.";

    private readonly HashSet<string> unwritten = [];
    private readonly Queue<string> notices = new();
    private readonly List<string> keptThisLoad = [];
    private bool writeNoticeGiven;

    public static SaveHealth Of(World world)
    {
        if (world.Instances.Get<SaveHealth>() is { } health) return health;
        health = new SaveHealth();
        world.Instances.Set(health);
        return health;
    }

    /// <summary>Files whose last write failed.</summary>
    public IReadOnlyCollection<string> Unwritten => unwritten;

    public bool HasNotice => notices.Count > 0;

    public void Written(string fileName) => unwritten.Remove(fileName);

    public void WriteFailed(string fileName, Exception reason)
    {
        Debug.Log("Profile not saved: " + fileName + ": " + reason.Message);
        unwritten.Add(fileName);
        // One notice until the folder works again, however many writes fail meanwhile.
        if (writeNoticeGiven) return;
        writeNoticeGiven = true;
        notices.Enqueue(WriteFailedNotice);
    }

    /// <summary>Called once every pending file is written again, so a later failure is told anew.</summary>
    public void AllWritten()
    {
        if (unwritten.Count == 0) writeNoticeGiven = false;
    }

    public void Kept(string fileName, string keptAs, string reason)
    {
        Debug.Log("Damaged profile file " + fileName + " (" + reason + ") kept as " + keptAs + " and rebuilt");
        keptThisLoad.Add(keptAs);
    }

    /// <summary>Ends a load of the profile: the files kept aside during it make one notice.</summary>
    public void EndLoad()
    {
        if (keptThisLoad.Count == 0) return;
        notices.Enqueue("<b>A damaged profile file was replaced.</b>\n\nThe damaged file was kept as " + string.Join(", ", keptThisLoad) + " in the data folder.");
        keptThisLoad.Clear();
    }

    public string? TakeNotice() => notices.Count > 0 ? notices.Dequeue() : null;
}
