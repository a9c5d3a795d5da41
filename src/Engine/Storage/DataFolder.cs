namespace Dunmarrow.Engine.Storage;

/// <summary>
/// The persistent data folder with whole-file text reads and writes. Without a folder (tests) the files
/// live in memory.
/// </summary>
public sealed class DataFolder
{
    private readonly Dictionary<string, string> memory = [];

    public DataFolder(string? root)
    {
        Root = root;
        if (root is not null) Directory.CreateDirectory(root);
    }

    /// <summary>The folder on disk, or null when files live in memory.</summary>
    public string? Root { get; }

    /// <summary>The user's data folder: $XDG_DATA_HOME/Dunmarrow or ~/.local/share/Dunmarrow on Linux.</summary>
    public static string DefaultRoot()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Dunmarrow");
        if (OperatingSystem.IsLinux())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Dunmarrow");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Dunmarrow");
    }

    public string? PathOrNull(string fileName) => Root is null ? null : Path.Combine(Root, CheckName(fileName));

    public bool Exists(string fileName) =>
        Root is null ? memory.ContainsKey(CheckName(fileName)) : File.Exists(PathOrNull(fileName));

    public string ReadAllText(string fileName)
    {
        if (Root is null)
            return memory.TryGetValue(CheckName(fileName), out var s) ? s : throw new FileNotFoundException(fileName);
        return File.ReadAllText(PathOrNull(fileName)!);
    }

    /// <summary>
    /// Writes the whole file through a temporary file in the same folder, flushed to the disk before it
    /// is moved over the old one, so a crash, a power cut or a full disk never leaves half a file.
    /// </summary>
    public void WriteAllText(string fileName, string text)
    {
        if (Root is null) { memory[CheckName(fileName)] = text; return; }
        var path = PathOrNull(fileName)!;
        var tmp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Renames a file inside the folder; fails when the new name is taken.</summary>
    public void Move(string fromName, string toName)
    {
        if (Root is null)
        {
            if (memory.ContainsKey(CheckName(toName))) throw new IOException($"{toName} exists");
            if (!memory.Remove(CheckName(fromName), out var text)) throw new FileNotFoundException(fromName);
            memory[toName] = text;
            return;
        }
        File.Move(PathOrNull(fromName)!, PathOrNull(toName)!, overwrite: false);
    }

    public void Delete(string fileName)
    {
        if (Root is null) memory.Remove(CheckName(fileName));
        else File.Delete(PathOrNull(fileName)!);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>File names are plain names inside the folder, never paths out of it.</summary>
    private static string CheckName(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"Not a plain file name: {fileName}", nameof(fileName));
        return fileName;
    }
}
