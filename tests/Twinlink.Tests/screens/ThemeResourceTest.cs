/*
 * Exercises ThemeResource, the theme catalogue behind the static Instance, together with the
 * choices and unlocks it keeps in Settings.Store. Many tests build a small catalogue with Three(),
 * which also installs it as Instance; others read the built-in list or a ThemeResource.json from
 * the asset root. The host field is made anew for each test, and Restart swaps it mid-test to
 * imitate a new process. Whatever a test put into Settings.Store must be set again after Restart,
 * since a new host resets it.
 */
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Screens;
using Twinlink.Tests.Foundation;

namespace Twinlink.Tests.Screens;

/// <summary>The theme catalogue: lookups, the current theme per save slot, unlock flags.</summary>
[Collection("Singletons")]
public sealed class ThemeResourceTest : IDisposable
{
    // Starts the catalogue and the store afresh, as a new process has them.
    private HeadlessHost host = new();

    /// <summary>
    /// Disposes whichever host the field holds last, as Restart has already ended the one before
    /// it.
    /// </summary>
    public void Dispose() => host.Dispose();

    private void Restart(string? assetRoot = null)
    {
        // The old host ends before the new one starts, so two are never alive together.
        host.Dispose();
        host = new HeadlessHost(assetRoot);
    }

    /// <summary>
    /// The assignment is also the return value, so the caller's catalogue and Instance are the same
    /// object. Initialize is not called, which leaves every theme locked.
    /// </summary>
    private static ThemeResource Three() => ThemeResource.Instance = new ThemeResource
    {
        themes =
        [
            new Theme { id = "first", name = "One", folder = "A" },
            new Theme { id = "second", name = "Two", folder = "B" },
            new Theme { id = "third", name = "Three", folder = "C" },
        ],
    };

    /// <summary>
    /// Three themes allow positions 0 to 2, so -5 becomes 0 and 1000 becomes 2.
    /// </summary>
    [Theory]
    [InlineData(-5, "first")]
    [InlineData(0, "first")]
    [InlineData(1, "second")]
    [InlineData(2, "third")]
    [InlineData(1000, "third")]
    public void Indexing_by_position_is_clamped(int index, string id) => Assert.Equal(id, Three()[index]!.id);

    [Fact]
    public void Lookups_by_id_and_position()
    {
        var catalogue = Three();
        Assert.Equal(3, catalogue.ThemeCount);
        Assert.Same(catalogue.Themes[1], catalogue["second"]);
        // An unknown id gives null, unlike a position, which is moved to the nearest theme.
        Assert.Null(catalogue["fourth"]);
        Assert.Equal(2, catalogue.GetIndex(catalogue.Themes[2]));
        // A different object with the same id is not found, so callers must pass the catalogue's
        // own theme.
        Assert.Equal(-1, catalogue.GetIndex(new Theme { id = "third" }));
        // An empty catalogue has no position to clamp to, so even index 0 gives null.
        Assert.Null(new ThemeResource()[0]);
    }

    [Fact]
    public void The_current_theme_is_the_first_until_one_is_chosen_and_is_kept_per_slot()
    {
        var catalogue = Three();
        Assert.Equal("first", catalogue.CurrentTheme!.id);

        catalogue.CurrentTheme = catalogue[2];
        Assert.Equal("third", catalogue.CurrentTheme!.id);
        // The key ends in the save mode, here 0, and the value is the theme's id rather than its
        // position.
        Assert.Equal("third", Settings.Store.GetString("CURRENT_THEME0"));

        Settings.SaveMode = 1;
        // Slot 1 has no choice stored yet, so it falls back to the first theme whatever slot 0
        // holds.
        Assert.Equal("first", catalogue.CurrentTheme!.id);
        catalogue.CurrentTheme = catalogue[1];
        Settings.SaveMode = 0;
        Assert.Equal("third", catalogue.CurrentTheme!.id);
    }

    [Fact]
    public void A_stored_id_that_no_theme_has_gives_no_current_theme()
    {
        Settings.CurrentTheme = "gone";
        // The first theme stands in only while nothing is stored; an id without a match gives
        // null, which callers must expect.
        Assert.Null(Three().CurrentTheme);
    }

    [Fact]
    public void Initialize_unlocks_the_first_theme_and_numbers_them()
    {
        var catalogue = Three();
        Assert.All(catalogue.Themes, t => Assert.False(t.unlock));
        catalogue.Initialize();
        Assert.Equal([true, false, false], catalogue.Themes.Select(t => t.unlock));
        Assert.Equal([0, 1, 2], catalogue.Themes.Select(t => t.Index));
        // The stored key is the theme's id, "first", followed by "unlock", so changing an id loses
        // its unlock.
        Assert.Equal(1, Settings.Store.GetInt("firstunlock"));
    }

