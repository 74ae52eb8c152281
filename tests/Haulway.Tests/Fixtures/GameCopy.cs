namespace Haulway.Tests.Fixtures;

/// <summary>
/// The built game in a scratch folder with a content folder of its own to damage: the program's own files
/// are copied (the runtime finds its content beside them), everything else is linked.
/// </summary>
internal sealed class GameCopy : IDisposable
{
    public GameCopy()
    {
        Folder = Directory.CreateTempSubdirectory("haulway-copy-").FullName;
        var built = AppContext.BaseDirectory;
        foreach (var entry in Directory.EnumerateFileSystemEntries(built))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(Folder, name);
            if (name == "content")
            {
                CopyFolder(entry, target);
            }
            else if (name.StartsWith("haulway.", StringComparison.Ordinal))
            {
                File.Copy(entry, target);
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(target, entry);
            }
            else
            {
                File.CreateSymbolicLink(target, entry);
            }
        }
    }

    public string Folder { get; }

    public string Content => Path.Combine(Folder, "content");

    public string Program => Path.Combine(Folder, "haulway.dll");

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
