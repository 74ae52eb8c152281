namespace Haulway.Game.Content;

/// <summary>Finds the content folder and names its files.</summary>
public static class ContentPaths
{
    public const string FolderName = "content";

    public const string VehiclesFileName = "vehicles.json";

    public const string LevelsFolderName = "levels";

    public const string AdsFolderName = "ads";

    /// <summary>
    /// The content folder: the one next to the executable when it holds vehicles.json, else the first
    /// content folder holding vehicles.json found walking up from the current directory (tests run from
    /// their output folder inside the source tree).
    /// </summary>
    public static string FindContentRoot() => FindContentRoot(AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary>The content folder as <see cref="FindContentRoot()"/> finds it, or null when there is none.</summary>
    public static string? TryFindContentRoot()
    {
        try
        {
            return FindContentRoot();
        }
        catch (ContentException)
        {
            return null;
        }
    }

    /// <summary><see cref="FindContentRoot()"/> with the two starting folders given.</summary>
    public static string FindContentRoot(string executableFolder, string currentFolder)
    {
        var beside = Path.Combine(executableFolder, FolderName);
        if (File.Exists(Path.Combine(beside, VehiclesFileName)))
        {
            return Path.GetFullPath(beside);
        }

        for (var dir = new DirectoryInfo(currentFolder); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(candidate, VehiclesFileName)))
            {
                return candidate;
            }
        }

        throw new ContentException(
            $"{FolderName}/{VehiclesFileName}",
            null,
            $"not found next to the executable ({beside}) nor in any folder above {currentFolder}");
    }

    /// <summary>
    /// A file of the content's ads folder (ads/<paramref name="fileName"/>) in the content folder found as
    /// <see cref="FindContentRoot()"/> finds it; with no content folder at all, the path beside the
    /// executable, so a message names the file where it was looked for.
    /// </summary>
    public static string AdsFile(string fileName) =>
        Path.Combine(TryFindContentRoot() ?? Path.Combine(AppContext.BaseDirectory, FolderName), AdsFolderName, fileName);

    public static string VehiclesFile(string contentRoot) => Path.Combine(contentRoot, VehiclesFileName);

    public static string LevelsFolder(string contentRoot) => Path.Combine(contentRoot, LevelsFolderName);

    /// <summary>The file name of level <paramref name="number"/> (counted from 1): level01.json, level02.json, ...</summary>
    public static string LevelFileName(int number) => $"level{number:00}.json";

    /// <summary>How a file of the content folder is named in messages: "content/levels/level03.json".</summary>
    public static string DisplayName(string contentRoot, string file)
    {
        var relative = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
        return $"{FolderName}/{relative}";
    }

    /// <summary>Reads a content file, reporting a missing one, or one over <see cref="ContentLimits.MaxFileBytes"/>, by its display name.</summary>
    internal static string ReadText(string contentRoot, string file)
    {
        try
        {
            var length = new FileInfo(file).Length;
            if (length > ContentLimits.MaxFileBytes)
            {
                throw new ContentException(
                    DisplayName(contentRoot, file),
                    null,
                    $"is {length} bytes; a content file may hold at most {ContentLimits.MaxFileBytes} bytes (ContentLimits.MaxFileBytes)");
            }

            return File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(DisplayName(contentRoot, file), null, "file not found", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(DisplayName(contentRoot, file), null, $"cannot be read: {ex.Message}", ex);
        }
    }
}
