using System.Text.Json;
using System.Text.Json.Serialization;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.Frontend;

/// <summary>
/// Where the game's outside links point: the app store's host (whose app-details page the rate and
/// share buttons use) and the more-games, privacy-policy and terms pages. Read once from
/// content/store.json; a missing or bad file leaves the defaults, with a clear message.
/// </summary>
public static partial class StoreLinks
{
    public const string FileName = "store.json";

    /// <summary>The path of the store's app-details page.</summary>
    public const string DetailsPath = "/store/apps/details";

    /// <summary>The query key that carries the application identifier.</summary>
    public const string IdKey = "id";

    public const string DefaultHost = "store.haulway.example";
    public const string DefaultMoreGames = "https://haulway.example/games";
    public const string DefaultPrivacy = "https://haulway.example/privacy";
    public const string DefaultTerms = "https://haulway.example/terms";

    // The links as read from the content folder (or set), one set per run of the game.
    static readonly PerRuntime<Links> ThisRun = new();

    /// <summary>The store's host name, e.g. "store.haulway.example"; a value that is not a plain host name is refused.</summary>
    public static string Host
    {
        get
        {
            EnsureLoaded();
            return ThisRun.Value.host;
        }

        set
        {
            ThisRun.Value.loaded = true;
            ThisRun.Value.host = CheckHost(value) ?? throw new ArgumentException($"'{value}' is not a host name (no scheme, port, path or spaces)", nameof(value));
        }
    }

    public static string MoreGamesLink
    {
        get
        {
            EnsureLoaded();
            return ThisRun.Value.moreGames;
        }
    }

    public static string PrivacyLink
    {
        get
        {
            EnsureLoaded();
            return ThisRun.Value.privacy;
        }
    }

    public static string TermsLink
    {
        get
        {
            EnsureLoaded();
            return ThisRun.Value.terms;
        }
    }

    /// <summary>
    /// The store's app-details page for <paramref name="identifier"/>. The identifier is escaped into the
    /// query, so whatever the platform reports stays one query value and never changes the address.
    /// </summary>
    public static string AddressFor(string identifier) =>
        "https://" + Host + DetailsPath + "?" + IdKey + "=" + Uri.EscapeDataString(identifier ?? string.Empty);

    /// <summary>Reads the settings from <paramref name="path"/>; returns the problem, or null when they were taken.</summary>
    public static string? Load(string path)
    {
        ThisRun.Value.loaded = true;
        ThisRun.Value.host = DefaultHost;
        ThisRun.Value.moreGames = DefaultMoreGames;
        ThisRun.Value.privacy = DefaultPrivacy;
        ThisRun.Value.terms = DefaultTerms;
        StoreFile? file;
        try
        {
            file = JsonSerializer.Deserialize(File.ReadAllText(path), StoreFileJson.Default.StoreFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return $"{FileName}: {e.Message}";
        }

        if (file == null)
        {
            return $"{FileName}: empty";
        }

        ThisRun.Value.moreGames = file.MoreGames ?? DefaultMoreGames;
        ThisRun.Value.privacy = file.Privacy ?? DefaultPrivacy;
        ThisRun.Value.terms = file.Terms ?? DefaultTerms;
        if (file.StoreHost != null)
        {
            var checkedHost = CheckHost(file.StoreHost);
            if (checkedHost == null)
            {
                return $"{FileName}: storeHost '{file.StoreHost}' is not a host name; using {DefaultHost}";
            }

            ThisRun.Value.host = checkedHost;
        }

        return null;
    }

    static void EnsureLoaded()
    {
        if (ThisRun.Value.loaded)
        {
            return;
        }

        ThisRun.Value.loaded = true;
        string path;
        try
        {
            path = Path.Combine(ContentPaths.FindContentRoot(), FileName);
        }
        catch (ContentException)
        {
            return;
        }

        if (!File.Exists(path))
        {
            return;
        }

        var problem = Load(path);
        if (problem != null)
        {
            Debug.LogWarning(problem);
        }
    }

    static string? CheckHost(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        var trimmed = value.Trim();
        return Uri.CheckHostName(trimmed) == UriHostNameType.Dns ? trimmed.ToLowerInvariant() : null;
    }

    // The reader is generated at build time: the privacy notice, the first screen, names these links, and
    // a reader built by reflection at run time would hold that screen back by tens of milliseconds.
    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
    [JsonSerializable(typeof(StoreFile))]
    sealed partial class StoreFileJson : JsonSerializerContext
    {
    }

    sealed class StoreFile
    {
        public string? StoreHost { get; set; }

        public string? MoreGames { get; set; }

        public string? Privacy { get; set; }

        public string? Terms { get; set; }
    }

    sealed class Links
    {
        public bool loaded;
        public string host = DefaultHost;
        public string moreGames = DefaultMoreGames;
        public string privacy = DefaultPrivacy;
        public string terms = DefaultTerms;
    }
}
