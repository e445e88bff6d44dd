/*
 * Runs ThemeManager on a headless host, over asset folders that the tests write themselves or over
 * the shipped assets. A typical test writes small PNG files under Atlas/Set, adds an
 * atlases/Set.png page with its Set.json list when packing matters, then starts the host, calls
 * UseTileSet and reads back spritedict, GetSprite and IsPacked. Files are written before the host
 * starts and the set is chosen. The manager and the host are process-wide singletons, so the class
 * sits in the "Singletons" collection, whose tests do not run in parallel with each other.
 */
using Twinlink.Engine;
using Twinlink.Screens;
using Twinlink.Tests.Assets;
using Twinlink.Tests.Foundation;

namespace Twinlink.Tests.Screens;

/// <summary>The tile set in use: pictures numbered by load order, the packed texture, the on-demand singleton.</summary>
[Collection("Singletons")]
public sealed class ThemeManagerTest : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row fills its own folder and
    /// sees no pictures from an earlier row.
    /// </summary>
    private readonly TempFolder assets = new();

    public void Dispose()
    {
        // The host goes first because the folder disposed next is its asset root; with no current
        // host the call is skipped.
        GameHost.Current?.Dispose();
        assets.Dispose();
    }

    [Theory]
    [InlineData(new[] { "a", "b", "c" }, new[] { "a", "b", "c" })]
    // The third picture is named like a key already given ("1"): it is left out and the next one gets "3".
    [InlineData(new[] { "0a", "0b", "1", "2x" }, new[] { "0a", "0b", "2x" })]
    [InlineData(new string[0], new string[0])]
    public void Pictures_are_numbered_in_load_order(string[] files, string[] byKey)
    {
        foreach (var name in files)
            Engine.AssetFiles.Png(assets.Combine("Atlas", "Set", name + ".png"), 16, 16);
        // The row without files never enters the loop, so the folder is made here; for the other
        // rows it already exists and the call changes nothing.
        Directory.CreateDirectory(assets.Combine("Atlas", "Set"));
        using var host = new HeadlessHost(assets.Path);
        var manager = ThemeManager.Instance;
        manager.UseTileSet("Set");

        Assert.Equal(byKey.Length, manager.spritedict.Count);
        for (var k = 0; k < byKey.Length; k++)
            Assert.Equal(byKey[k], manager.GetSprite((k + 1).ToString())!.Name);
        // Keys start at "1" and have no gaps. In the second row four files give three entries, so
        // "4" finds nothing although a fourth file exists.
        Assert.Null(manager.GetSprite((byKey.Length + 1).ToString()));
        Assert.Null(manager.GetSprite("0"));
    }

    [Fact]
    public void A_missing_folder_gives_an_empty_set()
    {
        using var host = new HeadlessHost(assets.Path);
        var manager = ThemeManager.Instance;
        // Not even the Atlas folder exists here, so UseTileSet has to return normally and leave
        // the set empty.
        manager.UseTileSet("Nowhere");
        Assert.Empty(manager.spritedict);
        Assert.Null(manager.GetSprite("1"));
        Assert.Null(manager.ReferenceSprite);
    }

    [Theory]
    [InlineData("CardSprites")]
    [InlineData("CardSprites2")]
    public void The_shipped_sets_are_cut_from_one_texture_in_folder_order(string set)
    {
        using var host = new HeadlessHost(AssetFiles.Root);
        var manager = ThemeManager.Instance;
        manager.UseTileSet(set);

        // GetFiles promises no order, so the names are sorted ordinally, which is the order the
        // numbering must follow.
        var folder = Directory.GetFiles(AssetFiles.PathOf("Atlas/" + set), "*.png")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        Assert.True(manager.IsPacked);
        // A lower bound keeps the comparisons below from passing on an empty or nearly empty
        // folder.
        Assert.True(folder.Count >= 18);
        Assert.Equal(folder, Enumerable.Range(1, manager.spritedict.Count).Select(k => manager.GetSprite(k.ToString())!.Name));
        // Sprites loaded from loose files would each bring a texture of their own; one distinct id
        // shows that they share the page.
        Assert.Single(manager.spritedict.Values.Select(s => s.Texture.Id).Distinct());
        // Each picture is its own square of the packed texture, the size of the loose file.
        var loose = Resources.LoadSprite("Atlas/" + set + "/" + folder[0])!;
        Assert.Equal((loose.Texture.Width, loose.Texture.Height), ((int)manager.GetSprite("1")!.Rect.Width, (int)manager.GetSprite("1")!.Rect.Height));
        // Two pictures cut from the same square would make the distinct count smaller than the
        // number of sprites.
        Assert.Equal(manager.spritedict.Count, manager.spritedict.Values.Select(s => s.Rect).Distinct().Count());
    }

    [Fact]
    public void A_packing_list_that_does_not_match_the_folder_is_not_used()
    {
        Engine.AssetFiles.Png(assets.Combine("Atlas", "Set", "01.png"), 16, 16);
        Engine.AssetFiles.Png(assets.Combine("Atlas", "Set", "02.png"), 16, 16);
        Engine.AssetFiles.Png(assets.Combine("atlases", "Set.png"), 32, 16);
        // Both squares fit the 32 x 16 page, so the only thing wrong is the name: the list has
        // "03" where the folder has "02".
        File.WriteAllText(assets.Combine("atlases", "Set.json"),
            """{"sprites":[{"name":"01","x":0,"y":0,"w":16,"h":16},{"name":"03","x":16,"y":0,"w":16,"h":16}]}""");
        using var host = new HeadlessHost(assets.Path);
        var manager = ThemeManager.Instance;
        manager.UseTileSet("Set");

        Assert.False(manager.IsPacked);
        // With the list refused, the pictures come from the loose files and keep the folder's
        // names and order.
        Assert.Equal(["01", "02"], manager.spritedict.Values.Select(s => s.Name));
        Assert.Contains(host.LogLines, l => l.Message.Contains("does not match", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the first row fits: 16 + 16 = 32 reaches the page's right edge exactly. The others run
    /// past it (24 + 16 = 40), run past the bottom (8 + 16 = 24), start left of the page, or have
    /// no width.
    /// </summary>
    [Theory]
    [InlineData(16, 0, 16, 16)]
    [InlineData(24, 0, 16, 16)]
    [InlineData(0, 8, 16, 16)]
    [InlineData(-1, 0, 16, 16)]
    [InlineData(16, 0, 0, 16)]
    public void A_packing_list_placing_a_picture_off_its_page_is_not_used(int x, int y, int w, int h)
    {
        Engine.AssetFiles.Png(assets.Combine("Atlas", "Set", "01.png"), 16, 16);
        Engine.AssetFiles.Png(assets.Combine("Atlas", "Set", "02.png"), 16, 16);
        Engine.AssetFiles.Png(assets.Combine("atlases", "Set.png"), 32, 16);
        File.WriteAllText(assets.Combine("atlases", "Set.json"),
            $$"""{"sprites":[{"name":"01","x":0,"y":0,"w":16,"h":16},{"name":"02","x":{{x}},"y":{{y}},"w":{{w}},"h":{{h}}}]}""");
        using var host = new HeadlessHost(assets.Path);
        var manager = ThemeManager.Instance;
        manager.UseTileSet("Set");

        var onPage = x >= 0 && y >= 0 && w > 0 && h > 0 && x + w <= 32 && y + h <= 16;
        Assert.Equal(onPage, manager.IsPacked);
        // The names are the same in every row, because a refused list still leaves the loose
        // pictures to load.
        Assert.Equal(["01", "02"], manager.spritedict.Values.Select(s => s.Name));
        // A refused list is reported exactly once, and an accepted one not at all.
        Assert.Equal(onPage ? 0 : 1, host.LogLines.Count(l => l.Message.Contains("outside the 32 x 16 page", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_in_a_subfolder_goes_by_its_own_name_packed_or_not(bool packed)
    {
        // Sorted by path: a, b, sub/1. The third is named "1", a key already given, so it is left out.
        Engine.AssetFiles.Png(assets.Combine("Atlas", "Set", "a.png"), 16, 16);
        Engine.AssetFiles.Png(assets.Combine("Atlas", "Set", "b.png"), 16, 16);
        Engine.AssetFiles.Png(assets.Combine("Atlas", "Set", "sub", "1.png"), 16, 16);
        // The list names the third picture by its path in the set, "sub/1", while its sprite name
        // is just "1". Both ways of loading must therefore drop it for the same clash with the
        // first key.
        if (packed)
        {
            Engine.AssetFiles.Png(assets.Combine("atlases", "Set.png"), 48, 16);
            File.WriteAllText(assets.Combine("atlases", "Set.json"),
                """{"sprites":[{"name":"a","x":0,"y":0,"w":16,"h":16},{"name":"b","x":16,"y":0,"w":16,"h":16},{"name":"sub/1","x":32,"y":0,"w":16,"h":16}]}""");
        }
        using var host = new HeadlessHost(assets.Path);
        var manager = ThemeManager.Instance;
        manager.UseTileSet("Set");

        Assert.Equal(packed, manager.IsPacked);
        Assert.Equal(["a", "b"], manager.spritedict.Values.Select(s => s.Name));
        Assert.Null(manager.GetSprite("3"));
    }

    [Fact]
    public void Instance_makes_its_object_on_demand_and_keeps_it_across_screens()
    {
        using var host = new HeadlessHost(assets.Path);
        ScreenLoader.Register("Other", () => new GameObject("Thing"));
        // Asking whether a manager is active must not create one; only Instance does that.
        Assert.False(ThemeManager.IsManagerActive());

        var manager = ThemeManager.Instance;
        Assert.Equal("_ThemeManager", manager.GameObject.Name);
        Assert.True(ThemeManager.IsManagerActive());
        Assert.Same(manager, ThemeManager.Instance);

        ScreenLoader.Load("Other");
        host.StepFrames(2);
        Assert.Same(manager, ThemeManager.Instance);
        Assert.False(manager.IsDestroyed);

        // A second copy leaves the first in charge; any copy ending clears the registration.
        var second = new GameObject("Extra").AddComponent<ThemeManager>();
        Assert.Same(manager, ThemeManager.Instance);
        // Ending the extra copy clears the active flag although the first manager is still alive.
        // The next read of Instance finds that one again instead of making a new object.
        EngineObject.Destroy(second.GameObject);
        host.StepFrames(1);
        Assert.False(ThemeManager.IsManagerActive());
        Assert.Same(manager, ThemeManager.Instance);

        EngineObject.Destroy(manager.GameObject);
        host.StepFrames(1);
        // Now no manager is left in the scene, so Instance has to build a new one rather than hand
        // back the destroyed one.
        var again = ThemeManager.Instance;
        Assert.NotSame(manager, again);
        Assert.False(again.IsDestroyed);
    }

    [Fact]
    public void The_ready_flag_is_set_once_asked()
    {
        using var host = new HeadlessHost(assets.Path);
        var manager = ThemeManager.Instance;
        // Creating the manager does not make it ready; the flag changes only through
        // SetManagerReady.
        Assert.False(manager.IsReady());
        manager.SetManagerReady();
        Assert.True(manager.IsReady());
    }
}