    [Fact]
    public void The_built_in_catalogue_names_both_tile_sets_and_its_first_theme_is_open()
    {
        var catalogue = ThemeResource.Instance;
        Assert.Equal(["CardSprites", "CardSprites2"], catalogue.Themes.Select(t => t.folder));
        Assert.All(catalogue.Themes, t => Assert.True(Guid.TryParse(t.id, out _)));
        Assert.True(catalogue[0]!.unlock);
        Assert.False(catalogue[1]!.unlock);
    }

    [Fact]
    public void An_unlock_survives_a_restart()
    {
        using var folder = new TempFolder();
        var file = folder.Combine("prefs.db");
        using (var store = SqlitePrefsStore.Open(file))
        {
            // The file store is put in place before the unlock so that the flag is written to
            // disk. The second theme is used because the first is open anyway.
            Settings.Store = store;
            ThemeResource.Instance[1]!.Unlock();
        }

        Restart();
        using var reopened = SqlitePrefsStore.Open(file);
        // The reopened store is set before Instance is read, so the new catalogue finds the flag
        // in it.
        Settings.Store = reopened;
        Assert.True(ThemeResource.Instance[1]!.unlock);
    }

    [Fact]
    public void GenerateID_gives_only_themes_without_one_a_fresh_guid()
    {
        var catalogue = new ThemeResource { themes = [new Theme { id = "kept" }, new Theme(), new Theme()] };
        catalogue.GenerateID();
        Assert.Equal("kept", catalogue[0]!.id);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", catalogue[1]!.id);
        Assert.NotEqual(catalogue[1]!.id, catalogue[2]!.id);
    }

    /// <summary>
    /// Malformed JSON and a valid but empty list both lead to the built-in catalogue, recognised by
    /// its first id; only their log messages differ.
    /// </summary>
    [Theory]
    [InlineData("""{"themes":[{"id":"x","name":"Ex","folder":"F"}]}""", "x", null)]
    [InlineData("{ not json", "7d1f0a52-3c8e-4b6a-9f21-5e0c8d4b2a71", "cannot read")]
    [InlineData("""{"themes":[]}""", "7d1f0a52-3c8e-4b6a-9f21-5e0c8d4b2a71", "no themes")]
    public void A_shipped_catalogue_file_is_read_and_a_bad_one_falls_back(string text, string firstId, string? warning)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("ThemeResource.json"), text);
        // The file is written first, because the new host takes this folder as its asset root.
        Restart(folder.Path);
        Assert.Equal(firstId, ThemeResource.Instance[0]!.id);
        Assert.True(ThemeResource.Instance[0]!.unlock);
        if (warning is not null)
            Assert.Contains(host.LogLines, l => l.Message.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void A_catalogue_reads_from_its_data_text()
    {
        var catalogue = ThemeResource.Parse("""{"themes":[{"id":"x","name":"Ex","folder":"F"},{"name":"No id"}]}""");
        Assert.Equal(2, catalogue.ThemeCount);
        Assert.Equal(("x", "Ex", "F"), (catalogue[0]!.id, catalogue[0]!.name, catalogue[0]!.folder));
        Assert.Equal(("", "No id"), (catalogue[1]!.id, catalogue[1]!.name));
        // Valid JSON without a themes list gives an empty catalogue instead of an exception.
        Assert.Empty(ThemeResource.Parse("""{"other":1}""").Themes);
    }

    [Fact]
    public void A_theme_whose_folder_leaves_the_pictures_root_is_left_out_with_one_line_each()
    {
        // The first six are refused: climbing out, absolute paths, a doubled slash and a "."
        // segment. "Set/../../x" shows that a climb in the middle counts too. The plain, nested
        // and empty folders stay.
        var folders = new[] { "../../../etc", "/usr/share/pixmaps", "Set/../../x", "C:\\Windows", "a//b", "./Set", "CardSprites", "Set/sub", "" };
        // The serializer quotes each folder and escapes the backslash in the drive path, which
        // would otherwise break the JSON.
        var json = "{\"themes\":[" + string.Join(",", folders.Select((f, i) => $"{{\"id\":\"t{i}\",\"name\":\"T{i}\",\"folder\":{System.Text.Json.JsonSerializer.Serialize(f)}}}")) + "]}";
        var catalogue = ThemeResource.Parse(json);

        Assert.Equal(["CardSprites", "Set/sub", ""], catalogue.Themes.Select(t => t.folder));
        var lines = host.LogLines.Where(l => l.Message.Contains("not a folder inside the assets", StringComparison.Ordinal)).ToList();
        Assert.Equal(6, lines.Count);
        Assert.All(lines, l => Assert.Equal(Twinlink.Engine.LogLevel.Warning, l.Level));
        Assert.Contains(lines, l => l.Message.Contains("'../../../etc'", StringComparison.Ordinal));
    }
}
