/*
 * Drives ThemesView on a headless host with three themes and a hand-built item template. The
 * constructor prepares the host, the catalogue, the template and a list object that stays
 * inactive; Show() then activates the list, steps one frame and returns the items made. Tests act
 * on those items and read the result from the lock icons or from ThemeResource.Instance.
 */
using Twinlink.Engine;
using Twinlink.Screens;
using Twinlink.Tests.Foundation;

namespace Twinlink.Tests.Screens;

/// <summary>The theme list: filled after the frame it is shown in, one item per theme, lock icons, select and unlock.</summary>
[Collection("Singletons")]
public sealed class ThemesViewTest : IDisposable
{
    private readonly HeadlessHost host;
    private readonly ThemesView list;

    public ThemesViewTest()
    {
        host = new HeadlessHost();
        ThemeResource.Instance = new ThemeResource
        {
            themes =
            [
                new Theme { id = "a", name = "Alpha", folder = "A" },
                new Theme { id = "b", name = "Beta", folder = "B" },
                new Theme { id = "c", name = "Gamma", folder = "C" },
            ],
        };
        // Opens the first theme only, which is why the tests expect the locks to read false, true,
        // true.
        ThemeResource.Instance.Initialize();

        var template = GameObject.CreateTemplate("ThemeItem");
        var item = template.AddComponent<ThemeItem>();
        item.lockIcon = new GameObject("Lock", template.Transform);
        item.title = new GameObject("Title", template.Transform).AddComponent<Label>();
        template.SetActive(false);

        var content = new GameObject("Content");
        var listObject = new GameObject("Themes");
        // Kept inactive while the component is added, so the list cannot fill before its template
        // and parent are set.
        listObject.SetActive(false);
        list = listObject.AddComponent<ThemesView>();
        list.itemTemplate = template;
        list.parent = content.Transform;
    }

    public void Dispose()
    {
        host.Dispose();
    }

    private List<ThemeItem> Show()
    {
        list.GameObject.SetActive(true);
        // Activation alone must leave the list empty. On a second Show this also proves that the
        // earlier items were dropped.
        Assert.Empty(list.items);
        host.StepFrames(1);
        return list.items.Cast<ThemeItem>().ToList();
    }

    [Fact]
    public void The_list_shows_every_theme_in_order_with_its_lock()
    {
        var items = Show();
        Assert.Equal(["Alpha", "Beta", "Gamma"], items.Select(i => i.title!.Text));
        Assert.Equal([false, true, true], items.Select(i => i.lockIcon!.ActiveSelf));
        Assert.All(items, i => Assert.True(i.GameObject.ActiveSelf));
        Assert.All(items, i => Assert.Same(list.parent, i.Transform.Parent));
        Assert.Same(ThemeResource.Instance[1], items[1].theme);
    }

    [Fact]
    public void An_unlock_shows_the_next_time_the_list_is_filled()
    {
        var items = Show();
        items[2].Unlock();
        // Unlock changes the theme but not the icon already on show; only refilling the list
        // updates it.
        Assert.True(items[2].lockIcon!.ActiveSelf);

        list.GameObject.SetActive(false);
        var again = Show();
        Assert.Equal([false, true, false], again.Select(i => i.lockIcon!.ActiveSelf));
        // Items from the first filling must be gone or hidden, otherwise six children would count
        // here.
        Assert.Equal(3, list.parent!.Children.Count(c => !c.IsDestroyed && c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Selecting_an_item_makes_its_theme_current()
    {
        var items = Show();
        items[1].OnSelected();
        Assert.Equal("b", ThemeResource.Instance.CurrentTheme!.id);
    }
}
