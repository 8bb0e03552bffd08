using System.Text.Json;
using System.Text.Json.Serialization;
using Toybox.Platform;
using Toybox.Toys;

namespace Toybox.Shell;

/// <summary>
/// The player's own home shelf: favourite modes and the modes played last, by mode name, in
/// "home.json" in the data directory: a file of its own, beside (never inside) the unlock file.
/// Written whenever it changes, through a temporary file, so a crash leaves the old one whole.
/// </summary>
public sealed class HomeData
{
    public const string FileName = "home.json";
    /// <summary>How many modes the "Recently played" row keeps.</summary>
    public const int RecentCount = 6;

    private sealed class Stored
    {
        [JsonPropertyName("favourites")] public List<string>? Favourites { get; set; }
        [JsonPropertyName("recent")] public List<string>? Recent { get; set; }
    }

    private static Brell.RunLocal<HomeData> current;
    private readonly string path;
    private readonly HashSet<string> favourites = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> recent = new();

    private HomeData(string path) { this.path = path; }

    /// <summary>This run's home data, read from the data directory the first time it is asked for.</summary>
    public static HomeData Instance
    {
        get
        {
            var d = current.Value;
            if (d == null) { d = Read(Path.Combine(Engine.Current.App.DataDirectory, FileName)); current.Set(d); }
            return d;
        }
    }

    /// <summary>Raised after a favourite was added or removed, with the mode's name.</summary>
    public event Action<string>? FavouriteChanged;

    public bool IsFavourite(ToyDescriptor mode) => favourites.Contains(mode.Name);
    public int FavouriteCount => favourites.Count;

    /// <summary>The modes played last, most recent first, only those the catalogue still has.</summary>
    public IReadOnlyList<string> Recent => recent;

    public void ToggleFavourite(ToyDescriptor mode)
    {
        if (!favourites.Remove(mode.Name)) favourites.Add(mode.Name);
        Write();
        FavouriteChanged?.Invoke(mode.Name);
    }

    /// <summary>Puts a mode at the front of the recent row.</summary>
    public void NoteOpened(string modeName)
    {
        if (ModeCatalog.Resolve(modeName) < 0) return;
        if (recent.Count > 0 && string.Equals(recent[0], modeName, StringComparison.OrdinalIgnoreCase)) return;
        recent.RemoveAll(n => string.Equals(n, modeName, StringComparison.OrdinalIgnoreCase));
        recent.Insert(0, modeName);
        if (recent.Count > RecentCount) recent.RemoveRange(RecentCount, recent.Count - RecentCount);
        Write();
    }

    /// <summary>Reads the file; a missing or unreadable one starts empty (with a log line), and names the catalogue no longer has are dropped.</summary>
    private static HomeData Read(string path)
    {
        var d = new HomeData(path);
        try
        {
            if (!File.Exists(path)) return d;
            var s = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path));
            foreach (var n in s?.Favourites ?? new()) if (n != null && ModeCatalog.Resolve(n) > 0 && !int.TryParse(n, out _)) d.favourites.Add(n);
            foreach (var n in s?.Recent ?? new())
                if (n != null && ModeCatalog.Resolve(n) > 0 && !int.TryParse(n, out _) && d.recent.Count < RecentCount && !d.recent.Contains(n, StringComparer.OrdinalIgnoreCase))
                    d.recent.Add(n);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Home data {path} is unreadable, starting with no favourites: {e.Message}");
        }
        return d;
    }

    private void Write()
    {
        var names = ModeCatalog.Modes.Where(m => favourites.Contains(m.Name)).Select(m => m.Name).ToList();
        var text = JsonSerializer.Serialize(new Stored { Favourites = names, Recent = recent.ToList() });
        try
        {
            var temp = path + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Home data {path} could not be written: {e.Message}");
        }
    }
}
